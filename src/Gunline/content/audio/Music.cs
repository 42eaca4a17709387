using static Gunline.Content.Audio.Synth;

namespace Gunline.Content.Audio;

/// <summary>
/// The background loop: 32 bars at 128 beats a minute (60 s) of drums, a bouncing bass, offbeat
/// chord stabs and a square-wave lead with an echo, in four sections: A over C–G–Am–F, B over
/// Am–F–C–G with its own tune and a pushed kick, then A and B again with variations (the A tune
/// an octave up in its second half over sixteenth hats, B with a counter-line), a crash on each
/// section's first beat and a snare fill into the next. No stretch of it repeats before the loop
/// comes round. Every note that rings past the end is written on round to the start, so the loop
/// point is a point like any other; the mix is cut under 35 Hz, which also takes out the offset
/// that lopsided pulse waves leave.
/// </summary>
static class Music
{
    public const float Bpm = 128f;
    public const int Bars = 32;
    public const int SectionBars = 8;
    public const float LowCutHz = 35f;
    public const float Loudness = -16f;
    const float MaxPeak = 0.8f;
    const int StepsPerBar = 16;

    public static float StepSeconds => 60f / Bpm / 4f;
    public static float Seconds => Bars * StepsPerBar * StepSeconds;

    // One chord per bar of a section: its root for the bass and its notes for the stabs (MIDI numbers).
    static readonly int[] C = { 48, 60, 64, 67 }, G = { 43, 59, 62, 67 }, Am = { 45, 60, 64, 69 }, F = { 41, 60, 65, 69 };
    static readonly int[][] ChordsA = { C, G, Am, F, C, G, F, G };
    static readonly int[][] ChordsB = { Am, F, C, G, Am, F, G, G };

    // The A tune, bar by bar: (step within the bar, length in steps, MIDI note).
    static readonly (int Step, int Length, int Note)[][] MelodyA =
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

    // The B tune: longer notes, lower, answering itself every two bars.
    static readonly (int Step, int Length, int Note)[][] MelodyB =
    {
        new[] { (0, 6, 72), (6, 2, 71), (8, 4, 69), (12, 4, 64) },
        new[] { (0, 4, 65), (4, 4, 69), (8, 6, 72), (14, 2, 74) },
        new[] { (0, 6, 76), (6, 2, 74), (8, 4, 72), (12, 4, 67) },
        new[] { (0, 4, 71), (4, 4, 74), (8, 8, 79) },
        new[] { (0, 6, 72), (6, 2, 71), (8, 4, 69), (12, 2, 72), (14, 2, 76) },
        new[] { (0, 4, 77), (4, 4, 76), (8, 4, 72), (12, 4, 69) },
        new[] { (0, 4, 71), (4, 2, 74), (6, 2, 79), (8, 4, 77), (12, 4, 74) },
        new[] { (0, 8, 79), (8, 2, 74), (10, 2, 76), (12, 2, 77), (14, 2, 78) },
    };

    enum Section { A, B, A2, B2 }

    static Section SectionOf(int bar) => (Section)(bar / SectionBars % 4);
    static int BarInSection(int bar) => bar % SectionBars;
    static bool IsB(int bar) => SectionOf(bar) is Section.B or Section.B2;
    static int[] ChordOf(int bar) => (IsB(bar) ? ChordsB : ChordsA)[BarInSection(bar)];

    // The lead of a bar: the section's tune, the A tune an octave up in the second half of A2.
    static IEnumerable<(int Step, int Length, int Note)> LeadOf(int bar)
    {
        int b = BarInSection(bar);
        var section = SectionOf(bar);
        var tune = IsB(bar) ? MelodyB[b] : MelodyA[b];
        int shift = section == Section.A2 && b >= 4 ? 12 : 0;
        foreach (var (st, len, note) in tune) yield return (st, len, note + shift);
    }

    static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static float[] Make()
    {
        int length = Samples(Seconds);
        float[] drums = null!, bass = null!, stabs = null!, lead = null!;
        // The parts share nothing, and start-up waits for the music: make them side by side.
        Parallel.Invoke(
            () => drums = Drums(length),
            () => bass = Bass(length),
            () => stabs = Stabs(length),
            () => lead = Echo(Lead(length)));

        var mix = new float[length];
        float norm = 1f / MathF.Tanh(1.2f);
        for (int i = 0; i < length; i++)
            mix[i] = norm * MathF.Tanh(1.2f * (0.9f * drums[i] + 0.5f * bass[i] + 0.1f * stabs[i] + 0.28f * lead[i]));
        LowCutLoop(mix, LowCutHz);
        Level(mix, Loudness, MaxPeak);
        return mix;
    }

    static float BarStart(int bar, int step) => (bar * StepsPerBar + step) * StepSeconds;

