using Gunline.Platform.Scene;

namespace Gunline.Platform.Audio;

/// <summary>
/// Plays clips on its object. A one-shot play overlaps any sound still playing on the source
/// instead of cutting it off; volume and pitch stay set until changed. A source whose object is
/// inactive, or that is disabled, plays nothing.
/// </summary>
public sealed class AudioSource : Component
{
    float _volume = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>Kept within 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed factor; 1 is the clip as recorded.</summary>
    public float Pitch { get; set; } = 1f;

    public void Play() { if (Clip is not null) PlayOneShot(Clip); }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        Engine.Audio.Play(clip, _volume * volumeScale, Pitch);
    }
}
