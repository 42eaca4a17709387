namespace Gunline.Platform.Audio;

/// <summary>
/// A look-ahead peak limiter: the output never passes <see cref="Ceiling"/>, however many voices
/// add up. The signal is delayed by the look-ahead; the gain is the smallest gain any sample in
/// that window needs, averaged over a window of the same length, so it ramps down before a peak
/// arrives (no hard corner) and still never exceeds what the peak needs. It recovers slowly, so
/// the low body of a shot is not bent within one cycle.
/// </summary>
public sealed class Limiter
{
    public const float LookAheadSeconds = 0.002f;
    public const float ReleaseSeconds = 0.08f;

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

    public Limiter(int sampleRate, float ceiling = 0.98f)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (!(ceiling > 0f && ceiling <= 1f)) throw new ArgumentOutOfRangeException(nameof(ceiling));
        Ceiling = ceiling;
        int lookAhead = Math.Max(1, (int)MathF.Round(LookAheadSeconds * sampleRate));
        _window = lookAhead + 1;
        _delay = new float[lookAhead];
        _box = new float[_window];
        Array.Fill(_box, 1f);
        _boxSum = _window;
        _minIndex = new long[_window];
        _minValue = new float[_window];
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    public float Ceiling { get; }

    /// <summary>Samples of delay the look-ahead adds.</summary>
    public int Latency => _delay.Length;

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
        float a = MathF.Abs(x);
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
}
