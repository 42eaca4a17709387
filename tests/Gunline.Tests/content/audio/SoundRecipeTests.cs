using Gunline.Content;
using Gunline.Content.Tools;
using Gunline.Core;
using Gunline.Platform.Audio;

namespace Gunline.Tests.Content.Audio;

/// <summary>The synthesised clips, measured as rendered.</summary>
public class SoundRecipeTests
{
    const int Rate = AudioContent.SampleRate;

    static AudioClip Clip(string key) => AudioContent.AllClips.Single(c => c.Name == key);

    // Magnitude of one frequency over a stretch of samples (a single DFT bin).
    static double Level(float[] s, float freq, float from, float to)
    {
        double re = 0, im = 0;
        int a = (int)(from * Rate), b = (int)(to * Rate);
        for (int i = a; i < b; i++)
        {
            double w = 2 * Math.PI * freq * i / Rate;
            re += s[i] * Math.Cos(w);
            im += s[i] * Math.Sin(w);
        }
        return Math.Sqrt(re * re + im * im) / (b - a);
    }

    [Fact]
    public void The_three_shots_are_one_family_within_a_decibel_and_a_half_of_loudness()
    {
        var loudness = new[] { "SoundShoot1", "SoundShoot2", "SoundShoot3" }
            .Select(k => AudioMeter.Loudness(Clip(k).Samples, Rate)).ToArray();
        Assert.True(loudness.Max() - loudness.Min() <= 1.5f, $"shot loudness {string.Join(", ", loudness)} LUFS");

        // One family: the same length, and a body that falls from high to low in each.
        Assert.Single(new[] { "SoundShoot1", "SoundShoot2", "SoundShoot3" }.Select(k => Clip(k).Samples.Length).Distinct());
        foreach (var k in new[] { "SoundShoot1", "SoundShoot2", "SoundShoot3" })
        {
            var s = Clip(k).Samples;
            Assert.True(Level(s, 150f, 0f, 0.03f) > Level(s, 50f, 0.15f, 0.2f), $"{k}'s body does not fall");
        }
    }

    [Fact]
    public void The_bell_dims_its_upper_partials_first_and_rings_out_before_its_end()
    {
        var s = Clip("SoundLoadBattery").Samples;
        double lowEarly = Level(s, 1760f, 0f, 0.03f), lowLate = Level(s, 1760f, 0.1f, 0.13f);
        double highEarly = Level(s, 1760f * 5.404f, 0f, 0.03f), highLate = Level(s, 1760f * 5.404f, 0.1f, 0.13f);
        Assert.True(highLate / highEarly < 0.5 * (lowLate / lowEarly), "the upper partial must die sooner than the fundamental");
        Assert.NotEqual(0, highEarly, 3); // the strike is bright

        // The ring is some 40 dB down before the closing fade, so the fade does not cut it.
        var head = AudioMeter.Measure(s.AsSpan(0, Rate / 50), Rate);
        var end = AudioMeter.Measure(s.AsSpan(s.Length - Rate / 50 - Rate / 100, Rate / 50), Rate);
        Assert.True(AudioLevels.Db(end.Rms) < AudioLevels.Db(head.Rms) - 35f, $"ring at the end {AudioLevels.Db(end.Rms)} dB");
    }

    [Fact]
    public void The_gate_blip_glides_upwards_over_a_low_thunk()
    {
        var s = Clip("SoundBulletGateLoad").Samples;
        Assert.True(Level(s, 650f, 0f, 0.012f) > Level(s, 650f, 0.06f, 0.08f));
        Assert.True(Level(s, 1500f, 0.06f, 0.08f) > Level(s, 1500f, 0f, 0.012f));
        Assert.True(Level(s, 100f, 0f, 0.03f) > 0.02, "no thunk");
    }

