/*
 * Checks audio from the source components down to what reaches the device, using a
 * RecordingAudioBackend that lists plays and current loops instead of sounding them. Source builds
 * an engine with one AudioSource on that backend; the tests set volumes, play, stop or disable,
 * and compare the recorded clips and volumes. Further tests cover the recorder's capacity and the
 * lookup of clips by key. The last two examine the samples of the game's own sounds for length,
 * level, clean edges and mutual difference.
 */
using Gunline.Content;
using Gunline.Platform;
using Gunline.Platform.Audio;
using Gunline.Platform.Scene;

namespace Gunline.Tests.Platform.Audio;

public class AudioTests
{
    static readonly AudioClip Beep = new("Beep", new float[] { 0f, 0.5f, -0.5f, 0f });

    /// <summary>
    /// The flag is handed to the backend and decides how a loop treats a clip whose samples are
    /// still being made.
    /// </summary>
    static (Engine, RecordingAudioBackend, AudioSource) Source(bool startsLoopsWhenReady = false)
    {
        var backend = new RecordingAudioBackend { StartsLoopsWhenReady = startsLoopsWhenReady };
        AudioSource source = null!;
        var world = new TestWorld(_ => source = new GameObject("speaker").AddComponent<AudioSource>(),
            new EngineOptions { AudioBackend = backend }, sceneName: "audio");
        return (world.Engine, backend, source);
    }

    /// <summary>
    /// Heard volume is listener × source volume held to 0..1 × play scale: 0.5 × 0.5 × 0.5 = 0.125
    /// in the third case, and 1 × 1 × 1 in the last, where 3 is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 1f, 0.5f)]
    [InlineData(0f, 1f, 1f, 0f)]      // sound switched off
    [InlineData(0.5f, 0.5f, 0.5f, 0.125f)]
    [InlineData(1f, 3f, 1f, 1f)]      // source volume is kept within 0..1
    public void Plays_reach_the_device_scaled_by_source_and_listener_volume(float listener, float volume, float scale, float heard)
    {
        var (engine, backend, source) = Source();
        engine.Audio.ListenerVolume = listener;
        source.Volume = volume;
        source.Pitch = 1.25f;

        source.PlayOneShot(Beep, scale);
        source.PlayOneShot(Beep, scale); // overlaps the first: both are played

        Assert.Equal(2, backend.PlayedClips.Count);
        Assert.All(backend.PlayedClips, p =>
        {
            Assert.Equal("Beep", p.Clip);
            Assert.Equal(heard, p.Volume, 5);
            Assert.Equal(1.25f, p.Pitch);
        });
    }

    [Fact]
    public void Music_and_effects_volumes_weigh_their_own_half_of_the_mix_under_the_listener()
    {
        var (engine, backend, source) = Source();
        var music = new AudioClip("Tune", new float[] { 0f, 0.2f, 0f });
        // Volumes are changed after the music starts, so its running loop must follow: 0.5 own ×
        // 0.5 music × 0.5 listener = 0.125. The effect gets 0.25 × 0.5 = 0.125 and is untouched by
        // the music volume.
        engine.Audio.PlayMusic(music, 0.5f);
        engine.Audio.MusicVolume = 0.5f;
        engine.Audio.EffectsVolume = 0.25f;
        engine.Audio.ListenerVolume = 0.5f;
        source.PlayOneShot(Beep);
        Assert.Equal(0.125f, backend.PlayedClips[^1].Volume, 5);
        Assert.Equal(0.125f, Assert.Single(backend.Loops).Volume, 5);

        // The same tune again keeps its loop; a slider at 0 takes it off the device, and back brings it.
        engine.Audio.PlayMusic(music, 1f);
        // Still one loop play on record: asking for the same tune did not restart it.
        Assert.Single(backend.PlayedClips, p => p.Loop);
        engine.Audio.MusicVolume = 0f;
        Assert.Empty(backend.Loops);
        engine.Audio.MusicVolume = 1f;
        // 1 × 1 × 0.5 listener. The result would be 0.25 if the second PlayMusic call had not
        // changed the tune's own volume to 1.
        Assert.Equal(0.5f, Assert.Single(backend.Loops).Volume, 5);
        Assert.Same(music, engine.Audio.MusicClip);
        engine.Audio.StopMusic();
        Assert.Empty(backend.Loops);
        Assert.Null(engine.Audio.MusicClip);
    }