    // Kick on the beat (pushed on the "and" of three in B), snare on two and four, closed hats on
    // the eighths (sixteenths in A2) and an open one on each offbeat; a crash on each section's
    // first beat and a snare fill over the last beat of its last bar. Each hit is made once and
    // laid down where it falls; the noisy ones in a few takes, so the hats do not repeat sample for sample.
    static float[] Drums(int length)
    {
        var drums = new float[length];
        var noise = new Noise(0x6A11);
        var kick = Render(0.3f, Kick);
        var snares = Takes(2, () => Render(0.2f, t => Snare(t, ref noise)));
        var openHats = Takes(2, () => Render(0.16f, t => Hat(t, 0.04f, ref noise)));
        var closedHats = Takes(4, () => Render(0.05f, t => Hat(t, 0.012f, ref noise)));
        var crash = Render(1.2f, t => Hat(t, 0.35f, ref noise) * 0.7f);
        int hit = 0;
        for (int bar = 0; bar < Bars; bar++)
        {
            var section = SectionOf(bar);
            bool lastBar = BarInSection(bar) == SectionBars - 1;
            if (BarInSection(bar) == 0) Add(drums, BarStart(bar, 0), crash);
            for (int s = 0; s < StepsPerBar; s++, hit++)
            {
                float at = BarStart(bar, s);
                if (s % 4 == 0 || (IsB(bar) && s == 10)) Add(drums, at, kick);
                bool fill = lastBar && s >= 12;
                if (s == 4 || s == 12 || fill) Add(drums, at, Quieter(snares[hit % snares.Length], fill && s != 12 ? 0.6f : 1f));
                if (s % 4 == 2) Add(drums, at, openHats[hit % openHats.Length]);
                else if (s % 2 == 0 || section == Section.A2) Add(drums, at, Quieter(closedHats[hit % closedHats.Length], s % 2 == 0 ? 1f : 0.5f));
            }
        }
        return drums;
    }

    static float[] Quieter(float[] sound, float gain)
    {
        if (gain == 1f) return sound;
        var s = new float[sound.Length];
        for (int i = 0; i < s.Length; i++) s[i] = gain * sound[i];
        return s;
    }

    static float[][] Takes(int count, Func<float[]> take)
    {
        var takes = new float[count][];
        for (int i = 0; i < count; i++) takes[i] = take();
        return takes;
    }

    // Eighths on the chord's root, bouncing up an octave on every other one; in B2 the last
    // eighth of each bar walks up to the fifth.
    static float[] Bass(int length)
    {
        var bass = new float[length];
        var made = new Dictionary<(float, float), float[]>();
        for (int bar = 0; bar < Bars; bar++)
            for (int e = 0; e < 8; e++)
            {
                int note = ChordOf(bar)[0] + (e % 2 == 1 ? 12 : 0);
                if (SectionOf(bar) == Section.B2 && e == 7) note = ChordOf(bar)[0] + 7;
                AddNote(bass, made, BarStart(bar, 2 * e), 1.6f * StepSeconds, Hz(note), BassVoice);
            }
        return bass;
    }

    static float[] Stabs(int length)
    {
        var stabs = new float[length];
        var made = new Dictionary<(float, float), float[]>();
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = ChordOf(bar);
            for (int e = 1; e < 8; e += 2)
                for (int k = 1; k < chord.Length; k++)
                    AddNote(stabs, made, BarStart(bar, 2 * e), 0.9f * StepSeconds, Hz(chord[k]), Stab);
            // B2's counter-line: the chord broken upwards in sixteenths over the last beat.
            if (SectionOf(bar) == Section.B2)
                for (int k = 0; k < 4; k++)
                    AddNote(stabs, made, BarStart(bar, 12 + k), 0.8f * StepSeconds, Hz(chord[1 + k % 3] + 12), Stab);
        }
        return stabs;
    }

    static float[] Lead(int length)
    {
        var lead = new float[length];
        var made = new Dictionary<(float, float), float[]>();
        for (int bar = 0; bar < Bars; bar++)
            foreach (var (st, len, note) in LeadOf(bar))
                AddNote(lead, made, BarStart(bar, st), len * StepSeconds * 0.92f, Hz(note), LeadVoice);
        return lead;
    }

    // A dotted-eighth echo, read round the loop like the notes.
    static float[] Echo(float[] dry)
    {
        int length = dry.Length, delay = Samples(3f * StepSeconds);
        var wet = new float[length];
        for (int i = 0; i < length; i++)
            wet[i] = dry[i] + 0.35f * dry[(i - delay + length) % length] + 0.12f * dry[(i - 2 * delay + 2 * length) % length];
        return wet;
    }

    delegate float Sound(float t);
    delegate float Tone(float t, float length, float freq, ref float phase);

    static float[] Render(float seconds, Sound sound)
    {
        var s = new float[Samples(seconds)];
        for (int i = 0; i < s.Length; i++) s[i] = sound(i / (float)Rate);
        return s;
    }

    // Lays a sound down from a time on, wrapping past the end onto the start.
    static void Add(float[] into, float at, float[] sound)
    {
        int start = Samples(at);
        for (int i = 0; i < sound.Length; i++) into[(start + i) % into.Length] += sound[i];
    }

    // A part plays the same few notes over and over: each is made once per part.
    static void AddNote(float[] into, Dictionary<(float, float), float[]> made, float at, float seconds, float freq, Tone tone)
    {
        if (!made.TryGetValue((seconds, freq), out var note))
        {
            note = new float[Samples(seconds + Release)];
            float phase = 0f;
            for (int i = 0; i < note.Length; i++) note[i] = tone(i / (float)Rate, seconds, freq, ref phase);
            made[(seconds, freq)] = note;
        }
        Add(into, at, note);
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

    static float BassVoice(float t, float length, float freq, ref float phase)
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
