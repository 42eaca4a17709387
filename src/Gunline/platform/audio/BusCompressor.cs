namespace Gunline.Platform.Audio;

/// <summary>
/// A gentle compressor for the effects bus, ahead of the limiter: above its threshold it lowers
/// the level by a ratio, over a soft knee, so a volley of shots is held together here rather than
/// by the limiter, which then only catches what is left and leaves the music underneath alone.
/// Peak-sensing with a quick attack and a quarter-second release, so the gain settles under a
/// volley instead of following each shot.
/// </summary>
public sealed class BusCompressor
{
    public const float ThresholdDb = -3f, Ratio = 3f, KneeDb = 6f;
    public const float AttackSeconds = 0.002f, ReleaseSeconds = 0.25f;

    readonly float _attack, _release;
    float _envelopeDb = -120f;

    public BusCompressor(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        _attack = 1f - MathF.Exp(-1f / (AttackSeconds * sampleRate));
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    /// <summary>The gain applied to the last sample; 1 below the knee.</summary>
    public float Gain { get; private set; } = 1f;

    public float Next(float x)
    {
        float level = MathF.Abs(x);
        float db = level > 1e-6f ? 20f * MathF.Log10(level) : -120f;
        _envelopeDb += (db - _envelopeDb) * (db > _envelopeDb ? _attack : _release);
        Gain = MathF.Pow(10f, Reduction(_envelopeDb) / 20f);
        return x * Gain;
    }

    /// <summary>The gain change in dB (0 or below) for a level in dB: the standard soft-knee curve.</summary>
    public static float Reduction(float levelDb)
    {
        float over = levelDb - ThresholdDb;
        float slope = 1f / Ratio - 1f;
        if (over <= -KneeDb / 2f) return 0f;
        if (over >= KneeDb / 2f) return slope * over;
        float into = over + KneeDb / 2f;
        return slope * into * into / (2f * KneeDb);
    }
}