    [Fact]
    public void Source_plays_nothing_while_disabled_or_inactive_and_its_clip_only_when_set()
    {
        var (_, backend, source) = Source();
        // Three plays that must stay silent: without a clip, with the component disabled, and with
        // the object inactive. The recorder is read once after all of them.
        source.Play(); // no clip yet
        source.Clip = Beep;
        source.Enabled = false;
        source.Play();
        source.Enabled = true;
        source.GameObject.SetActive(false);
        source.Play();
        Assert.Empty(backend.PlayedClips);

        source.GameObject.SetActive(true);
        source.Play();
        Assert.Single(backend.PlayedClips);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_loop_whose_clip_is_still_being_made_starts_once_it_is_made_or_waits_for_it(bool startsLoopsWhenReady)
    {
        var (engine, backend, source) = Source(startsLoopsWhenReady);
        // The task stands for samples still being computed; the test decides when they are ready.
        var making = new TaskCompletionSource<float[]>();
        source.Clip = new AudioClip("Music", making.Task);
        source.Loop = true;
        if (!startsLoopsWhenReady)
        {
            // A recorder, as tests use, waits for the samples: the loop is there at once.
            making.SetResult(new float[] { 0f, 0.1f });
            source.Play();
            Assert.Single(backend.Loops);
            return;
        }
        source.Play();
        engine.Step(1f / 60f);
        // The samples are not ready, so the device has no loop yet, though the source already
        // counts as playing.
        Assert.Empty(backend.Loops);
        Assert.True(source.IsPlaying);

        making.SetResult(new float[] { 0f, 0.1f });
        engine.Step(1f / 60f);

        Assert.Equal("Music", Assert.Single(backend.Loops).Clip);
        // A further step must not start the loop a second time.
        engine.Step(1f / 60f);
        Assert.Single(backend.Loops);
    }

    [Fact]
    public void A_looping_source_sounds_until_stopped_follows_its_volume_and_the_listener_and_ends_with_its_object()
    {
        var (engine, backend, source) = Source();
        source.Clip = Beep;
        source.Loop = true;
        source.Volume = 0.5f;
        source.Play();
        Assert.Equal(new RecordingAudioBackend.Played("Beep", 0.5f, 1f, Loop: true), Assert.Single(backend.Loops));

        source.Volume = 0.8f;
        engine.Audio.ListenerVolume = 0.5f;
        // A running loop follows both volumes without a new play: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, Assert.Single(backend.Loops).Volume, 5);
        engine.Audio.ListenerVolume = 0f;           // the sound switch: gone from the device
        Assert.Empty(backend.Loops);
        // Silence from the listener takes the loop off the device but does not stop the source,
        // which is why it can return at volume 1.
        Assert.True(source.IsPlaying);
        engine.Audio.ListenerVolume = 1f;           // and back
        Assert.Equal(0.8f, Assert.Single(backend.Loops).Volume, 5);

        source.Play();                              // a new play replaces the loop
        Assert.Single(backend.Loops);
        source.Stop();
        Assert.Empty(backend.Loops);
        Assert.False(source.IsPlaying);

        source.Play();
        source.GameObject.SetActive(false);
        Assert.Empty(backend.Loops);
        Assert.False(source.IsPlaying);
        engine.Audio.ListenerVolume = 0.5f;         // a stopped loop does not come back with the sound
        Assert.Empty(backend.Loops);
        // Four loop starts: the first Play, the return from listener volume 0, the replacing Play,
        // and the Play after Stop. Plain volume changes add none.
        Assert.Equal(4, backend.PlayedClips.Count(p => p.Loop));
    }

    [Fact]
    public void Recorder_keeps_the_latest_plays_within_its_capacity()
    {
        var backend = new RecordingAudioBackend { Capacity = 4 };
        // Plays are told apart by volume, 0.0 to 0.9. Capacity 4 leaves the last four, while
        // TotalPlays also counts those dropped.
        for (int i = 0; i < 10; i++) backend.Play(Beep, i / 10f, 1f);

        Assert.Equal(10, backend.TotalPlays);
        Assert.Equal(new[] { 0.6f, 0.7f, 0.8f, 0.9f }, backend.PlayedClips.Select(p => p.Volume));
        backend.Capacity = 2;
        Assert.Equal(new[] { 0.8f, 0.9f }, backend.PlayedClips.Select(p => p.Volume));
    }

    [Fact]
    public void Clip_store_finds_clips_by_key_and_nothing_for_unknown_keys()
    {
        var (engine, _, _) = Source();
        engine.Audio.AddClip(Beep);
        Assert.Same(Beep, engine.Audio.Load("Beep"));
        // Keys are case-sensitive, and a null key gives null instead of throwing.
        Assert.Null(engine.Audio.Load("beep"));
        Assert.Null(engine.Audio.Load(null));
        var louder = new AudioClip("Beep", new float[] { 0.9f });
        engine.Audio.AddClip(louder);
        // A later clip with the same name replaces the earlier one.
        Assert.Same(louder, engine.Audio.Load("Beep"));
    }

    /// <summary>
    /// Gives one test case per cue, named after the cue's first clip, so a failure shows which
    /// sound is wrong.
    /// </summary>
    public static TheoryData<string> GameSoundKeys => new(AudioContent.Cues.Select(c => c[0].Name));

    [Theory]
    [MemberData(nameof(GameSoundKeys))]
    public void Game_sounds_are_registered_short_audible_and_clean(string key)
    {
        using var world = TestWorld.Unloaded();
        var engine = world.Engine;
        new AudioContent().Register(new ContentRegistry(engine, new Gunline.Core.GameData()));
        var clip = engine.Audio.Load(key);

        Assert.NotNull(clip);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, 0.05f, 2f);
        // The loop checks that samples are finite and in range while it gathers the peak; a peak
        // under 0.3 would be too quiet.
        float peak = 0f;
        foreach (var s in clip.Samples)
        {
            Assert.True(float.IsFinite(s) && s >= -1f && s <= 1f, $"{key} has a sample {s} outside [-1, 1]");
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        Assert.InRange(peak, 0.3f, 1f);
        // No pop where the clip starts or stops.
        Assert.InRange(MathF.Abs(clip.Samples[0]), 0f, 0.01f);
        Assert.InRange(MathF.Abs(clip.Samples[^1]), 0f, 0.01f);
    }

    [Fact]
    public void Game_sounds_differ_from_one_another()
    {
        var clips = AudioContent.AllClips;
        for (int a = 0; a < clips.Count; a++)
            for (int b = a + 1; b < clips.Count; b++)
            {
                // Only the shared length is compared, so a clip that merely continues another one
                // counts as the same.
                int n = Math.Min(clips[a].Samples.Length, clips[b].Samples.Length);
                double diff = 0, energy = 0;
                for (int i = 0; i < n; i++)
                {
                    diff += Math.Abs(clips[a].Samples[i] - clips[b].Samples[i]);
                    energy += Math.Abs(clips[a].Samples[i]) + Math.Abs(clips[b].Samples[i]);
                }
                // The difference cannot exceed the summed levels, so the ratio runs from 0 for
                // equal clips to 1. Constant samples of 0.5 and 0.4 give 0.1 against 0.2 × 0.9 =
                // 0.18 and would fail.
                Assert.True(diff > 0.2 * energy, $"{clips[a].Name} and {clips[b].Name} overlap too closely");
            }
    }
}
