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
