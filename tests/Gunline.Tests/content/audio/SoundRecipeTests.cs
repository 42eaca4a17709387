using Gunline.Content;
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
    public void The_music_loops_for_8_to_16_seconds_and_joins_without_a_step()
    {
        var music = Clip(AudioManager.MusicKey);
        Assert.InRange(music.Length, 8f, 16f);
        var s = music.Samples;
        float seam = MathF.Abs(s[0] - s[^1]);
        // A join no rougher than the music itself, and well under 5 % of full scale.
        float typical = AudioMeter.LargestStep(s, wrap: false);
        Assert.True(seam < 0.05f && seam <= typical, $"seam step {seam}, largest inner step {typical}");
        var levels = AudioMeter.Measure(s, Rate);
        Assert.InRange(levels.Peak, 0.2f, 0.9f);

        // The lead's first note, E, stands far above the F a semitone up, which the key never plays in the first bar.
        Assert.True(Level(s, 659.26f, 0f, 1.875f) > 10 * Level(s, 698.46f, 0f, 1.875f), "no lead on E");
    }
}
