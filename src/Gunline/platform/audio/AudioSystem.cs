namespace Gunline.Platform.Audio;

/// <summary>
/// The clip store and the global listener volume of one engine. An <see cref="AudioSource"/>
/// plays <see cref="AudioClip"/>s (samples made in code) through it, so the listener volume scales
/// every sound of the game: a one-shot at the moment it starts, a loop for as long as it sounds
/// (a loop silenced by the listener stops on the device and starts again when the sound comes
/// back). The sound goes to an <see cref="IAudioBackend"/>: the desktop's device, or
/// <see cref="RecordingAudioBackend"/> for tests and headless runs.
/// A key may hold several variants of one cue (a hit that should not sound the same twice).
/// <see cref="MusicVolume"/> and <see cref="EffectsVolume"/> weigh the two halves of the mix under
/// the listener volume. The music plays on a channel of its own (<see cref="PlayMusic"/>) that
/// belongs to the engine, not to a scene, so it carries on across level changes.
/// </summary>
public sealed class AudioSystem
{
    readonly Dictionary<string, AudioClip[]> _clips = new();
    readonly List<LoopPlay> _loops = new();
    float _listenerVolume = 1f, _musicVolume = 1f, _effectsVolume = 1f;
    LoopPlay? _music;

    internal AudioSystem(IAudioBackend backend) => Backend = backend;

    public IAudioBackend Backend { get; }

    /// <summary>Scales every sound of the game; 0 silences it. Kept within 0..1.</summary>
    public float ListenerVolume { get => _listenerVolume; set => SetVolume(ref _listenerVolume, value); }

    /// <summary>Scales the music (under the listener volume); for a volume slider. Kept within 0..1.</summary>
    public float MusicVolume { get => _musicVolume; set => SetVolume(ref _musicVolume, value); }

    /// <summary>Scales every sound but the music (under the listener volume); for a volume slider. Kept within 0..1.</summary>
    public float EffectsVolume { get => _effectsVolume; set => SetVolume(ref _effectsVolume, value); }

    void SetVolume(ref float volume, float value)
    {
        float v = Unit(value);
        if (v == volume) return;
        volume = v;
        RefreshAll();
    }

    static float Unit(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    void RefreshAll()
    {
        foreach (var loop in _loops) Refresh(loop);
        if (_music is not null) Refresh(_music);
    }

    /// <summary>Stores a clip under its name, replacing whatever was stored under that name.</summary>
    public void AddClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[clip.Name] = new[] { clip };
    }

    /// <summary>Stores the variants of one cue under their shared name, replacing whatever was stored under it.</summary>
    public void AddVariants(IReadOnlyList<AudioClip> variants)
    {
        ArgumentNullException.ThrowIfNull(variants);
        if (variants.Count == 0) throw new ArgumentException("A cue needs at least one variant.", nameof(variants));
        string name = variants[0].Name;
        foreach (var v in variants)
            if (v is null || v.Name != name) throw new ArgumentException($"Every variant of '{name}' must carry that name.", nameof(variants));
        _clips[name] = variants.ToArray();
    }

    /// <summary>The clip stored under <paramref name="key"/> (its first variant), or null.</summary>
    public AudioClip? Load(string? key) => key is not null && _clips.TryGetValue(key, out var c) ? c[0] : null;

    /// <summary>Every variant stored under <paramref name="key"/>; empty when there is none.</summary>
    public IReadOnlyList<AudioClip> Variants(string? key) =>
        key is not null && _clips.TryGetValue(key, out var c) ? c : Array.Empty<AudioClip>();

    public int ClipCount => _clips.Count;

    internal void Play(AudioClip clip, float volume, float pitch)
    {
        if (!Backend.IsReady) return;
        Backend.Play(clip, volume * _effectsVolume * _listenerVolume, pitch);
    }

    /// <summary>The clip on the music channel, whether or not it is heard now; null when none.</summary>
    public AudioClip? MusicClip => _music?.Clip;

    /// <summary>
    /// Loops <paramref name="clip"/> on the music channel at <paramref name="volume"/>. The clip that
    /// is already the music goes on where it is, only its volume changes; another clip replaces it.
    /// </summary>
    public void PlayMusic(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_music is not null && ReferenceEquals(_music.Clip, clip))
        {
            _music.Volume = Unit(volume);
            Refresh(_music);
            return;
        }
        StopMusic();
        _music = new LoopPlay(clip, Unit(volume), 1f, isMusic: true);
        Refresh(_music);
    }

    public void StopMusic()
    {
        if (_music is null) return;
        if (_music.DeviceId != 0) Backend.StopLoop(_music.DeviceId);
        _music = null;
    }

    /// <summary>One loop as its source asked for it; the device hears it only while its volume is above 0.</summary>
    internal sealed class LoopPlay(AudioClip clip, float volume, float pitch, bool isMusic = false)
    {
        public readonly AudioClip Clip = clip;
        public readonly float Pitch = pitch;
        public readonly bool IsMusic = isMusic;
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
        if (_music is { DeviceId: 0 }) Refresh(_music);
    }

    void Refresh(LoopPlay loop)
    {
        float heard = loop.Volume * (loop.IsMusic ? _musicVolume : _effectsVolume) * _listenerVolume;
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
