using static Gunline.Content.Audio.Synth;

namespace Gunline.Content.Audio;

/// <summary>
/// The hits family: what bullets and the rig do to things. Every one is a burst of noise rung
/// through the resonances of its material over a short pitched thump: stone (walls) rings high
/// and dry, wood (stands) in a few hollow modes, an enemy in a thump with a metal ping. The
/// frequent hits are short and come in three takes each (noise seed, a few percent of pitch), and
/// the sound player varies their pitch again per play; the breaks and falls are longer versions
/// of the same material.
/// </summary>
static class Impacts
{
    public const int Takes = 3;
    static readonly float[] TakePitch = { 1f, 1.06f, 0.94f };

    public static float[][] WallHit() => Variants(take => Hit(0.12f, -21f, take,
        thump: 170f, thumpDecay: 0.012f, modes: new[] { (1900f, 0.9f, 0.018f), (3100f, 0.6f, 0.01f) }, noiseDecay: 0.01f));

    public static float[][] StandHit() => Variants(take => Hit(0.14f, -21f, take,
        thump: 140f, thumpDecay: 0.02f, modes: new[] { (520f, 1f, 0.045f), (1180f, 0.6f, 0.03f), (1890f, 0.35f, 0.018f) }, noiseDecay: 0.004f));

    public static float[][] EnemyHit() => Variants(take => Hit(0.15f, -20f, take,
        thump: 210f, thumpDecay: 0.035f, modes: new[] { (1420f, 0.45f, 0.03f), (2260f, 0.3f, 0.02f) }, noiseDecay: 0.008f, thumpFall: 0.45f));

    static readonly float[] ChipFrequencies = { 1600f, 2400f, 3300f, 1100f };

    // Stone bursting: a heavy thump and a shower of chips that thins out over half a second.
    public static float[] WallBreak()
    {
        var s = Hit(0.75f, -17f, 0, thump: 80f, thumpDecay: 0.09f, modes: new[] { (900f, 0.7f, 0.05f), (1900f, 0.5f, 0.03f) }, noiseDecay: 0.04f, normalise: false);
        Grains(s, seed: 0x57043, count: 26, spread: 0.55f, freqs: ChipFrequencies, level: 0.07f);
        return Chimes.Finish(s, -17f, clipTransient: true);
    }

    // Wood giving way: the knock, then a slower, lower knock as the stand drops away.
    public static float[] StandDown()
    {
        var s = Hit(0.6f, -18f, 0, thump: 120f, thumpDecay: 0.05f, modes: new[] { (520f, 1f, 0.06f), (1180f, 0.6f, 0.04f) }, noiseDecay: 0.005f, normalise: false);
        var low = Hit(0.45f, -18f, 1, thump: 70f, thumpDecay: 0.08f, modes: new[] { (350f, 1f, 0.09f), (790f, 0.5f, 0.05f) }, noiseDecay: 0.006f, normalise: false);
        Mix(s, low, at: 0.12f, gain: 0.8f);
        return Chimes.Finish(s, -18f, clipTransient: true);
    }

