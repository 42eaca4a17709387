using static Gunline.Content.Audio.Synth;

namespace Gunline.Content.Audio;

/// <summary>
/// The gun shot: one layered recipe, played three ways. A short broadband click for the attack;
/// a body falling from about 180 to 50 Hz through a saturator, whose harmonics keep it audible on
/// small speakers; a 1–3 kHz noise crack; a low-passed noise tail for the room. The variations
/// differ by noise seed and a few percent of pitch and decay, so rapid fire does not sound like a
/// loop, and are matched in loudness so none stands out.
/// </summary>
static class ShotVoice
{
    public const float Seconds = 0.24f;
    public const float Loudness = -15f;   // LUFS over one play
    const float MaxPeak = 0.9f;

    public readonly record struct Variation(uint Seed, float Pitch, float Decay);

    public static readonly Variation[] Variations =
    {
        new(0x5EED01, 1.00f, 1.00f),
        new(0x5EED02, 1.05f, 0.92f),
        new(0x5EED03, 0.95f, 1.08f),
    };

    /// <summary>The three variations, loudness-matched, then scaled together so the loudest peak fits.</summary>
    public static float[][] MakeAll()
    {
        var shots = Array.ConvertAll(Variations, Make);
        float peak = 0f;
        foreach (var s in shots) { ToLoudness(s, Loudness); peak = MathF.Max(peak, Peak(s)); }
        if (peak > MaxPeak)
            foreach (var s in shots) Scale(s, MaxPeak / peak);
        return shots;
    }

    public static float[] Make(Variation v)
    {
        var s = new float[Samples(Seconds)];
        var noise = new Noise(v.Seed);
        var crack = new StateVariable();
        float tail = 0f, bodyPhase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float n = noise.Next();

            // Click: 2 ms of noise, opened over a third of a millisecond so the first sample is at rest.
            float click = n * Attack(t, 0.0003f) * MathF.Exp(-t / (0.0007f * v.Decay)) * (t < 0.003f ? 1f : 0f);

            float bodyFreq = v.Pitch * (50f + 130f * MathF.Exp(-t / 0.028f));
            bodyPhase += Tau * bodyFreq / Rate;
            if (bodyPhase > Tau) bodyPhase -= Tau;
            float bodyEnv = Attack(t, 0.0015f) * MathF.Exp(-t / (0.055f * v.Decay));
            float body = Saturate(0.9f * MathF.Sin(bodyPhase) * bodyEnv, 3f);

            crack.Next(n, v.Pitch * (1200f + 1800f * MathF.Exp(-t / 0.01f)), 0.6f);
            float crackEnv = Attack(t, 0.0005f) * MathF.Exp(-t / (0.014f * v.Decay));

            tail += OnePole(250f + 900f * MathF.Exp(-t / 0.04f)) * (n - tail);
            float tailEnv = Attack(t, 0.004f) * MathF.Exp(-t / (0.07f * v.Decay));

            s[i] = 0.55f * click + 0.75f * body + 0.9f * crack.Band * crackEnv + 0.9f * tail * tailEnv;
        }
        FadeEdges(s, 0.0002f, 0.012f);
        return s;
    }
}
