using System.Numerics;
using Gunline.Content.Audio;
using Gunline.Core;
using Gunline.Platform.Audio;
using Gunline.Platform.Scene;
using static Gunline.Content.Models.ModelParts;

namespace Gunline.Content;

/// <summary>
/// The game's sounds, made in code so that nothing binary ships (the recipes are in audio/), and
/// the "audio" level kind that places the sound player with its sources.
/// </summary>
public sealed class AudioContent : IContentModule
{
    public const int SampleRate = Synth.Rate;

    // Clips are the same for every game; making them once keeps test start-up quick.
    static readonly Lazy<AudioClip[]> Clips = new(MakeClips);

    public void Register(ContentRegistry registry)
    {
        foreach (var clip in Clips.Value) registry.Engine.Audio.AddClip(clip);
        registry.AddLevelKind("audio", PlaceAudioManager);
    }

    /// <summary>Every clip the game plays, under its sound key.</summary>
    public static IReadOnlyList<AudioClip> AllClips => Clips.Value;

    static void PlaceAudioManager(LevelBuildContext ctx, PlacedObject placed)
    {
        var go = ctx.Spawn(placed, nameof(AudioManager));
        var effects = go.AddComponent<AudioSource>();
        effects.Volume = placed.GetFloat("volume", 1f);
        var background = Child(go, "BackgroundAudio", Vector3.Zero).AddComponent<AudioSource>();
        background.Volume = placed.GetFloat("backgroundVolume", 0.6f);
        var manager = go.AddComponent<AudioManager>();
        manager.audioPlay = effects;
        manager.audioPlayBg = background;
    }

    /// <summary>The background loop, under its sound key.</summary>
    public static AudioClip MusicClip => Clips.Value[^1];

    /// <summary>The effects, each under its sound key; the music is the last clip of <see cref="AllClips"/>.</summary>
    public static IEnumerable<AudioClip> EffectClips => Clips.Value.Take(Clips.Value.Length - 1);

    /// <summary>Starts making the sounds on other threads, so they are ready or nearly when the game is built.</summary>
    public static void StartMaking() => _ = Task.Run(() => Clips.Value);

    static AudioClip[] MakeClips()
    {
        // The music is most of the work; it is made beside the effects and may finish after the
        // first frame, when its loop starts (shots are heard from the first frame on).
        var music = Task.Run(Music.Make);
        var shots = ShotVoice.MakeAll();
        return new[]
        {
            new AudioClip("SoundShoot1", shots[0], SampleRate),
            new AudioClip("SoundShoot2", shots[1], SampleRate),
            new AudioClip("SoundShoot3", shots[2], SampleRate),
            new AudioClip("SoundLoadBattery", Bell.Make(), SampleRate),
            new AudioClip("SoundBulletGateLoad", Blip.Make(), SampleRate),
            new AudioClip(AudioManager.MusicKey, music, SampleRate),
        };
    }
}
