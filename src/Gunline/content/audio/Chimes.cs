using static Gunline.Content.Audio.Synth;

namespace Gunline.Content.Audio;

/// <summary>
/// The good-news-and-bad-news family: gates, money, the era change, the finish line and the win,
/// all struck on one soft mallet (a sine with a little of its octave and twelfth, a short tick on
/// the front). A gain climbs a major triad, a loss falls through a minor one, so the two read
/// apart at once; the bigger the moment, the more notes and the longer the ring.
/// </summary>
static class Chimes
{
    const float C5 = 523.25f, Eb5 = 622.25f, E5 = 659.26f, G5 = 783.99f, Bb4 = 466.16f,
        B5 = 987.77f, C6 = 1046.5f, E6 = 1318.5f, G6 = 1568f, C7 = 2093f;

    public readonly record struct Note(float At, float Freq, float Level, float Decay);

    public static float[] GateUp() => Strike(0.45f, -17f,
        new(0f, C5, 0.8f, 0.12f), new(0.06f, E5, 0.9f, 0.12f), new(0.12f, G5, 1f, 0.18f), new(0.12f, C6, 0.35f, 0.18f));

    // Duller than the gain: the loss is struck softer (less octave) and falls to a low B flat.
    public static float[] GateDown() => Strike(0.5f, -18f,
        new(0f, G5, 1f, 0.1f), new(0.07f, Eb5, 0.9f, 0.1f), new(0.14f, C5, 0.85f, 0.12f), new(0.21f, Bb4, 0.8f, 0.18f));

    // Two notes a fourth apart, the second left to ring: the classic pickup figure.
    public static float[] Money() => Strike(0.4f, -19f,
        new(0f, B5, 0.7f, 0.05f), new(0.055f, E6, 1f, 0.16f));

    // A whole rising arpeggio over two octaves with a held top: the packs jump to a new era.
    public static float[] EraUp() => Strike(1.1f, -16f,
        new(0f, C5, 0.6f, 0.2f), new(0.07f, E5, 0.65f, 0.2f), new(0.14f, G5, 0.7f, 0.2f), new(0.21f, C6, 0.8f, 0.25f),
        new(0.28f, E6, 0.85f, 0.3f), new(0.35f, G6, 0.9f, 0.35f), new(0.35f, C6, 0.5f, 0.4f), new(0.42f, C7, 0.6f, 0.3f));

    // The whole chord at once, twice, like a bell over the line.
    public static float[] FinishLine() => Strike(0.9f, -17f,
        new(0f, C5, 0.7f, 0.25f), new(0f, E5, 0.6f, 0.25f), new(0f, G5, 0.6f, 0.25f),
        new(0.16f, C6, 0.8f, 0.35f), new(0.16f, E6, 0.5f, 0.3f), new(0.16f, G6, 0.4f, 0.3f));

    // Up the triad and onto a held high chord: the level is won.
    public static float[] Win() => Strike(1.9f, -15f,
        new(0f, G5, 0.6f, 0.12f), new(0.1f, C6, 0.7f, 0.12f), new(0.2f, E6, 0.75f, 0.14f),
        new(0.32f, C6, 0.8f, 0.6f), new(0.32f, E6, 0.7f, 0.6f), new(0.32f, G6, 0.7f, 0.55f), new(0.32f, C7, 0.35f, 0.45f),
        new(0.32f, C5, 0.5f, 0.5f));

    public static float[] Strike(float seconds, float loudness, params Note[] notes)
    {
        var s = new float[Samples(seconds)];
        var noise = new Noise(0xC41E);
        var tick = new StateVariable();
        foreach (var n in notes)
        {
            int start = Samples(n.At);
            for (int i = start; i < s.Length; i++)
            {
                float t = (i - start) / (float)Rate;
                float env = Attack(t, 0.002f) * MathF.Exp(-t / n.Decay);
                if (env < 1e-5f && t > 0.01f) break;
                float w = Tau * n.Freq * t;
                // The upper partials die twice and three times as fast, so the strike is bright and the ring round.
                float tone = MathF.Sin(w) + 0.25f * MathF.Sin(2f * w) * MathF.Exp(-t / (0.5f * n.Decay))
                    + 0.08f * MathF.Sin(3f * w) * MathF.Exp(-t / (0.3f * n.Decay));
                float click = 0f;
                if (t < 0.004f)
                {
                    tick.Next(noise.Next(), 5000f, 0.8f);
                    click = tick.Band * MathF.Exp(-t / 0.001f);
                }
                s[i] += n.Level * (tone * env + 0.2f * click);
            }
        }
        return Finish(s, loudness);
    }

    /// <summary>Every cue ends the same way: edges faded, no offset, matched in loudness, peaks in reach.</summary>
    /// <summary>
    /// Every cue ends the same way: edges faded, no offset, matched in loudness with its peaks in
    /// reach; a percussive one (<paramref name="clipTransient"/>) gets there by rounding off its
    /// first crack rather than by being turned down for it.
    /// </summary>
    public static float[] Finish(float[] s, float loudness, float maxPeak = 0.8f, bool clipTransient = false)
    {
        // The last 15 % fades, so a ring still sounding is let down, not cut.
        FadeEdges(s, 0.0005f, MathF.Max(0.02f, 0.15f * s.Length / Rate));
        RemoveDc(s);
        // A high knee: only the loudest crack of a hit is rounded, the ring underneath stays clean.
        if (clipTransient) SoftClipToLoudness(s, loudness, maxPeak, knee: 0.75f);
        else Level(s, loudness, maxPeak);
        return s;
    }
}
