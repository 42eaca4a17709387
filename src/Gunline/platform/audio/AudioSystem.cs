namespace Gunline.Platform.Audio;

/// <summary>
/// The clip store and the global listener volume of one engine. An <see cref="AudioSource"/>
/// plays <see cref="AudioClip"/>s (samples made in code) through it, so the listener volume scales
/// every sound of the game at the moment it starts. The sound goes to an
/// <see cref="IAudioBackend"/>: the desktop's device, or <see cref="RecordingAudioBackend"/> for
/// tests and headless runs.
/// </summary>
public sealed class AudioSystem
{
    readonly Dictionary<string, AudioClip> _clips = new();
    float _listenerVolume = 1f;

    internal AudioSystem(IAudioBackend backend) => Backend = backend;

    public IAudioBackend Backend { get; }

    /// <summary>Scales every sound of the game; 0 silences it. Kept within 0..1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Stores a clip under its name, replacing any clip stored under that name.</summary>
    public void AddClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[clip.Name] = clip;
    }

    /// <summary>The clip stored under <paramref name="key"/>, or null.</summary>
    public AudioClip? Load(string? key) => key is not null && _clips.TryGetValue(key, out var c) ? c : null;

    public int ClipCount => _clips.Count;

    internal void Play(AudioClip clip, float volume, float pitch)
    {
        if (!Backend.IsReady) return;
        Backend.Play(clip, volume * _listenerVolume, pitch);
    }
}
