namespace Gunline.Platform.Audio;

/// <summary>Where sound goes: a device, or a recorder for tests and headless runs.</summary>
public interface IAudioBackend
{
    bool IsReady { get; }
    /// <summary>Starts one overlapping play of the clip; <paramref name="volume"/> already includes the listener volume.</summary>
    void Play(AudioClip clip, float volume, float pitch);
}

/// <summary>
/// Keeps what was played, with the volume and pitch that reached the device, for tests and
/// headless runs. Only the latest <see cref="Capacity"/> plays are kept, so a long headless
/// play does not grow without end; <see cref="TotalPlays"/> counts them all.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public readonly record struct Played(string Clip, float Volume, float Pitch);
    readonly List<Played> _played = new();
    public bool IsReady => true;
    public int Capacity { get; set; } = 10_000;
    public long TotalPlays { get; private set; }
    public IReadOnlyList<Played> PlayedClips => _played;

    public void Play(AudioClip clip, float volume, float pitch)
    {
        TotalPlays++;
        if (_played.Count >= Capacity) _played.RemoveRange(0, Math.Max(1, _played.Count / 2));
        _played.Add(new Played(clip.Name, volume, pitch));
    }

    public void Clear() => _played.Clear();
}
