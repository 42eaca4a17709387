namespace Gunline.Platform.Audio;

/// <summary>Peak, RMS and loudness of mono samples, as a table row for the sound report.</summary>
public readonly record struct AudioLevels(float Peak, float Rms, float Loudness, float EdgeStep)
{
    public static float Db(float amplitude) => amplitude > 0f ? 20f * MathF.Log10(amplitude) : float.NegativeInfinity;
}

/// <summary>
/// Measures rendered sound. Loudness is K-weighted (a high shelf near 1.5 kHz over a 38 Hz
/// high-pass, as broadcast meters weigh it) and taken over at least 0.4 s, so a short clip reads
/// as one play heard in a momentary window and clips of different lengths compare fairly.
/// </summary>
public static class AudioMeter
{
    public const float MomentarySeconds = 0.4f;

    public static AudioLevels Measure(ReadOnlySpan<float> samples, int sampleRate)
    {
        float peak = 0f;
        double square = 0;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
            square += (double)s * s;
        }
        float rms = samples.Length == 0 ? 0f : (float)Math.Sqrt(square / samples.Length);
        float edge = samples.Length == 0 ? 0f : MathF.Max(MathF.Abs(samples[0]), MathF.Abs(samples[^1]));
        return new AudioLevels(peak, rms, Loudness(samples, sampleRate), edge);
    }

    /// <summary>K-weighted loudness in LUFS (ungated); minus infinity for silence.</summary>
    public static float Loudness(ReadOnlySpan<float> samples, int sampleRate)
    {
        var shelf = Biquad.HighShelf(sampleRate, 1681.97f, 3.9998f, 0.7071752f);
        var highPass = Biquad.HighPass(sampleRate, 38.135f, 0.5003270f);
        double energy = 0;
        foreach (var s in samples)
        {
            double k = highPass.Next(shelf.Next(s));
            energy += k * k;
        }
        double window = Math.Max(samples.Length, MomentarySeconds * sampleRate);
        double mean = energy / window;
        return mean > 0 ? (float)(-0.691 + 10 * Math.Log10(mean)) : float.NegativeInfinity;
    }

    /// <summary>The largest jump between neighbouring samples, the loop seam included when asked.</summary>
    public static float LargestStep(ReadOnlySpan<float> samples, bool wrap)
    {
        float step = 0f;
        for (int i = 1; i < samples.Length; i++) step = MathF.Max(step, MathF.Abs(samples[i] - samples[i - 1]));
        if (wrap && samples.Length > 1) step = MathF.Max(step, MathF.Abs(samples[0] - samples[^1]));
        return step;
    }

    /// <summary>Audio-cookbook biquad in direct form I, in doubles so long files stay exact.</summary>
    struct Biquad
    {
        double _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public double Next(double x)
        {
            double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }

        public static Biquad HighShelf(int rate, double fc, double gainDb, double q)
        {
            double a = Math.Pow(10, gainDb / 40), w = 2 * Math.PI * fc / rate, cos = Math.Cos(w);
            double alpha = Math.Sin(w) / (2 * q), sq = 2 * Math.Sqrt(a) * alpha;
            double a0 = (a + 1) - (a - 1) * cos + sq;
            return new Biquad
            {
                _b0 = a * ((a + 1) + (a - 1) * cos + sq) / a0,
                _b1 = -2 * a * ((a - 1) + (a + 1) * cos) / a0,
                _b2 = a * ((a + 1) + (a - 1) * cos - sq) / a0,
                _a1 = 2 * ((a - 1) - (a + 1) * cos) / a0,
                _a2 = ((a + 1) - (a - 1) * cos - sq) / a0,
            };
        }

        public static Biquad HighPass(int rate, double fc, double q)
        {
            double w = 2 * Math.PI * fc / rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
            double a0 = 1 + alpha;
            return new Biquad
            {
                _b0 = (1 + cos) / 2 / a0,
                _b1 = -(1 + cos) / a0,
                _b2 = (1 + cos) / 2 / a0,
                _a1 = -2 * cos / a0,
                _a2 = (1 - alpha) / a0,
            };
        }
    }
}
