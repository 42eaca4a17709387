/*
 * Drives the AudioManager through the event bus and reads what reaches a recording audio device.
 * The constructor places the "audio" level kind in a fresh scene; each test then broadcasts sound
 * events and checks the device's record, its running loops and the state left on the manager's two
 * sources, one for effects and one for the background. The bus is process-wide, so the manager's
 * handlers must be gone before another test counts or broadcasts; disposing the world ends each
 * test, and the collection keeps such tests from overlapping.
 */
using System.Numerics;
using System.Text.Json;
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Audio;
using Gunline.Platform.Scene;

namespace Gunline.Tests.Core;

[Collection("GameStatics")]
public sealed class AudioManagerTests : IDisposable
{
    readonly TestWorld _world;
    /// <summary>
    /// Keeps a history of plays in PlayedClips and the loops now running in Loops; the tests rely
    /// on that difference to tell a sound that went on from one that was started again.
    /// </summary>
    readonly RecordingAudioBackend _device = new();
    readonly AudioManager _manager;

    /// <summary>
    /// The order matters: the world must exist before _engine can be read, the audio kind must be
    /// registered before it can be looked up, and the manager is found only once the scene is
    /// loaded.
    /// </summary>
    public AudioManagerTests()
    {
        _world = TestWorld.Unloaded(new EngineOptions { AudioBackend = _device });
        var data = new GameData();
        var registry = new ContentRegistry(_engine, data);
        new AudioContent().Register(registry);
        Assert.True(registry.TryGetLevelKind("audio", out var place));
        _world.Load(scene =>
            place(new LevelBuildContext(_engine, scene, data), new PlacedObject("audio", Vector3.Zero, Vector3.Zero, Vector3.One, null, default)), "level");
        // An empty scene to switch to, so a test can see what remains when the scene with the
        // sound player goes.
        _engine.SceneManager.Register(2, "empty", _ => { });
        _manager = _world.Scene.FindFirstActive<AudioManager>()!;
    }

    Engine _engine => _world.Engine;

    public void Dispose() => _world.Dispose();

    IReadOnlyList<RecordingAudioBackend.Played> Played => _device.PlayedClips;

    [Fact]
    public void Same_key_twice_plays_two_overlapping_copies_on_the_effects_source()
    {
        EventManager.Broadcast(GameEvent.OnPlaySound, "SoundLoadBattery");
        EventManager.Broadcast(GameEvent.OnPlaySound, "SoundLoadBattery");

        Assert.Equal(new[] { "SoundLoadBattery", "SoundLoadBattery" }, Played.Select(p => p.Clip));
        Assert.Equal("SoundLoadBattery", _manager.audioPlay.Clip?.Name);
    }

    [Fact]
    public void Volume_and_pitch_set_by_a_handler_stay_on_the_source_for_later_sounds()
    {
        EventManager.Broadcast(GameEvent.OnPlaySoundVolume, "SoundShoot1", 0.5f);
        EventManager.Broadcast(GameEvent.OnPlaySound, "SoundShoot2");
        EventManager.Broadcast(GameEvent.OnPlaySoundPitch, "SoundShoot3", 0.8, 1.5f); // a boxed double works too
        EventManager.Broadcast(GameEvent.OnPlaySound, "SoundBulletGateLoad");
        EventManager.Broadcast(GameEvent.OnPlaySoundVolume, "SoundShoot1", "loud"); // unreadable: volume kept

        // The 0.5 from the first event carries over to the second. The third sets 0.8 and 1.5,
        // which the fourth keeps, and so does the fifth, whose "loud" cannot be read as a number.
        Assert.Equal(new RecordingAudioBackend.Played[]
        {
            new("SoundShoot1", 0.5f, 1f),
            new("SoundShoot2", 0.5f, 1f),
            new("SoundShoot3", 0.8f, 1.5f),
            new("SoundBulletGateLoad", 0.8f, 1.5f),
            new("SoundShoot1", 0.8f, 1.5f),
        }, Played);
    }

    [Fact]
    public void Unknown_key_plays_nothing_and_keeps_the_last_clip()
    {
        EventManager.Broadcast(GameEvent.OnPlaySound, "SoundShoot1");
        EventManager.Broadcast(GameEvent.OnPlaySound, "SoundShoot4");
        EventManager.Broadcast(GameEvent.OnPlaySoundVolume, "NoSuchSound", 0.3f);

        Assert.Single(Played);
        Assert.Equal("SoundShoot1", _manager.audioPlay.Clip?.Name);
        // The volume is applied even though the key names no clip, so a later sound would play at
        // 0.3.
        Assert.Equal(0.3f, _manager.audioPlay.Volume);
    }

    [Fact]
    public void Player_ignores_the_sound_setting_which_silences_through_the_listener()
    {
        _engine.Audio.ListenerVolume = 0f;
        EventManager.Broadcast(GameEvent.OnPlaySound, "SoundShoot2");
        // The play still reaches the device, at volume 0: the listener's volume is part of what is
        // recorded, while the manager does not hold the sound back.
        Assert.Equal(0f, Assert.Single(Played).Volume);
    }

