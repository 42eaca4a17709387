using static Gunline.Content.Audio.Synth;

namespace Gunline.Content.Audio;

/// <summary>
/// The screen's family: soft triangle blips, quieter than anything on the track. A click is one
/// short high blip; a purchase two bright notes up with a sparkle of noise; a refusal two low,
/// slightly buzzing notes down, so "no" is heard without being harsh.
/// </summary>
static class UiCues
{
    public static float[] Click() => Blips(0.07f, -24f, 0f, (0f, 1760f, 0.015f, 1f));

    public static float[] Buy()
    {
        var s = Blips(0.4f, -19f, 0f, (0f, 1318.5f, 0.05f, 0.8f), (0.07f, 1975.5f, 0.14f, 1f));
        var noise = new Noise(0xB0B);
        var filter = new StateVariable();
        int start = Samples(0.07f);
        for (int i = start; i < s.Length; i++)
        {
            float t = (i - start) / (float)Rate;
            s[i] += 0.08f * filter.Next(noise.Next(), 6000f, 0.6f) * Attack(t, 0.003f) * MathF.Exp(-t / 0.06f);
        }
        return Chimes.Finish(s, -19f);
    }

    public static float[] Refused() => Blips(0.32f, -21f, 0.35f, (0f, 311.13f, 0.06f, 1f), (0.12f, 233.08f, 0.09f, 1f));

    /// <summary>Triangle blips with a little of a square mixed in by <paramref name="buzz"/>.</summary>
    static float[] Blips(float seconds, float loudness, float buzz, params (float At, float Freq, float Decay, float Level)[] notes)
    {
        var s = new float[Samples(seconds)];
        foreach (var (at, freq, decay, level) in notes)
        {
            int start = Samples(at);
            float phase = 0f, step = freq / Rate;
            for (int i = start; i < s.Length; i++)
            {
                float t = (i - start) / (float)Rate;
                phase += step;
                if (phase >= 1f) phase -= 1f;
                float triangle = 1f - 4f * MathF.Abs(phase - 0.5f);
                float square = Pulse(phase, step, 0.5f);
                float env = Attack(t, 0.002f) * MathF.Exp(-t / decay);
                s[i] += level * env * ((1f - buzz) * triangle + buzz * 0.5f * square);
            }
        }
        return Chimes.Finish(s, loudness, 0.7f);
    }
}
