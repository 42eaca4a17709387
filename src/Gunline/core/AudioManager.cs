using System.Globalization;
using Gunline.Platform.Audio;
using Gunline.Platform.Scene;

namespace Gunline.Core;

/// <summary>
/// The level's sound player: each sound event names a clip by key, which is loaded and played
/// once on <see cref="audioPlay"/>, over whatever that source is still playing. A volume or
/// pitch that an event sets stays on the source for later sounds. A key with several variants
/// plays one of them, drawn from a random source seeded by the engine's seed (runs repeat, and
/// the game's own draws are left alone), at a pitch varied by the clip's spread; a play that
/// comes within the clip's retrigger guard of the last one is dropped, so a hail of hits cannot
/// flood the mix. When its level starts it raises <see cref="GameEvent.OnPlaySoundBg"/> with the
/// music, which loops on the engine's music channel at <see cref="audioPlayBg"/>'s volume, so it
/// carries on across levels instead of starting again. It ignores the sound setting: that
/// silences the game, music included, through the listener volume.
/// </summary>
public sealed class AudioManager : Component
{
    public const string MusicKey = "SoundMusic";

    /// <summary>Plays the sound effects.</summary>
    public AudioSource audioPlay = null!;
    /// <summary>Plays background sounds; optional.</summary>
    public AudioSource? audioPlayBg;
    /// <summary>The background clip a level starts with; none when empty.</summary>
    public string? backgroundKey = MusicKey;

    // Made with the scene, room for every cue, so a first hit in play allocates nothing.
    readonly Dictionary<string, float> _lastPlayed = new(64);
    Random _variety = null!;

    protected internal override void Awake() => _variety = new Random(Engine.Random.Seed);

    protected internal override void OnEnable()
    {
        EventManager.AddHandler(GameEvent.OnPlaySound, OnPlaySound);
        EventManager.AddHandler(GameEvent.OnPlaySoundVolume, OnPlaySoundVolume);
        EventManager.AddHandler(GameEvent.OnPlaySoundPitch, OnPlaySoundPitch);
        EventManager.AddHandler(GameEvent.OnPlaySoundBg, OnPlaySoundBg);
    }

    protected internal override void OnDisable()
    {
        EventManager.RemoveHandler(GameEvent.OnPlaySound, OnPlaySound);
        EventManager.RemoveHandler(GameEvent.OnPlaySoundVolume, OnPlaySoundVolume);
        EventManager.RemoveHandler(GameEvent.OnPlaySoundPitch, OnPlaySoundPitch);
        EventManager.RemoveHandler(GameEvent.OnPlaySoundBg, OnPlaySoundBg);
    }

    protected internal override void Start()
    {
        if (audioPlayBg.Alive() && !string.IsNullOrEmpty(backgroundKey))
            EventManager.Broadcast(GameEvent.OnPlaySoundBg, backgroundKey, audioPlayBg.Volume);
    }

    public void OnPlaySound(object key) => PlayOnce(audioPlay, key);

    public void OnPlaySoundVolume(object key, object volume)
    {
        if (!audioPlay.Alive()) return;
        if (TryFloat(volume, out var v)) audioPlay.Volume = v;
        PlayOnce(audioPlay, key);
    }

    public void OnPlaySoundPitch(object key, object volume, object pitch)
    {
        if (!audioPlay.Alive()) return;
        if (TryFloat(volume, out var v)) audioPlay.Volume = v;
        if (TryFloat(pitch, out var p)) audioPlay.Pitch = p;
        PlayOnce(audioPlay, key);
    }

    /// <summary>
    /// Sets the background source's volume and loops the clip on the music channel at it, in place
    /// of what looped before; the clip already looping goes on where it is, from level to level.
    /// </summary>
    public void OnPlaySoundBg(object key, object volume)
    {
        if (!audioPlayBg.Alive()) return;
        if (TryFloat(volume, out var v)) audioPlayBg.Volume = v;
        if (key is not string name || Engine.Audio.Load(name) is not { } clip) return;
        audioPlayBg.Clip = clip;
        Engine.Audio.PlayMusic(clip, audioPlayBg.Volume);
    }

    void PlayOnce(AudioSource? source, object key)
    {
        if (!source.Alive() || key is not string name) return;
        var variants = Engine.Audio.Variants(name);
        if (variants.Count == 0) return; // no clip under that key: nothing plays
        var first = variants[0];
        if (first.MinInterval > 0f)
        {
            float now = Engine.Time.Time;
            if (_lastPlayed.TryGetValue(name, out float last) && now - last < first.MinInterval) return;
            _lastPlayed[name] = now;
        }
        var clip = variants.Count == 1 ? first : variants[Variety.Next(variants.Count)];
        float pitch = first.PitchSpread > 0f ? 1f + first.PitchSpread * (2f * Variety.NextSingle() - 1f) : 1f;
        source.Clip = clip;
        source.PlayOneShot(clip, 1f, pitch);
    }

    Random Variety => _variety ??= new Random(Engine.Random.Seed);  // a manager made by hand, without Awake

    // Payloads arrive boxed, as whatever number type the raiser had; anything else leaves the source as it was.
    static bool TryFloat(object value, out float result)
    {
        switch (value)
        {
            case float f: result = f; break;
            case double d: result = (float)d; break;
            case int i: result = i; break;
            case long l: result = l; break;
            case decimal m: result = (float)m; break;
            case string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed): result = parsed; break;
            default: result = 0f; return false;
        }
        return float.IsFinite(result);
    }
}
