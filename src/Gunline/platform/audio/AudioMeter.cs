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

    /// <summary>The mean of the samples: what a clip leaves as a constant offset.</summary>
    public static float Dc(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples) sum += s;
        return samples.Length == 0 ? 0f : (float)(sum / samples.Length);
    }

    public const int TruePeakOversampling = 4;
    const int InterpolatorHalfTaps = 12;
    static readonly float[][] InterpolatorPhases = MakeInterpolator();

    // Windowed-sinc phases for the points between two samples, as a broadcast true-peak meter
    // oversamples; phase 0 is the sample itself.
    static float[][] MakeInterpolator()
    {
        var phases = new float[TruePeakOversampling][];
        for (int p = 0; p < TruePeakOversampling; p++)
        {
            phases[p] = new float[2 * InterpolatorHalfTaps];
            double frac = p / (double)TruePeakOversampling;
            for (int k = 0; k < phases[p].Length; k++)
            {
                double x = k - (InterpolatorHalfTaps - 1) - frac;   // distance from tap k to the point
                double sinc = Math.Abs(x) < 1e-12 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
                double window = 0.5 + 0.5 * Math.Cos(Math.PI * x / InterpolatorHalfTaps);
                phases[p][k] = (float)(sinc * window);
            }
        }
        return phases;
    }

    /// <summary>
    /// The peak between samples as well as on them, 4× oversampled: what a converter's
    /// reconstruction reaches, which a sample peak under full scale can still pass.
    /// </summary>
    public static float TruePeak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        int n = samples.Length;
        for (int i = 0; i < n; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(samples[i]));
            for (int p = 1; p < TruePeakOversampling; p++)
            {
                var taps = InterpolatorPhases[p];
                float y = 0f;
                for (int k = 0; k < taps.Length; k++)
                {
                    int j = i - (InterpolatorHalfTaps - 1) + k;
                    if ((uint)j < (uint)n) y += taps[k] * samples[j];
                }
                peak = MathF.Max(peak, MathF.Abs(y));
            }
        }
        return peak;
    }

    /// <summary>The energy between two frequencies, from the power spectrum of the whole clip.</summary>
    public static double BandEnergy(ReadOnlySpan<float> samples, int sampleRate, float fromHz, float toHz) =>
        Spectrum.Of(samples, sampleRate).Band(fromHz, toHz);

    /// <summary>The share (0..1) of a clip's energy that lies between two frequencies.</summary>
    public static double BandShare(ReadOnlySpan<float> samples, int sampleRate, float fromHz, float toHz) =>
        Spectrum.Of(samples, sampleRate).Share(fromHz, toHz);

    /// <summary>
    /// The one-sided power spectrum of a whole clip (zero-padded FFT), made once and read for as
    /// many bands as asked; it is for measuring, not for play.
    /// </summary>
    public sealed class Spectrum
    {
        readonly double[] _power;
        readonly double _binHz;

        Spectrum(double[] power, double binHz) { _power = power; _binHz = binHz; }

        public static Spectrum Of(ReadOnlySpan<float> samples, int sampleRate)
        {
            int size = 1;
            while (size < samples.Length) size <<= 1;
            var re = new double[size];
            var im = new double[size];
            for (int i = 0; i < samples.Length; i++) re[i] = samples[i];
            Fft(re, im);
            var power = new double[size / 2 + 1];
            for (int k = 0; k < power.Length; k++) power[k] = (re[k] * re[k] + im[k] * im[k]) * (k == 0 || k == size / 2 ? 1 : 2);
            return new Spectrum(power, sampleRate / (double)size);
        }

        public double Band(float fromHz, float toHz)
        {
            double energy = 0;
            for (int k = 0; k < _power.Length; k++)
            {
                double f = k * _binHz;
                if (f >= fromHz && f < toHz) energy += _power[k];
            }
            return energy;
        }

        public double Total
        {
            get
            {
                double energy = 0;
                foreach (var p in _power) energy += p;
                return energy;
            }
        }

        public double Share(float fromHz, float toHz)
        {
            double total = Total;
            return total > 0 ? Band(fromHz, toHz) / total : 0;
        }
    }

    static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j |= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            double wr = Math.Cos(angle), wi = Math.Sin(angle);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = a + len / 2;
                    double tr = re[b] * cr - im[b] * ci, ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr; im[b] = im[a] - ti;
                    re[a] += tr; im[a] += ti;
                    double next = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = next;
                }
            }
        }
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
