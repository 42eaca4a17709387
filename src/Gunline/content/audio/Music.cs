using static Gunline.Content.Audio.Synth;

namespace Gunline.Content.Audio;

/// <summary>
/// The background loop: eight bars at 128 beats a minute (15 s) of drums, a bouncing bass, offbeat
/// chord stabs and a square-wave lead with an echo, over C–G–Am–F. Every note that rings past the
/// end is written on round to the start, so the loop point is a point like any other.
/// </summary>
static class Music
{
    public const float Bpm = 128f;
    public const int Bars = 8;
    public const float Loudness = -16f;
    const float MaxPeak = 0.8f;
    const int StepsPerBar = 16;

    public static float StepSeconds => 60f / Bpm / 4f;
    public static float Seconds => Bars * StepsPerBar * StepSeconds;

    // One chord per bar: its root for the bass and its notes for the stabs (MIDI numbers).
    static readonly int[][] Chords =
    {
        new[] { 48, 60, 64, 67 }, new[] { 43, 59, 62, 67 }, new[] { 45, 60, 64, 69 }, new[] { 41, 60, 65, 69 },
        new[] { 48, 60, 64, 67 }, new[] { 43, 59, 62, 67 }, new[] { 41, 60, 65, 69 }, new[] { 43, 59, 62, 67 },
    };

    // The lead, bar by bar: (step within the bar, length in steps, MIDI note).
    static readonly (int Step, int Length, int Note)[][] Lead =
    {
        new[] { (0, 2, 76), (2, 2, 79), (4, 3, 84), (8, 2, 79), (10, 2, 76), (12, 4, 79) },
        new[] { (0, 2, 74), (2, 2, 79), (4, 3, 83), (8, 2, 81), (10, 2, 79), (12, 4, 74) },
        new[] { (0, 2, 72), (2, 2, 76), (4, 3, 81), (8, 2, 79), (10, 2, 76), (12, 2, 72), (14, 2, 76) },
        new[] { (0, 3, 77), (4, 2, 81), (6, 2, 84), (8, 2, 81), (10, 2, 79), (12, 2, 77), (14, 2, 76) },
        new[] { (0, 2, 76), (2, 2, 79), (4, 2, 84), (6, 2, 88), (8, 2, 86), (10, 2, 84), (12, 4, 79) },
        new[] { (0, 2, 83), (2, 2, 81), (4, 2, 79), (6, 2, 74), (8, 4, 79), (12, 4, 83) },
        new[] { (0, 2, 81), (2, 2, 84), (4, 2, 81), (6, 2, 77), (8, 2, 79), (10, 2, 81), (12, 4, 84) },
        new[] { (0, 4, 83), (4, 4, 86), (8, 2, 83), (10, 2, 79), (12, 4, 74) },
    };

    static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static float[] Make()
    {
        int length = Samples(Seconds);
        var drums = new float[length];
        var bass = new float[length];
        var stabs = new float[length];
        var lead = new float[length];
        float step = StepSeconds;
        var noise = new Noise(0x6A11);

        for (int bar = 0; bar < Bars; bar++)
        {
            for (int s = 0; s < StepsPerBar; s++)
            {
                float at = (bar * StepsPerBar + s) * step;
                if (s % 4 == 0) Add(drums, at, 0.3f, Kick);
                if (s == 4 || s == 12) Add(drums, at, 0.2f, t => Snare(t, ref noise));
                if (s % 2 == 0) Add(drums, at, 0.05f, t => Hat(t, 0.012f, ref noise));
                else if (s % 4 == 2) Add(drums, at, 0.1f, t => Hat(t, 0.04f, ref noise));
            }
            var chord = Chords[bar];
            for (int e = 0; e < 8; e++)
            {
                float at = (bar * StepsPerBar + e * 2) * step;
                float root = Hz(chord[0] + (e % 2 == 1 ? 12 : 0));
                AddNote(bass, at, 1.6f * step, root, Bass);
                if (e % 2 == 1)
                    for (int k = 1; k < chord.Length; k++) AddNote(stabs, at, 0.9f * step, Hz(chord[k]), Stab);
            }
            foreach (var (st, len, note) in Lead[bar])
                AddNote(lead, (bar * StepsPerBar + st) * step, len * step * 0.92f, Hz(note), LeadVoice);
        }

        // A dotted-eighth echo on the lead, read round the loop like the notes.
        int delay = Samples(3f * step);
        var echoed = new float[length];
        for (int i = 0; i < length; i++)
            echoed[i] = lead[i] + 0.35f * lead[(i - delay + length) % length] + 0.12f * lead[(i - 2 * delay + 2 * length) % length];

        var mix = new float[length];
        for (int i = 0; i < length; i++)
            mix[i] = Saturate(0.9f * drums[i] + 0.5f * bass[i] + 0.1f * stabs[i] + 0.28f * echoed[i], 1.2f);
        Level(mix, Loudness, MaxPeak);
        return mix;
    }