    // The enemy's last hit and a falling groan under it.
    public static float[] EnemyDown()
    {
        var s = Hit(0.55f, -17f, 0, thump: 180f, thumpDecay: 0.06f, modes: new[] { (1420f, 0.5f, 0.04f), (2260f, 0.3f, 0.03f) }, noiseDecay: 0.01f, thumpFall: 0.5f, normalise: false);
        float phase = 0f;
        var filter = new StateVariable();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float freq = 150f + 450f * MathF.Exp(-t / 0.12f);
            float step = freq / Rate;
            phase += step;
            if (phase >= 1f) phase -= 1f;
            float saw = 2f * phase - 1f - Blep(phase, step);
            filter.Next(saw, 1800f, 0.9f);
            s[i] += 0.35f * filter.Low * Attack(t, 0.01f) * MathF.Exp(-t / 0.15f);
        }
        return Chimes.Finish(s, -17f, clipTransient: true);
    }

    // The rig thrown back: a deep thud and a spring that sags in pitch as it wobbles.
    public static float[] KnockBack()
    {
        var s = Hit(0.5f, -17f, 0, thump: 95f, thumpDecay: 0.07f, modes: new[] { (600f, 0.4f, 0.03f) }, noiseDecay: 0.01f, thumpFall: 0.5f, normalise: false);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // High enough, and driven into a few harmonics, that a phone's speaker plays the spring as well as the thud.
            float freq = (300f + 260f * MathF.Exp(-t / 0.1f)) * (1f + 0.06f * MathF.Sin(Tau * 14f * t));
            phase += Tau * freq / Rate;
            s[i] += 0.4f * Saturate(MathF.Sin(phase), 2.5f) * Attack(t, 0.005f) * MathF.Exp(-t / 0.12f);
        }
        return Chimes.Finish(s, -17f, clipTransient: true);
    }

    static float[][] Variants(Func<int, float[]> take)
    {
        var takes = new float[Takes][];
        for (int i = 0; i < Takes; i++) takes[i] = take(i);
        return takes;
    }

    /// <summary>One impact: a pitched thump, noise rung through a few resonant modes, and the raw noise's first crack.</summary>
    static float[] Hit(float seconds, float loudness, int take, float thump, float thumpDecay,
        (float Freq, float Level, float Decay)[] modes, float noiseDecay, float thumpFall = 0.6f, bool normalise = true)
    {
        float pitch = TakePitch[take % TakePitch.Length];
        var s = new float[Samples(seconds)];
        var noise = new Noise(0x1A2B3u + (uint)take * 7919u);
        var filters = new StateVariable[modes.Length];
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float n = noise.Next();
            phase += Tau * pitch * thump * (thumpFall + (1f - thumpFall) * MathF.Exp(-t / 0.02f)) / Rate;
            float body = MathF.Sin(phase) * Attack(t, 0.001f) * MathF.Exp(-t / thumpDecay);
            float rung = 0f;
            for (int m = 0; m < modes.Length; m++)
            {
                filters[m].Next(n, pitch * modes[m].Freq, 0.12f);
                rung += modes[m].Level * filters[m].Band * MathF.Exp(-t / modes[m].Decay);
            }
            float crack = n * MathF.Exp(-t / noiseDecay) * Attack(t, 0.0004f);
            s[i] = 0.8f * Saturate(body, 1.5f) + 0.5f * rung + 0.25f * crack;
        }
        return normalise ? Chimes.Finish(s, loudness, clipTransient: true) : s;
    }

    // Short chips of rung noise strewn over a stretch, thinning and softening as they go.
    static void Grains(float[] into, uint seed, int count, float spread, float[] freqs, float level)
    {
        var pick = new Noise(seed);
        for (int g = 0; g < count; g++)
        {
            float u = 0.5f + 0.5f * pick.Next();
            float at = 0.02f + spread * u * u;
            float freq = freqs[g % freqs.Length] * (1f + 0.15f * pick.Next());
            float gain = level * (1f - 0.7f * at / (spread + 0.02f)) * (0.6f + 0.4f * MathF.Abs(pick.Next()));
            var noise = new Noise(seed + (uint)g * 31u);
            var filter = new StateVariable();
            int start = Samples(at), length = Samples(0.03f);
            for (int i = 0; i < length && start + i < into.Length; i++)
            {
                float t = i / (float)Rate;
                filter.Next(noise.Next(), freq, 0.2f);
                into[start + i] += gain * filter.Band * Attack(t, 0.0005f) * MathF.Exp(-t / 0.008f);
            }
        }
    }

    static void Mix(float[] into, float[] sound, float at, float gain)
    {
        int start = Samples(at);
        for (int i = 0; i < sound.Length && start + i < into.Length; i++) into[start + i] += gain * sound[i];
    }
}
