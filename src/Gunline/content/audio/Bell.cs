using static Gunline.Content.Audio.Synth;

namespace Gunline.Content.Audio;

/// <summary>
/// The battery's chime: one light strike on a small bell. Its partials are inharmonic, as a
/// struck bar's are, and the higher a partial the sooner it dies, so the strike is bright and the
/// ring mellow. The clip lasts until the ring is some 40 dB down, so the closing fade cuts nothing.
/// </summary>
static class Bell
{
    public const float Seconds = 0.5f;
    public const float Loudness = -18f;
    const float Fundamental = 1760f;

    static readonly (float Ratio, float Level, float Decay)[] Partials =
    {
        (1.000f, 1.00f, 0.095f),
        (1.002f, 0.45f, 0.090f),   // a hair sharp: the slow beat of a real bell
        (2.756f, 0.50f, 0.045f),
        (5.404f, 0.28f, 0.022f),
        (8.933f, 0.14f, 0.012f),
    };

    public static float[] Make()
    {
        var s = new float[Samples(Seconds)];
        var noise = new Noise(0xBE11);
        var strike = new StateVariable();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float ring = 0f;
            foreach (var (ratio, level, decay) in Partials)
                ring += level * MathF.Sin(Tau * Fundamental * ratio * t) * MathF.Exp(-t / decay);
            float tick = strike.Next(noise.Next(), 6000f, 0.8f) * MathF.Exp(-t / 0.0015f);
            s[i] = (ring + 0.3f * tick) * Attack(t, 0.001f);
        }
        FadeEdges(s, 0.0005f, 0.01f);
        RemoveDc(s);
        Level(s, Loudness, 0.85f);   // a true peak under −1 dBTP
        return s;
    }
}