    delegate float Sound(float t);
    delegate float Tone(float t, float length, float freq, ref float phase);

    // Writes a sound from a time on, wrapping past the end onto the start.
    static void Add(float[] into, float at, float seconds, Sound sound)
    {
        int start = Samples(at), n = Samples(seconds);
        for (int i = 0; i < n; i++) into[(start + i) % into.Length] += sound(i / (float)Rate);
    }

    static void AddNote(float[] into, float at, float seconds, float freq, Tone tone)
    {
        int start = Samples(at), n = Samples(seconds + Release);
        float phase = 0f;
        for (int i = 0; i < n; i++) into[(start + i) % into.Length] += tone(i / (float)Rate, seconds, freq, ref phase);
    }

    const float Release = 0.03f;

    // Held to its length, then gone in Release: no note ends on a step.
    static float Gate(float t, float length, float attack) =>
        Attack(t, attack) * (t < length ? 1f : MathF.Max(0f, 1f - (t - length) / Release));

    static float Kick(float t)
    {
        float phase = Tau * (45f * t + 75f * 0.03f * (1f - MathF.Exp(-t / 0.03f)));
        float body = MathF.Sin(phase) * MathF.Exp(-t / 0.12f);
        return Saturate(body * Attack(t, 0.001f) * Fade(t, 0.3f), 1.8f);
    }

    static float Snare(float t, ref Noise noise)
    {
        float tone = MathF.Sin(Tau * 190f * t) * MathF.Exp(-t / 0.03f);
        float hiss = noise.Next() * MathF.Exp(-t / 0.05f);
        return (0.5f * tone + 0.6f * hiss) * Attack(t, 0.001f) * Fade(t, 0.2f);
    }

    static float Hat(float t, float decay, ref Noise noise)
    {
        // Noise minus its neighbour: a cheap high-pass that leaves the sizzle.
        float a = noise.Next(), b = noise.Next();
        return 0.5f * (a - b) * MathF.Exp(-t / decay) * Attack(t, 0.0005f) * Fade(t, decay * 4f);
    }

    static float Bass(float t, float length, float freq, ref float phase)
    {
        float step = freq / Rate;
        phase += step;
        if (phase >= 1f) phase -= 1f;
        float saw = 2f * phase - 1f - Blep(phase, step);
        float square = Pulse(phase, step, 0.5f);
        return (0.6f * saw + 0.4f * square) * Gate(t, length, 0.003f) * (0.6f + 0.4f * MathF.Exp(-t / 0.08f));
    }

    static float Stab(float t, float length, float freq, ref float phase)
    {
        float step = freq / Rate;
        phase += step;
        if (phase >= 1f) phase -= 1f;
        return Pulse(phase, step, 0.5f) * Gate(t, length, 0.002f) * MathF.Exp(-t / 0.05f);
    }

    static float LeadVoice(float t, float length, float freq, ref float phase)
    {
        float vibrato = 1f + 0.006f * MathF.Sin(Tau * 5.5f * t) * Attack(t - 0.12f < 0f ? 0f : t - 0.12f, 0.1f);
        float step = freq * vibrato / Rate;
        phase += step;
        if (phase >= 1f) phase -= 1f;
        return Pulse(phase, step, 0.25f) * Gate(t, length, 0.004f) * (0.75f + 0.25f * MathF.Exp(-t / 0.1f));
    }

    // Drums have no held length: they fade over their last 20 % so none is cut.
    static float Fade(float t, float seconds) => MathF.Min(1f, MathF.Max(0f, (seconds - t) / (0.2f * seconds)));
}
