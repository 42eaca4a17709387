using Gunline.Platform.Audio;

namespace Gunline.Content.Audio;

/// <summary>The small kit every recipe is made of: noise, filters, a saturator, band-limited waves, edge fades and levels.</summary>
static class Synth
{
    public const int Rate = 44100;
    public const float Tau = MathF.PI * 2f;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>The one-pole coefficient for a cutoff in Hz.</summary>
    public static float OnePole(float cutoff) => 1f - MathF.Exp(-Tau * MathF.Min(cutoff, Rate * 0.45f) / Rate);

    /// <summary>Soft saturation: unity slope near zero, a rounded ceiling at ±1, odd harmonics that grow with drive.</summary>
    public static float Saturate(float x, float drive) => MathF.Tanh(drive * x) / MathF.Tanh(drive);

    public static float Attack(float t, float length) => t >= length ? 1f : t / length;

    /// <summary>PolyBLEP correction, which takes the aliasing edge off a naive saw or square.</summary>
    public static float Blep(float phase, float step)
    {
        if (phase < step) { float x = phase / step; return x + x - x * x - 1f; }
        if (phase > 1f - step) { float x = (phase - 1f) / step; return x * x + x + x + 1f; }
        return 0f;
    }

    /// <summary>A band-limited pulse for a phase in [0, 1) advancing by <paramref name="step"/>.</summary>
    public static float Pulse(float phase, float step, float duty)
    {
        float naive = phase < duty ? 1f : -1f;
        float other = phase - duty;
        if (other < 0f) other += 1f;
        return naive + Blep(phase, step) - Blep(other, step);
    }

    /// <summary>Linear fades at both ends, so the clip starts and stops at rest.</summary>
    public static void FadeEdges(float[] s, float fadeInSeconds, float fadeOutSeconds)
    {
        int fadeIn = Math.Max(1, Samples(fadeInSeconds)), fadeOut = Math.Max(1, Samples(fadeOutSeconds));
        for (int i = 0; i < fadeIn && i < s.Length; i++) s[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut && i < s.Length; i++) s[s.Length - 1 - i] *= i / (float)fadeOut;
    }

    /// <summary>Scales to a K-weighted loudness, so clips are matched as they are heard, not by peak.</summary>
    public static void ToLoudness(float[] s, float lufs)
    {
        float now = AudioMeter.Loudness(s, Rate);
        if (!float.IsFinite(now)) return;
        Scale(s, MathF.Pow(10f, (lufs - now) / 20f));
    }

    /// <summary>To a loudness, then down as a whole where that would put a peak past <paramref name="maxPeak"/>.</summary>
    public static void Level(float[] s, float lufs, float maxPeak)
    {
        ToLoudness(s, lufs);
        float peak = Peak(s);
        if (peak > maxPeak) Scale(s, maxPeak / peak);
    }

    /// <summary>
    /// Takes the constant offset out of a one-shot: a gentle high-pass under 20 Hz, then what
    /// mean is left taken away along a Hann window, which is zero at both ends, so the clip still
    /// starts and stops at rest.
    /// </summary>
    public static void RemoveDc(float[] s)
    {
        var hp = new HighPass(20f);
        for (int i = 0; i < s.Length; i++) s[i] = hp.Next(s[i]);
        // The filter's own tail does not end at rest; a short closing fade puts it there.
        FadeEdges(s, 0f, 0.005f);
        RemoveMeanAlongWindow(s);
    }

    /// <summary>What mean is left taken away along a Hann window, so both ends stay where they are.</summary>
    public static void RemoveMeanAlongWindow(float[] s)
    {
        if (s.Length < 3) return;
        double sum = 0, windowSum = 0;
        for (int i = 0; i < s.Length; i++) { sum += s[i]; windowSum += Hann(i, s.Length); }
        double k = sum / windowSum;
        for (int i = 0; i < s.Length; i++) s[i] -= (float)(k * Hann(i, s.Length));
    }

