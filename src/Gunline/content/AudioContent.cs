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
    static readonly Lazy<Made> Clips = new(MakeClips);

    sealed record Made(AudioClip[][] Cues, AudioClip Music);

    // A hit comes in a hail: short, varied each play, and guarded so a hail cannot flood the mix.
    const float HitGuard = 0.035f, HitSpread = 0.06f;

    public void Register(ContentRegistry registry)
    {
        foreach (var cue in Clips.Value.Cues) registry.Engine.Audio.AddVariants(cue);
        registry.Engine.Audio.AddClip(Clips.Value.Music);
        registry.AddLevelKind("audio", PlaceAudioManager);
    }

    /// <summary>Every clip the game plays, every variant of a cue included, the music last.</summary>
    public static IReadOnlyList<AudioClip> AllClips => EffectClips.Append(MusicClip).ToArray();

    /// <summary>Each cue's variants, under the cue's sound key; the shots first.</summary>
    public static IReadOnlyList<AudioClip[]> Cues => Clips.Value.Cues;

    /// <summary>The three shots, "SoundShoot1" to "SoundShoot3".</summary>
    public static IReadOnlyList<AudioClip> ShotClips => Clips.Value.Cues.Take(3).Select(c => c[0]).ToArray();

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
    public static AudioClip MusicClip => Clips.Value.Music;

    /// <summary>Every effect clip, each variant of a cue on its own.</summary>
    public static IEnumerable<AudioClip> EffectClips => Clips.Value.Cues.SelectMany(c => c);

    /// <summary>Starts making the sounds on other threads, so they are ready or nearly when the game is built.</summary>
    public static void StartMaking() => _ = Task.Run(() => Clips.Value);

    static Made MakeClips()
    {
        // The music is most of the work; it is made beside the effects and may finish after the
        // first frame, when its loop starts (shots are heard from the first frame on).
        var music = Task.Run(Music.Make);
        // Each effect is made on a thread of its own: one after another they were most of the
        // wait before the first frame, and each voice is its own, seeded, with nothing shared.
        var shots = Task.Run(ShotVoice.MakeAll);
        Task<AudioClip[]> Shot(int i, string key) =>
            shots.ContinueWith(s => new[] { new AudioClip(key, s.Result[i], SampleRate) { Staggered = true } }, TaskContinuationOptions.ExecuteSynchronously);
        var cues = new[]
        {
            Shot(0, "SoundShoot1"),
            Shot(1, "SoundShoot2"),
            Shot(2, "SoundShoot3"),
            // Two loads in a row are two chimes: the mixer's voice limit is their only bound.
            One("SoundLoadBattery", Bell.Make, guard: 0f),
            One("SoundBulletGateLoad", Blip.Make, guard: 0f),
            One(SoundKeys.GateUp, Chimes.GateUp, guard: 0.1f),
            One(SoundKeys.GateDown, Chimes.GateDown, guard: 0.1f),
            One(SoundKeys.Money, Chimes.Money, guard: 0.03f, spread: 0.02f),
            One(SoundKeys.EraUp, Chimes.EraUp, guard: 0.3f),
            One(SoundKeys.FinishLine, Chimes.FinishLine, guard: 0.5f),
            One(SoundKeys.Win, Chimes.Win, guard: 1f),
            Hits(SoundKeys.WallHit, Impacts.WallHit),
            One(SoundKeys.WallBreak, Impacts.WallBreak, guard: 0.05f, spread: 0.03f),
            Hits(SoundKeys.EnemyHit, Impacts.EnemyHit),
            One(SoundKeys.EnemyDown, Impacts.EnemyDown, guard: 0.05f, spread: 0.03f),
            Hits(SoundKeys.StandHit, Impacts.StandHit),
            One(SoundKeys.StandDown, Impacts.StandDown, guard: 0.05f, spread: 0.04f),
            One(SoundKeys.KnockBack, Impacts.KnockBack, guard: 0.1f, spread: 0.03f),
            One(SoundKeys.Click, UiCues.Click, guard: 0.03f),
            One(SoundKeys.Buy, UiCues.Buy, guard: 0.05f),
            One(SoundKeys.Refused, UiCues.Refused, guard: 0.15f),
        };
        return new Made(Array.ConvertAll(cues, c => c.Result), new AudioClip(AudioManager.MusicKey, music, SampleRate));
    }

    static Task<AudioClip[]> One(string key, Func<float[]> make, float guard, float spread = 0f) =>
        Task.Run(() => new[] { new AudioClip(key, make(), SampleRate) { MinInterval = guard, PitchSpread = spread } });

    static Task<AudioClip[]> Hits(string key, Func<float[][]> make) =>
        Task.Run(() => Array.ConvertAll(make(), t => new AudioClip(key, t, SampleRate) { MinInterval = HitGuard, PitchSpread = HitSpread }));
}
