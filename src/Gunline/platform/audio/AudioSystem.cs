namespace Gunline.Platform.Audio;

/// <summary>
/// The clip store and the global listener volume of one engine. An <see cref="AudioSource"/>
/// plays <see cref="AudioClip"/>s (samples made in code) through it, so the listener volume scales
/// every sound of the game: a one-shot at the moment it starts, a loop for as long as it sounds
/// (a loop silenced by the listener stops on the device and starts again when the sound comes
/// back). The sound goes to an <see cref="IAudioBackend"/>: the desktop's device, or
/// <see cref="RecordingAudioBackend"/> for tests and headless runs.
/// </summary>
public sealed class AudioSystem
{
    readonly Dictionary<string, AudioClip> _clips = new();
    readonly List<LoopPlay> _loops = new();
    float _listenerVolume = 1f;

    internal AudioSystem(IAudioBackend backend) => Backend = backend;

    public IAudioBackend Backend { get; }

    /// <summary>Scales every sound of the game; 0 silences it. Kept within 0..1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _listenerVolume) return;
            _listenerVolume = v;
            foreach (var loop in _loops) Refresh(loop);
        }
    }

    float _musicGain = 1f, _effectsGain = 1f;

    /// <summary>The player's music volume (0..1): scales the loops, the music being the game's one loop.</summary>
    public float MusicGain
    {
        get => _musicGain;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _musicGain) return;
            _musicGain = v;
            foreach (var loop in _loops) Refresh(loop);
        }
    }

    /// <summary>The player's effects volume (0..1): scales every one-shot sound.</summary>
    public float EffectsGain
    {
        get => _effectsGain;
        set => _effectsGain = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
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
        Backend.Play(clip, volume * _listenerVolume * _effectsGain, pitch);
    }

    /// <summary>One loop as its source asked for it; the device hears it only while its volume is above 0.</summary>
    internal sealed class LoopPlay(AudioClip clip, float volume, float pitch)
    {
        public readonly AudioClip Clip = clip;
        public readonly float Pitch = pitch;
        public float Volume = volume;
        public int DeviceId;
    }

    internal LoopPlay StartLoop(AudioClip clip, float volume, float pitch)
    {
        var loop = new LoopPlay(clip, volume, pitch);
        _loops.Add(loop);
        Refresh(loop);
        return loop;
    }

    internal void SetLoopVolume(LoopPlay loop, float volume)
    {
        loop.Volume = volume;
        Refresh(loop);
    }

    internal void StopLoop(LoopPlay loop)
    {
        if (!_loops.Remove(loop)) return;
        if (loop.DeviceId != 0) Backend.StopLoop(loop.DeviceId);
        loop.DeviceId = 0;
    }

    bool _waitingLoops;

    /// <summary>Starts the loops that were waiting for their clips; called once a frame.</summary>
    internal void Tick()
    {
        if (!_waitingLoops) return;
        _waitingLoops = false;
        foreach (var loop in _loops) if (loop.DeviceId == 0) Refresh(loop);
    }

    void Refresh(LoopPlay loop)
    {
        float heard = loop.Volume * _listenerVolume * _musicGain;
        if (!Backend.IsReady) return;
        if (heard <= 0f)
        {
            if (loop.DeviceId != 0) Backend.StopLoop(loop.DeviceId);
            loop.DeviceId = 0;
        }
        else if (loop.DeviceId == 0)
        {
            // The music may still be in the making at the first frame; it starts once it is made.
            if (!loop.Clip.IsReady && Backend.StartsLoopsWhenReady) { _waitingLoops = true; return; }
            loop.DeviceId = Backend.StartLoop(loop.Clip, heard, loop.Pitch);
        }
        else Backend.SetLoopVolume(loop.DeviceId, heard);
    }
}
