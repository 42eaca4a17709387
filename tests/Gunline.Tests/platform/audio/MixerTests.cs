/*
 * Plays clips through the mixer, limiter and bus compressor and measures the samples that come
 * out, so most checks are on peaks, steps between samples and start times, not on internal state.
 * Sound time moves only as samples are rendered: a test queues plays, calls Render for some
 * seconds, then reads the buffer or the mixer's gains and voice count. State carries over from one
 * Render to the next, so the order and length of the renders are part of each test. Tests that
 * need a mixer or limiter build their own, and the long bursts come ready mixed from SoundExport.
 */
using Gunline.Content;
using Gunline.Content.Tools;
using Gunline.Platform.Audio;

namespace Gunline.Tests.Platform.Audio;

public class MixerTests
{
    /// <summary>
    /// Samples per second for every mixer and limiter built here, and the factor from seconds to
    /// buffer lengths. The burst length check also relies on SoundExport rendering at this rate.
    /// </summary>
    const int Rate = 44100;

    static float[] Render(Mixer mixer, float seconds)
    {
        // A new array each time, so earlier renders stay valid for later comparison. The cast
        // drops any part of a sample.
        var output = new float[(int)(seconds * Rate)];
        mixer.Render(output);
        return output;
    }

    /// <summary>
    /// Takes the sign off first, so a deep trough counts like a crest. Max throws on an empty
    /// array, so a slice passed here needs at least one sample.
    /// </summary>
    static float Peak(float[] s) => s.Max(MathF.Abs);

    // A ramp up over 10 ms to a steady level: starting it makes no step of its own.
    static AudioClip Steady(string name, float level, float seconds)
    {
        // The smaller distance to either end sets the level, so the clip also ramps down and its
        // first and last samples are 0. At 0.1 s there are 4410 samples, 441 of them in each ramp.
        var s = new float[(int)(seconds * Rate)];
        int ramp = Rate / 100;
        for (int i = 0; i < s.Length; i++) s[i] = level * Math.Min(1f, Math.Min(i, s.Length - 1 - i) / (float)ramp);
        return new AudioClip(name, s);
    }

    [Fact]
    public void Five_guns_on_one_frame_stay_under_full_scale_where_the_plain_sum_does_not()
    {
        var shots = AudioContent.ShotClips;
        var sum = new float[Rate];
        // g % 3 gives clips 0, 1, 2, 0, 1, the same five that the mixer plays below. The sum holds
        // one second, so no clip may be longer than that.
        for (int g = 0; g < 5; g++)
            for (int i = 0; i < shots[g % 3].Samples.Length; i++) sum[i] += shots[g % 3].Samples[i];
        Assert.True(Peak(sum) > 1f, "the fixture must be one that clips without the limiter");

        var mixer = new Mixer(Rate);
        for (int g = 0; g < 5; g++) mixer.Play(shots[g % 3], 1f, 1f);
        var mixed = Render(mixer, 0.5f);
        // The lower bound matters as much as the ceiling: a mixer that went silent would pass a
        // check on the ceiling alone.
        Assert.InRange(Peak(mixed), 0.5f, mixer.Limiter.Ceiling);
    }

    [Fact]
    public void Ten_seconds_of_five_guns_at_the_lowest_cooldown_never_pass_full_scale_and_stay_loud()
    {
        var burst = SoundExport.RenderBurst(SoundExport.BurstGuns, SoundExport.BurstSeconds);
        Assert.Equal(10 * Rate, burst.Length);
        var levels = AudioMeter.Measure(burst, Rate);
        Assert.True(levels.Peak <= Limiter.DefaultCeiling, $"burst peak {levels.Peak}");
        // Measured apart from the sample peak, because the wave between two samples can rise above
        // both of them.
        float truePeak = AudioLevels.Db(AudioMeter.TruePeak(burst));
        Assert.True(truePeak <= -1f, $"burst true peak {truePeak:0.00} dBTP");
        Assert.True(AudioLevels.Db(levels.Rms) > -16f, $"the limiter must hold the burst down, not mute it ({AudioLevels.Db(levels.Rms)} dB RMS)");
    }

