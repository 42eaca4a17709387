using Gunline.Platform.Scene;

namespace Gunline.Platform.Audio;

/// <summary>
/// Plays clips on its object. A one-shot play overlaps any sound still playing on the source
/// instead of cutting it off; volume and pitch stay set until changed. With <see cref="Loop"/>
/// set, <see cref="Play"/> repeats the clip until <see cref="Stop"/>, a new play, or the source
/// going inactive; its volume follows the source's. A source whose object is inactive, or that is
/// disabled, plays nothing.
/// </summary>
public sealed class AudioSource : Component
{
    float _volume = 1f;
    AudioSystem.LoopPlay? _loop;

    public AudioClip? Clip { get; set; }

    /// <summary>Kept within 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_loop is not null) Engine.Audio.SetLoopVolume(_loop, _volume);
        }
    }

    /// <summary>Playback speed factor; 1 is the clip as recorded. A loop keeps the pitch it started with.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Whether <see cref="Play"/> repeats the clip.</summary>
    public bool Loop { get; set; }

    /// <summary>True while a loop started here is going (even when the listener has silenced it).</summary>
    public bool IsPlaying => _loop is not null;

    /// <summary>The clip once, or repeating when <see cref="Loop"/> is set (replacing this source's loop).</summary>
    public void Play()
    {
        if (Clip is null) return;
        if (!Loop) { PlayOneShot(Clip); return; }
        if (!IsActiveAndEnabled) return;
        Stop();
        _loop = Engine.Audio.StartLoop(Clip, _volume, Pitch);
    }

    public void Stop()
    {
        if (_loop is null) return;
        Engine.Audio.StopLoop(_loop);
        _loop = null;
    }

    /// <summary>One overlapping play; <paramref name="pitchScale"/> varies this play alone, the source's pitch stays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f, float pitchScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        Engine.Audio.Play(clip, _volume * volumeScale, Pitch * pitchScale);
    }

    // A loop belongs to the source that started it: it ends when the source stops being live
    // (its scene unloading included), and a template copy does not share it.
    internal override void EngineDisable() => Stop();

    internal override void OnCloned(CloneMap map) => _loop = null;
}
