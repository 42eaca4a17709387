using static Gunline.Content.Audio.Synth;

namespace Gunline.Content.Audio;

/// <summary>
/// The bullet gate's load blip: a tone gliding fast upwards (the gate filling), a tick on its
/// front, and a short low thunk underneath so it has weight beside the shots.
/// </summary>
static class Blip
{
    public const float Seconds = 0.2f;
    public const float Loudness = -17f;

    public static float[] Make()
    {
        var s = new float[Samples(Seconds)];
        var noise = new Noise(0xB11B);
        var tickFilter = new StateVariable();
        float tonePhase = 0f, thunkPhase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;

            float freq = 1500f - 900f * MathF.Exp(-t / 0.018f);
            float step = freq / Rate;
            tonePhase += step;
            if (tonePhase >= 1f) tonePhase -= 1f;
            float tone = Saturate(0.7f * Pulse(tonePhase, step, 0.35f), 1.5f)
                * Attack(t, 0.002f) * MathF.Exp(-t / 0.06f);

            float tick = tickFilter.Next(noise.Next(), 3000f, 0.7f) * MathF.Exp(-t / 0.0012f);

            thunkPhase += Tau * (70f + 60f * MathF.Exp(-t / 0.015f)) / Rate;
            float thunk = MathF.Sin(thunkPhase) * Attack(t, 0.001f) * MathF.Exp(-t / 0.028f);

            s[i] = 0.45f * tone + 0.35f * tick + 0.7f * thunk;
        }
        FadeEdges(s, 0.0003f, 0.015f);
        RemoveDc(s);
        Level(s, Loudness, 0.85f);   // a true peak under −1 dBTP
        return s;
    }
}