    [Fact]
    public void The_music_runs_a_minute_before_any_stretch_of_it_repeats_and_joins_without_a_step()
    {
        var music = Clip(AudioManager.MusicKey);
        Assert.True(music.Length >= 60f, $"the loop is {music.Length} s");
        var s = music.Samples;
        float seam = MathF.Abs(s[0] - s[^1]);
        // A join no rougher than the music itself, and well under 5 % of full scale.
        float typical = AudioMeter.LargestStep(s, wrap: false);
        Assert.True(seam < 0.05f && seam <= typical, $"seam step {seam}, largest inner step {typical}");
        var levels = AudioMeter.Measure(s, Rate);
        Assert.InRange(levels.Peak, 0.2f, 0.9f);

        // No 15 s stretch starting on a bar comes back sample for sample before the loop does:
        // each is compared with every other, round the loop point.
        int bar = (int)MathF.Round(16 * Rate * 60f / 128f / 4f), window = 8 * bar, bars = s.Length / bar;
        for (int a = 0; a < bars; a++)
            for (int b = a + 1; b < bars; b++)
                Assert.False(Same(s, a * bar, b * bar, window), $"bars {a} and {b} start the same 15 s");

        // The lead's first note, E, stands far above the F a semitone up, which the key never plays in the first bar.
        Assert.True(Level(s, 659.26f, 0f, 1.875f) > 10 * Level(s, 698.46f, 0f, 1.875f), "no lead on E");
    }

    static bool Same(float[] s, int a, int b, int length)
    {
        for (int i = 0; i < length; i++)
            if (MathF.Abs(s[(a + i) % s.Length] - s[(b + i) % s.Length]) > 1e-3f) return false;
        return true;
    }

    [Fact]
    public void No_clip_leaves_an_offset_or_passes_minus_1_dBTP_and_the_music_has_nothing_under_its_bass()
    {
        foreach (var clip in AudioContent.AllClips)
        {
            float dc = AudioMeter.Dc(clip.Samples);
            Assert.True(MathF.Abs(dc) <= 0.002f, $"{clip.Name} has a DC offset of {dc}");
            float truePeak = AudioLevels.Db(AudioMeter.TruePeak(clip.Samples));
            Assert.True(truePeak <= -1f, $"{clip.Name} reaches {truePeak:0.00} dBTP");
        }
        var music = Clip(AudioManager.MusicKey).Samples;
        double rumble = AudioMeter.BandShare(music, Rate, 0f, 20f);
        Assert.True(rumble < 0.001, $"{rumble:P2} of the music's energy lies under 20 Hz");
    }

    [Fact]
    public void Shots_carry_their_crack_within_15_dB_of_the_body_at_their_loudness_under_minus_1_dBTP()
    {
        foreach (var shot in AudioContent.ShotClips)
        {
            var (_, overBody) = SoundExport.Bands(shot.Samples);
            Assert.True(overBody >= -15, $"{shot.Name}: 1-5 kHz lies {overBody:0.0} dB under the body");
            Assert.InRange(AudioMeter.Loudness(shot.Samples, Rate), -16f, -14f);
            Assert.True(AudioLevels.Db(AudioMeter.TruePeak(shot.Samples)) <= -1f, $"{shot.Name} true peak");
        }
    }

    [Fact]
    public void Hits_come_short_in_takes_that_differ_and_every_cue_sits_between_the_music_and_the_shots()
    {
        foreach (var cue in AudioContent.Cues.Where(c => c.Length > 1))
        {
            Assert.InRange(cue[0].Length, 0.05f, 0.2f); // short: they come many at a time
            for (int a = 0; a < cue.Length; a++)
                for (int b = a + 1; b < cue.Length; b++)
                    Assert.NotEqual(cue[a].Samples, cue[b].Samples);
            Assert.True(cue[0].MinInterval > 0f && cue[0].PitchSpread > 0f, $"{cue[0].Name} must be guarded and varied");
        }
        // No cue stands out over the shots, none is lost under the music.
        foreach (var cue in AudioContent.Cues)
            Assert.InRange(AudioMeter.Loudness(cue[0].Samples, Rate), -25f, -14f);
    }
}
