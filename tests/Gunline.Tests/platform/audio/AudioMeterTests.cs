using Gunline.Platform.Audio;

namespace Gunline.Tests.Platform.Audio;

/// <summary>The measures the sound checks rest on, against signals whose answer is known.</summary>
public class AudioMeterTests
{
    const int Rate = 44100;

    static float[] Sine(float freq, float amplitude, float phase, float seconds = 0.5f, float offset = 0f)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = offset + amplitude * MathF.Sin(2f * MathF.PI * freq * i / Rate + phase);
        return s;
    }

    [Theory]
    [InlineData(11025f, 0.125f)]   // a quarter of the rate, sampled 45° off its crests: samples at 0.707 of the peak
    [InlineData(1000f, 0f)]       // slow enough that the samples find the crest
    public void True_peak_finds_the_crest_between_samples_where_the_sample_peak_misses_it(float freq, float phaseTurns)
    {
        var s = Sine(freq, 0.8f, 2f * MathF.PI * phaseTurns);
        float samplePeak = s.Max(MathF.Abs);
        float truePeak = AudioMeter.TruePeak(s);
        // Within a quarter of a dB, as broadcast meters are held to at these frequencies.
        Assert.InRange(AudioLevels.Db(truePeak), AudioLevels.Db(0.8f) - 0.25f, AudioLevels.Db(0.8f) + 0.25f);
        if (phaseTurns > 0f) Assert.InRange(samplePeak, 0.55f, 0.58f);
    }

    [Fact]
    public void Band_share_and_offset_read_what_the_signal_holds()
    {
        var presence = Sine(2000f, 0.5f, 0f);
        var body = Sine(100f, 0.5f, 0f);
        var both = presence.Zip(body, (a, b) => a + b).ToArray();
        Assert.True(AudioMeter.BandShare(presence, Rate, 1000f, 5000f) > 0.99);
        Assert.True(AudioMeter.BandShare(body, Rate, 1000f, 5000f) < 0.01);
        Assert.InRange(AudioMeter.BandShare(both, Rate, 1000f, 5000f), 0.45, 0.55);
        Assert.Equal(0.1f, AudioMeter.Dc(Sine(100f, 0.5f, 0f, 1f, offset: 0.1f)), 3);
    }
}