    [Fact]
    public void Background_sound_loops_on_its_own_source_without_touching_the_effects()
    {
        EventManager.Broadcast(GameEvent.OnPlaySoundBg, "SoundLoadBattery", 0.25f);

        Assert.Equal(new RecordingAudioBackend.Played("SoundLoadBattery", 0.25f, 1f, Loop: true), Assert.Single(_device.Loops));
        Assert.Equal(0.25f, _manager.audioPlayBg!.Volume);
        Assert.Equal(1f, _manager.audioPlay.Volume);
        Assert.Null(_manager.audioPlay.Clip);

        // The same clip again only sets the volume; another clip takes its place; an unknown key leaves it.
        EventManager.Broadcast(GameEvent.OnPlaySoundBg, "SoundLoadBattery", 0.5f);
        // Still one play in the history, so the loop was adjusted while running rather than
        // started again.
        Assert.Single(Played);
        Assert.Equal(0.5f, Assert.Single(_device.Loops).Volume);
        EventManager.Broadcast(GameEvent.OnPlaySoundBg, AudioManager.MusicKey, 0.5f);
        EventManager.Broadcast(GameEvent.OnPlaySoundBg, "NoSuchSound", 0.5f);
        Assert.Equal(AudioManager.MusicKey, Assert.Single(_device.Loops).Clip);
    }

    [Fact]
    public void The_level_starts_the_music_through_the_background_event_and_it_outlives_the_scene()
    {
        var heard = new List<object>();
        // Held in a variable because the same delegate is needed to remove it from the bus in the
        // finally block.
        Action<object, object> onBg = (key, _) => heard.Add(key);
        EventManager.AddHandler(GameEvent.OnPlaySoundBg, onBg);
        try
        {
            // The first step sets the scene going, and the music request must come over the bus
            // exactly once.
            new Gunline.Platform.Hosting.HeadlessHost(_engine).Step();
            Assert.Equal(new object[] { AudioManager.MusicKey }, heard);
            Assert.Equal(new RecordingAudioBackend.Played(AudioManager.MusicKey, 0.6f, 1f, Loop: true), Assert.Single(_device.Loops));
            _engine.SceneManager.LoadSceneNow(2);
            // The next level picks the music up where it is: a scene without a sound player leaves it going too.
            Assert.Equal(AudioManager.MusicKey, Assert.Single(_device.Loops).Clip);
            // The history holds a single looped play even after the scene change, so the music was
            // never restarted.
            Assert.Single(_device.PlayedClips, p => p.Loop);
        }
        finally { EventManager.RemoveHandler(GameEvent.OnPlaySoundBg, onBg); }
    }

    [Fact]
    public void A_hail_of_hits_is_thinned_by_its_guard_and_each_heard_hit_varies_in_take_and_pitch()
    {
        var host = new Gunline.Platform.Hosting.HeadlessHost(_engine);
        // No step is made between these broadcasts, so no engine time passes and the guard drops
        // all but the first.
        for (int i = 0; i < 10; i++) EventManager.Broadcast(GameEvent.OnPlaySound, SoundKeys.EnemyHit);
        Assert.Single(Played); // ten hits in one frame: one cue
        var seenTakes = new HashSet<AudioClip>();
        for (int f = 0; f < 60; f++)
        {
            host.Step(); // 1/60 s: every other frame is past the 35 ms guard
            EventManager.Broadcast(GameEvent.OnPlaySound, SoundKeys.EnemyHit);
            seenTakes.Add(_manager.audioPlay.Clip!);
        }
        var hits = Played.Where(p => !p.Loop).ToList(); // the level's music started on the first step
        // With the play before the loop counted, a hit every third frame would give 21 and one
        // every second frame 31; the range holds both.
        Assert.InRange(hits.Count, 20, 31);
        Assert.All(hits, p => Assert.Equal(SoundKeys.EnemyHit, p.Clip));
        Assert.True(hits.Select(p => p.Pitch).Distinct().Count() > 10, "each play has a pitch of its own");
        // Each play draws a pitch within six percent of normal.
        Assert.All(hits, p => Assert.InRange(p.Pitch, 0.94f, 1.06f));
        // The takes are drawn too: all three are heard.
        Assert.Equal(_engine.Audio.Variants(SoundKeys.EnemyHit).ToHashSet(), seenTakes);
        Assert.Equal(1f, _manager.audioPlay.Pitch); // the variation is the play's, not the source's
    }

    [Fact]
    public void Handlers_leave_the_bus_with_the_scene()
    {
        // The second argument is the number of values the event carries: the key alone is 1, key
        // and volume 2, key, volume and pitch 3.
        Assert.Equal(1, EventManager.HandlerCount(GameEvent.OnPlaySound, 1));
        Assert.Equal(1, EventManager.HandlerCount(GameEvent.OnPlaySoundPitch, 3));
        _engine.SceneManager.LoadSceneNow(2);
        Assert.Equal(0, EventManager.HandlerCount(GameEvent.OnPlaySound, 1));
        Assert.Equal(0, EventManager.HandlerCount(GameEvent.OnPlaySoundVolume, 2));
        Assert.Equal(0, EventManager.HandlerCount(GameEvent.OnPlaySoundPitch, 3));
        Assert.Equal(0, EventManager.HandlerCount(GameEvent.OnPlaySoundBg, 2));
        // A broadcast without handlers must pass quietly. The history is wholly empty because no
        // step was run, so not even the music started.
        EventManager.Broadcast(GameEvent.OnPlaySound, "SoundShoot1");
        Assert.Empty(Played);
    }
}