    static double Hann(int i, int n) => 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));

    /// <summary>
    /// A loop through a high-pass at <paramref name="cutoff"/>, run round twice so the filter has
    /// settled into the loop and the seam joins; then its exact mean taken out.
    /// </summary>
    public static void LowCutLoop(float[] s, float cutoff)
    {
        var hp = new HighPass(cutoff);
        for (int i = 0; i < s.Length; i++) hp.Next(s[i]);
        for (int i = 0; i < s.Length; i++) s[i] = hp.Next(s[i]);
        double sum = 0;
        foreach (var v in s) sum += v;
        float mean = (float)(sum / s.Length);
        for (int i = 0; i < s.Length; i++) s[i] -= mean;
    }

    /// <summary>
    /// Brings a clip to a loudness with its peaks rounded off under <paramref name="ceiling"/> (a
    /// true peak, between the samples too) by a soft clipper, rather than scaling the whole clip
    /// down for one transient. The clipper takes a little loudness with it, so it is levelled and
    /// clipped again until both hold; where the rebuilt wave still overshoots between samples, the
    /// clipper's own ceiling is lowered by that much and the clip made again.
    /// </summary>
    public static void SoftClipToLoudness(float[] s, float lufs, float ceiling, float knee = 0.5f)
    {
        var original = (float[])s.Clone();
        float clipAt = ceiling;
        for (int attempt = 0; attempt < 4; attempt++)
        {
            original.CopyTo(s, 0);
            for (int pass = 0; pass < 4; pass++)
            {
                ToLoudness(s, lufs);
                SoftClip(s, clipAt, knee);
            }
            // The clipper rounds the two sides of a lopsided wave unequally, which leaves an offset.
            RemoveMeanAlongWindow(s);
            float truePeak = AudioMeter.TruePeak(s);
            if (truePeak <= ceiling) return;
            clipAt *= ceiling / truePeak;
        }
        Scale(s, ceiling / AudioMeter.TruePeak(s));
    }

    /// <summary>A two-pole low-pass over the whole clip: takes off the top octave a clipper would only make overshoot.</summary>
    public static void LowPass(float[] s, float cutoff)
    {
        var f = HighPass.LowPass(cutoff);
        for (int i = 0; i < s.Length; i++) s[i] = f.Next(s[i]);
    }

    // Straight up to the knee (a share of the ceiling), then a tanh curve that meets the ceiling
    // smoothly: no corner, so no hard-clip buzz.
    static void SoftClip(float[] s, float ceiling, float kneeShare)
    {
        float knee = kneeShare * ceiling, room = ceiling - knee;
        for (int i = 0; i < s.Length; i++)
        {
            float a = MathF.Abs(s[i]);
            if (a <= knee) continue;
            s[i] = MathF.Sign(s[i]) * (knee + room * MathF.Tanh((a - knee) / room));
        }
    }

    /// <summary>A two-pole Butterworth high-pass (the audio cookbook's), in doubles; <see cref="LowPass"/> makes its mirror.</summary>
    public struct HighPass
    {
        double _b0, _b1, _b2, _a1, _a2;
        double _x1, _x2, _y1, _y2;

        public static HighPass LowPass(float cutoff)
        {
            double w = Tau * cutoff / Rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * 0.7071067811865476), a0 = 1 + alpha;
            var f = new HighPass(cutoff);
            f._b0 = (1 - cos) / 2 / a0; f._b1 = (1 - cos) / a0; f._b2 = f._b0;
            f._a1 = -2 * cos / a0; f._a2 = (1 - alpha) / a0;
            return f;
        }

        public HighPass(float cutoff)
        {
            double w = Tau * cutoff / Rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * 0.7071067811865476), a0 = 1 + alpha;
            _b0 = (1 + cos) / 2 / a0; _b1 = -(1 + cos) / a0; _b2 = _b0;
            _a1 = -2 * cos / a0; _a2 = (1 - alpha) / a0;
            _x1 = _x2 = _y1 = _y2 = 0;
        }

        public float Next(float x)
        {
            double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return (float)y;
        }
    }

    public static float Peak(ReadOnlySpan<float> s)
    {
        float peak = 0f;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        return peak;
    }

    public static void Scale(float[] s, float gain)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
    }

    /// <summary>Repeatable white noise in [-1, 1] (xorshift), apart from the game's random source.</summary>
    public struct Noise(uint seed)
    {
        uint _state = seed == 0 ? 1u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }

    /// <summary>A two-pole state-variable filter; its cutoff may change every sample.</summary>
    public struct StateVariable
    {
        float _low, _band;

        /// <summary>Steps the filter; read <see cref="Low"/>, <see cref="Band"/> or the returned high-pass.</summary>
        public float Next(float input, float cutoff, float damping)
        {
            float f = 2f * MathF.Sin(MathF.PI * MathF.Min(cutoff, Rate / 6f) / Rate);
            float high = input - _low - damping * _band;
            _band += f * high;
            _low += f * _band;
            return high;
        }

        public readonly float Low => _low;
        public readonly float Band => _band;
    }
}