    [Theory]
    [InlineData(0.5f, false)]   // below the ceiling: untouched
    [InlineData(3f, true)]
    [InlineData(40f, true)]
    public void Limiter_passes_quiet_sound_unchanged_and_holds_loud_sound_at_its_ceiling(float amplitude, bool held)
    {
        float ceiling = Limiter.DefaultCeiling;
        var limiter = new Limiter(Rate);
        var input = new float[Rate / 2];
        for (int i = 0; i < input.Length; i++) input[i] = amplitude * MathF.Sin(2f * MathF.PI * 220f * i / Rate);
        // Process writes over its buffer, so it gets a copy and the input stays for the comparison
        // below.
        var output = (float[])input.Clone();
        limiter.Process(output);

        float peak = Peak(output);
        Assert.True(peak <= ceiling, $"peak {peak}");
        // The limiter's output runs Latency samples late, so output[i] is compared with input[i -
        // Latency] and the first Latency samples are left out.
        if (!held)
            for (int i = limiter.Latency; i < output.Length; i++) Assert.Equal(input[i - limiter.Latency], output[i], 6);
        else
            Assert.InRange(peak, 0.9f * ceiling, ceiling);
    }

    [Fact]
    public void Limiter_catches_a_single_sample_spike_and_turns_bad_samples_to_silence()
    {
        var limiter = new Limiter(Rate);
        var s = new float[400];
        // The spike's place plus the latency must stay inside the 400 samples, as it is looked up
        // there below.
        s[200] = 50f;
        s[300] = float.NaN;
        s[301] = float.PositiveInfinity;
        limiter.Process(s);
        // Checks the whole buffer, not just the bad places: a NaN that got into the limiter's
        // running gain would spoil the samples after it too.
        Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= Limiter.DefaultCeiling));
        // The spike's own sample is held right at the ceiling (the points beside it need less).
        Assert.InRange(s[200 + limiter.Latency], 0.9f * Limiter.DefaultCeiling, Limiter.DefaultCeiling);
    }

    [Fact]
    public void Each_play_varies_without_retuning_the_clip_or_later_plays()
    {
        var clip = Steady("tone", 0.2f, 0.1f);
        var original = (float[])clip.Samples.Clone();
        var mixer = new Mixer(Rate);

        mixer.Play(clip, 1f, 2f);           // twice as fast: over in about half the time
        // Each render lasts 0.2 s for a clip of 0.1 s, so one play is over before the next starts
        // and the three buffers can be compared.
        var fast = Render(mixer, 0.2f);
        mixer.Play(clip, 1f, 1f);
        var normal = Render(mixer, 0.2f);
        mixer.Play(clip, 1f, 1f);
        var again = Render(mixer, 0.2f);

        Assert.Equal(original, clip.Samples);
        static int Sounding(float[] s) => s.Count(v => MathF.Abs(v) > 1e-4f);
        // The clip has 4410 samples, so double speed must sound for about 1985 to 2425 of them.
        // The 5% margins leave room for the small random pitch.
        Assert.InRange(Sounding(fast), 0.45 * clip.Samples.Length, 0.55 * clip.Samples.Length);
        Assert.InRange(Sounding(normal), 0.95 * clip.Samples.Length, 1.05 * clip.Samples.Length);
        Assert.NotEqual(normal, again); // a small random pitch and start per play
    }

    [Fact]
    public void A_clip_past_its_voice_limit_fades_its_oldest_play_instead_of_cutting_it()
    {
        var clip = Steady("held", 0.1f, 1f);
        var mixer = new Mixer(Rate);
        var output = new List<float>();
        // Three plays beyond the limit, 50 ms apart, force several takeovers while the one-second
        // clip is still sounding.
        for (int p = 0; p < Mixer.VoicesPerClip + 3; p++)
        {
            mixer.Play(clip, 1f, 1f);
            output.AddRange(Render(mixer, 0.05f));
        }
        // A cut voice would drop the sum by 0.1 × master gain in one sample.
        float largestStep = AudioMeter.LargestStep(output.ToArray(), wrap: false);
        Assert.True(largestStep < 0.01f, $"largest step {largestStep}");
        // One voice over the limit is allowed, since the play pushed out last may still be fading
        // when the count is read.
        Assert.InRange(mixer.ActiveVoices, Mixer.VoicesPerClip, Mixer.VoicesPerClip + 1);
    }

    [Fact]
    public void A_loop_repeats_seamlessly_glides_to_a_new_volume_and_fades_out_when_stopped()
    {
        // 44 whole cycles of 441 Hz (100 samples each): the clip joins itself exactly.
        var samples = new float[4400];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * 441f * i / Rate);
        var clip = new AudioClip("loop", samples);
        var mixer = new Mixer(Rate);
        int id = mixer.StartLoop(clip, 1f, 1f);
        var playing = Render(mixer, 0.35f);                      // three and a half times round
        mixer.SetLoopVolume(id, 0.25f);
        var quieter = Render(mixer, 0.1f);
        mixer.StopLoop(id);
        // The id stops counting as playing at once, though its voice still sounds while it fades
        // in the next render.
        Assert.False(mixer.IsPlaying(id));
        var stopping = Render(mixer, 0.05f);

        // The steepest step of the sine itself: 2π × 441 / 44100 × 0.5 is about 0.031, times the
        // master gain. A click at the join, the volume change or the stop would exceed it.
        float sineStep = 2f * MathF.PI * 441f / Rate * 0.5f * Mixer.MasterGain;
        // Joined into one buffer so that the steps across the borders between renders are measured
        // too.
        var all = playing.Concat(quieter).Concat(stopping).ToArray();
        float step = AudioMeter.LargestStep(all, wrap: false);
        Assert.True(step <= sineStep * 1.01f, $"largest step {step}, the sine's own {sineStep}");
        Assert.InRange(Peak(playing[^4410..]), 0.39f, 0.41f);
        Assert.InRange(Peak(quieter[^2205..]), 0.09f, 0.11f);
        Assert.Equal(0f, Peak(stopping[^1100..])); // 25 ms on: the 4 ms fade and the limiter delay are past
        Assert.Equal(0, mixer.ActiveVoices);
    }

    // One sample of 0.1 and nothing after: where each play starts shows as a lone spike.
    static readonly AudioClip Tick = new("tick", new float[] { 0.1f, 0f, 0f, 0f }) { Staggered = true };

    [Fact]
    public void A_volley_of_staggered_plays_starts_10_to_25_ms_apart_and_other_clips_start_at_once()
    {
        var mixer = new Mixer(Rate);
        for (int g = 0; g < 5; g++) mixer.Play(Tick, 1f, 1f);
        var output = Render(mixer, 0.2f);
        // Keeps only rising edges, so a spike smeared over two samples by the pitch change counts
        // once. The && leaves output[i - 1] unread while output[i] is quiet, which sample 0 has to
        // be.
        var starts = Enumerable.Range(0, output.Length).Where(i => MathF.Abs(output[i]) > 0.01f && MathF.Abs(output[i - 1]) <= 0.01f).ToArray();
        Assert.Equal(5, starts.Length);
        for (int k = 1; k < starts.Length; k++)
            Assert.InRange((starts[k] - starts[k - 1]) / (float)Rate, 0.0099f, 0.0251f);

        // The same samples without the Staggered flag, so any difference in timing comes from the
        // flag.
        var plain = new AudioClip("plain", Tick.Samples);
        for (int g = 0; g < 5; g++) mixer.Play(plain, 1f, 1f);
        var together = Render(mixer, 0.2f);
        var spread = Enumerable.Range(0, together.Length).Where(i => MathF.Abs(together[i]) > 0.01f).ToArray();
        Assert.True(spread[^1] - spread[0] <= Mixer.MaxStartDelaySeconds * Rate + 2, "unstaggered plays keep within a few ms");
    }

    [Fact]
    public void A_row_firing_faster_than_the_gaps_allow_does_not_fall_ever_further_behind()
    {
        var mixer = new Mixer(Rate);
        int perFrame = Rate / 60;
        // Five guns every four frames for ten seconds: 75 plays a second against gaps of 10 ms and more.
        for (int f = 0; f < 600; f++)
        {
            // A volley comes every 67 ms, but five gaps of 17.5 ms, midway between 10 and 25, take
            // 87.5 ms. Unless the wait is bounded, the queue grows with each volley.
            if (f % 4 == 0) for (int g = 0; g < 5; g++) mixer.Play(Tick, 1f, 1f);
            Render(mixer, perFrame / (float)Rate);
        }
        // Within 50 ms of the last volley every play that was waiting has started: none lags behind.
        var after = Render(mixer, 0.1f);
        // The last volley goes in at frame 596 and four frames are rendered after it, so with the
        // 50 ms skipped here the silence must begin about 117 ms after that volley.
        Assert.DoesNotContain(after.Skip(Rate / 20), v => MathF.Abs(v) > 0.01f);
    }

    [Fact]
    public void Loops_dip_a_few_dB_while_shots_sound_and_come_back_after_but_not_under_other_cues()
    {
        var mixer = new Mixer(Rate);
        mixer.Play(Steady("chime", 0.5f, 0.3f), 1f, 1f);
        Render(mixer, 0.1f);
        Assert.Equal(1f, mixer.DuckGain);
        // Lets the 0.3 s chime run out, so that the shot is heard alone.
        Render(mixer, 0.3f);
        // Steady returns a clip without the Staggered flag, so its samples are wrapped in a new
        // clip that has it.
        mixer.Play(new AudioClip("shot", Steady("shot", 0.5f, 0.3f).Samples) { Staggered = true }, 1f, 1f);
        Render(mixer, 0.1f);
        float dipped = AudioLevels.Db(mixer.DuckGain);
        Assert.InRange(dipped, -Mixer.DuckDb - 0.01f, -2f);
        Render(mixer, 2f);
        Assert.True(mixer.DuckGain > 0.98f, $"duck gain {mixer.DuckGain} two seconds after the shot");
    }

    [Fact]
    public void The_limiter_lets_go_over_a_quarter_second_so_a_volley_does_not_pump_the_music()
    {
        var limiter = new Limiter(Rate);
        // Only the gain this leaves behind matters, so the returned samples are dropped. A peak of
        // 3 needs a gain of at most 0.333 to stay within full scale, hence the 0.35 below.
        for (int i = 0; i < Rate / 5; i++) limiter.Next(3f * MathF.Sin(2f * MathF.PI * 220f * i / Rate));
        float held = limiter.Gain;
        for (int i = 0; i < Rate / 10; i++) limiter.Next(0.1f);
        Assert.True(held < 0.35f, $"held gain {held}");
        // 100 ms after the loud part the gain is still well under way, not back within one shot.
        Assert.InRange(limiter.Gain, held, 0.7f);
        for (int i = 0; i < 2 * Rate; i++) limiter.Next(0.1f);
        Assert.True(limiter.Gain > 0.99f);
    }

    [Fact]
    public void The_variants_of_one_cue_share_its_voice_limit()
    {
        // Two clips with different samples but one name: the voices must be counted by name, not
        // by clip object.
        var a = Steady("hit", 0.05f, 1f);
        var b = Steady("hit", 0.04f, 1f);
        var mixer = new Mixer(Rate);
        for (int p = 0; p < Mixer.VoicesPerClip + 4; p++) mixer.Play(p % 2 == 0 ? a : b, 1f, 1f);
        // Gives the voices over the limit time to fade out, so the count below can be exact.
        Render(mixer, 0.05f);
        Assert.Equal(Mixer.VoicesPerClip, mixer.ActiveVoices);
    }

    [Theory]
    [InlineData(-20f, 0f)]       // well under the knee: untouched
    [InlineData(-6f, 0f)]        // the knee's lower edge
    [InlineData(0f, -2f)]        // the knee's upper edge: 3 dB over at 3:1
    [InlineData(9f, -8f)]        // 12 dB over at 3:1
    public void The_bus_compressor_bends_over_a_soft_knee_to_three_to_one(float levelDb, float expectedDb)
    {
        // At 3:1 a level 3 dB over the threshold keeps 1 dB of it and loses 2; 12 dB over keeps 4
        // and loses 8.
        Assert.Equal(expectedDb, BusCompressor.Reduction(levelDb), 3);
        // No corner: the curve's slope runs on smoothly through the knee's edges.
        float step = 0.01f;
        foreach (var edge in new[] { BusCompressor.ThresholdDb - BusCompressor.KneeDb / 2f, BusCompressor.ThresholdDb + BusCompressor.KneeDb / 2f })
        {
            float below = (BusCompressor.Reduction(edge) - BusCompressor.Reduction(edge - step)) / step;
            float above = (BusCompressor.Reduction(edge + step) - BusCompressor.Reduction(edge)) / step;
            // Compares the slope just below the edge with the slope just above it. A hard corner
            // would jump from 0 to about -0.67, which one decimal place is enough to catch.
            Assert.Equal(below, above, 1);
        }
    }

    [Fact]
    public void One_shot_passes_the_bus_compressor_nearly_untouched_and_a_volley_is_held_there_rather_than_in_the_limiter()
    {
        var shots = AudioContent.ShotClips;
        var one = new Mixer(Rate);
        one.Play(shots[0], 1f, 1f);
        float least = 1f;
        // Reads the gain after every 5 ms slice and keeps the lowest, since by the end of the 0.1
        // s the compressor may have recovered.
        for (int i = 0; i < 20; i++) { Render(one, 0.005f); least = MathF.Min(least, one.Compressor.Gain); }
        Assert.True(AudioLevels.Db(least) > -1f, $"a single shot is compressed by {-AudioLevels.Db(least):0.0} dB");

        SoundExport.RenderBurst(SoundExport.BurstGuns, SoundExport.BurstSeconds, 1, out var reduction);
        // Both figures are dB taken off, so the larger one shows which stage does more of the
        // work.
        Assert.True(reduction.Bus > reduction.Mean, $"bus {reduction.Bus:0.0} dB, limiter {reduction.Mean:0.0} dB");
        Assert.True(reduction.Spread < 1f, $"the limiter swings {reduction.Spread:0.0} dB under the burst");
    }
}
