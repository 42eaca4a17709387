namespace Gunline.Platform.Audio;

/// <summary>
/// A look-ahead true-peak limiter: the output never passes <see cref="Ceiling"/>, however many
/// voices add up, and neither does the wave a converter rebuilds between the samples (each
/// sample's need is taken from its peak 4× oversampled). The signal is delayed by the look-ahead;
/// the gain is the smallest gain any sample in that window needs, averaged over a window of the
/// same length, so it ramps down before a peak arrives (no hard corner) and still never exceeds
/// what the peak needs. It recovers over a quarter second, so a volley of shots holds the gain
/// steady instead of pumping the music with every shot.
/// </summary>
public sealed class Limiter
{
    public const float LookAheadSeconds = 0.002f;
    public const float ReleaseSeconds = 0.25f;
    /// <summary>−1.4 dBFS: a little under the −1 dBTP a release is held to, for the short interpolator's error.</summary>
    public const float DefaultCeiling = 0.85f;

    // Four samples either side estimate the points between two samples (a quarter, a half and
    // three quarters on); the estimate runs four samples behind the input.
    const int HalfTaps = 4;
    static readonly float[][] Between = MakeBetween();
    readonly float[] _history = new float[2 * HalfTaps];
    int _historyHead;

    readonly float[] _delay;       // the last LookAhead inputs
    readonly float[] _box;         // the window minima averaged into the gain
    readonly long[] _minIndex;     // monotonic queue over the last _window needs, smallest first
    readonly float[] _minValue;
    readonly float _release;
    readonly int _window;
    int _delayHead, _boxHead, _minFront, _minCount;
    long _n;
    double _boxSum;
    float _gain = 1f;

    public Limiter(int sampleRate, float ceiling = DefaultCeiling)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (!(ceiling > 0f && ceiling <= 1f)) throw new ArgumentOutOfRangeException(nameof(ceiling));
        Ceiling = ceiling;
        int lookAhead = Math.Max(1, (int)MathF.Round(LookAheadSeconds * sampleRate));
        _window = lookAhead + 1;
        _delay = new float[lookAhead];
        _latency = lookAhead + HalfTaps;
        _box = new float[_window];
        Array.Fill(_box, 1f);
        _boxSum = _window;
        _minIndex = new long[_window];
        _minValue = new float[_window];
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    public float Ceiling { get; }

    /// <summary>Samples of delay the look-ahead adds.</summary>
    public int Latency => _latency;
    readonly int _latency;

    /// <summary>The gain applied to the last sample; 1 when nothing is being held down.</summary>
    public float Gain => _gain;

    public void Process(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Next(samples[i]);
    }

    // The sample that leaves now entered Latency samples ago. Every minimum in the box window was
    // taken over a window that holds that sample, so their average is no more than the gain it needs.
    public float Next(float x)
    {
        if (!float.IsFinite(x)) x = 0f;
        _history[_historyHead] = x;
        _historyHead = (_historyHead + 1) % _history.Length;
        // The oldest half of the history ends in the sample now measured; the points after it lean on both halves.
        x = _history[(_historyHead + HalfTaps - 1) % _history.Length];
        float a = MathF.Abs(x);
        foreach (var taps in Between)
        {
            float y = 0f;
            for (int k = 0; k < taps.Length; k++) y += taps[k] * _history[(_historyHead + k) % _history.Length];
            a = MathF.Max(a, MathF.Abs(y));
        }
        float need = a > Ceiling ? Ceiling / a : 1f;

        int cap = _minValue.Length;
        while (_minCount > 0 && _minValue[(_minFront + _minCount - 1) % cap] >= need) _minCount--;
        if (_minCount > 0 && _minIndex[_minFront] <= _n - _window) { _minFront = (_minFront + 1) % cap; _minCount--; }
        int back = (_minFront + _minCount) % cap;
        _minIndex[back] = _n;
        _minValue[back] = need;
        _minCount++;
        float windowMin = _minValue[_minFront];

        _boxSum += windowMin - _box[_boxHead];
        _box[_boxHead] = windowMin;
        _boxHead = (_boxHead + 1) % _window;

        float delayed = _delay[_delayHead];
        _delay[_delayHead] = x;
        _delayHead = (_delayHead + 1) % _delay.Length;
        _n++;

        float average = MathF.Min((float)(_boxSum / _window), 1f);
        _gain = MathF.Min(average, _gain + (1f - _gain) * _release);
        // The running sum can round a hair above the true minimum; the clamp takes that hair off.
        return Math.Clamp(delayed * _gain, -Ceiling, Ceiling);
    }

    static float[][] MakeBetween()
    {
        var phases = new float[3][];
        for (int p = 0; p < 3; p++)
        {
            float frac = (p + 1) / 4f, sum = 0f;
            phases[p] = new float[2 * HalfTaps];
            for (int k = 0; k < phases[p].Length; k++)
            {
                float d = k - (HalfTaps - 1) - frac;
                float sinc = MathF.Sin(MathF.PI * d) / (MathF.PI * d);
                float window = 0.5f + 0.5f * MathF.Cos(MathF.PI * d / HalfTaps);
                sum += phases[p][k] = sinc * window;
            }
            for (int k = 0; k < phases[p].Length; k++) phases[p][k] /= sum;
        }
        return phases;
    }
}
