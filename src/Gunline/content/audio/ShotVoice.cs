using static Gunline.Content.Audio.Synth;

namespace Gunline.Content.Audio;

/// <summary>
/// The gun shot: one layered recipe, played three ways. A short broadband click for the attack;
/// a short body falling from about 175 to 55 Hz through a saturator; a 2–3.5 kHz noise crack
/// with a 4 kHz snap, which is what a small speaker plays and what cuts through the music; a
/// low-passed noise tail for the room. It reaches its loudness by soft-clipping its transient. The variations
/// differ by noise seed and a few percent of pitch and decay, so rapid fire does not sound like a
/// loop, and are matched in loudness so none stands out.
/// </summary>
static class ShotVoice
{
    public const float Seconds = 0.24f;
    public const float Loudness = -15f;   // LUFS over one play
    const float MaxPeak = 0.88f;   // a true peak: −1.1 dBTP

    public readonly record struct Variation(uint Seed, float Pitch, float Decay);

    public static readonly Variation[] Variations =
    {
        new(0x5EED01, 1.00f, 1.00f),
        new(0x5EED02, 1.05f, 0.92f),
        new(0x5EED03, 0.95f, 1.08f),
    };

    /// <summary>The three variations, each brought to the loudness by rounding off its transient, not by turning it down.</summary>
    public static float[][] MakeAll()
    {
        var shots = Array.ConvertAll(Variations, Make);
        foreach (var s in shots)
        {
            LowPass(s, 9000f);
            RemoveDc(s);
            SoftClipToLoudness(s, Loudness, MaxPeak);
        }
        return shots;
    }

    public static float[] Make(Variation v)
    {
        var s = new float[Samples(Seconds)];
        var noise = new Noise(v.Seed);
        var crack = new StateVariable();
        var snap = new StateVariable();
        float tail = 0f, bodyPhase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float n = noise.Next();

            // Click: 2 ms of noise, opened over a third of a millisecond so the first sample is at rest.
            float click = n * Attack(t, 0.0003f) * MathF.Exp(-t / (0.0007f * v.Decay)) * (t < 0.003f ? 1f : 0f);

            // The body holds its low end only briefly: on a small speaker a long low hold is a thud, not a shot.
            float bodyFreq = v.Pitch * (55f + 120f * MathF.Exp(-t / 0.022f));
            bodyPhase += Tau * bodyFreq / Rate;
            if (bodyPhase > Tau) bodyPhase -= Tau;
            float bodyEnv = Attack(t, 0.0015f) * MathF.Exp(-t / (0.035f * v.Decay));
            float body = Saturate(0.9f * MathF.Sin(bodyPhase) * bodyEnv, 3f);

            // The crack carries the shot through: noise rung around 2–3 kHz and a snap near 4 kHz.
            crack.Next(n, v.Pitch * (2000f + 1500f * MathF.Exp(-t / 0.012f)), 0.55f);
            float crackEnv = Attack(t, 0.0005f) * MathF.Exp(-t / (0.022f * v.Decay));
            snap.Next(n, v.Pitch * 4200f, 0.7f);
            float snapEnv = Attack(t, 0.0003f) * MathF.Exp(-t / (0.008f * v.Decay));

            tail += OnePole(300f + 1500f * MathF.Exp(-t / 0.04f)) * (n - tail);
            float tailEnv = Attack(t, 0.004f) * MathF.Exp(-t / (0.06f * v.Decay));

            s[i] = 0.55f * click + 0.7f * body + 2.6f * crack.Band * crackEnv + 1.2f * snap.Band * snapEnv + 0.8f * tail * tailEnv;
        }
        FadeEdges(s, 0.0002f, 0.012f);
        return s;
    }
}
