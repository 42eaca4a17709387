using Gunline.Platform.Scene;

namespace Gunline.Platform.Audio;

/// <summary>Mono 16-bit-range samples in [-1, 1] at <see cref="SampleRate"/>.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = 44100)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>Where sound goes: a device, or a recorder for tests and headless runs.</summary>
public interface IAudioBackend
{
    bool IsReady { get; }
    /// <summary>Starts one overlapping play of the clip; <paramref name="volume"/> already includes the listener volume.</summary>
    void Play(AudioClip clip, float volume, float pitch);
}

public sealed class RecordingAudioBackend : IAudioBackend
{
    public readonly record struct Played(string Clip, float Volume, float Pitch);
    readonly List<Played> _played = new();
    public bool IsReady => true;
    public IReadOnlyList<Played> PlayedClips => _played;
    public void Play(AudioClip clip, float volume, float pitch) => _played.Add(new Played(clip.Name, volume, pitch));
    public void Clear() => _played.Clear();
}

/// <summary>The clip store and the global listener volume of one engine.</summary>
public sealed class AudioSystem
{
    readonly Dictionary<string, AudioClip> _clips = new();
    readonly DebugLog _log;

    internal AudioSystem(IAudioBackend backend, DebugLog log) { Backend = backend; _log = log; }

    public IAudioBackend Backend { get; }
    /// <summary>Scales every sound of the game; 0 silences it.</summary>
    public float ListenerVolume { get; set; } = 1f;

    public void AddClip(AudioClip clip) => _clips[clip.Name] = clip;
    /// <summary>The clip stored under <paramref name="key"/>, or null.</summary>
    public AudioClip? Load(string key) => _clips.TryGetValue(key, out var c) ? c : null;

    internal void Play(AudioClip clip, float volume, float pitch)
    {
        if (!Backend.IsReady) return;
        Backend.Play(clip, volume * ListenerVolume, pitch);
    }

    internal DebugLog Log => _log;
}

/// <summary>Plays clips on its object; one-shot plays overlap earlier ones.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;

    public void Play() { if (Clip is not null) PlayOneShot(Clip); }
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => Engine.Audio.Play(clip, Volume * volumeScale, Pitch);
}
