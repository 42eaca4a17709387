namespace Gunline.Platform.Tween;

public enum Ease
{
    Unset, Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    Flash, InFlash, OutFlash, InOutFlash,
}

/// <summary>
/// How loops follow each other: Restart starts every cycle again from the start value; Yoyo plays
/// every second cycle backwards (the ease mirrored in time); Incremental starts every cycle where
/// the last one ended and adds the same change again.
/// </summary>
public enum LoopType { Restart, Yoyo, Incremental }

/// <summary>How a rotation tween turns: the shortest way, the full difference even beyond 360, or by adding about world or local axes.</summary>
public enum RotateMode { Fast, FastBeyond360, WorldAxisAdd, LocalAxisAdd }

/// <summary>
/// The easing curves. Every curve maps 0 to 0 and 1 to 1; Back and Elastic overshoot in between.
/// <see cref="Ease.Unset"/> is OutQuad, the library's default.
///
/// The Flash curves are this library's own: a wave W(t) = sin²(5πt/2) swings the value between
/// start and end five times (peaks at 0.2, 0.6 and 1). Flash is W itself; the others blend W with
/// the plain linear ramp, with a flashing weight of 1 − t (InFlash: flashing at the start, calm at
/// the end), t (OutFlash: calm start, flashing end) and |2t − 1| (InOutFlash: flashing at both ends).
/// </summary>
public static class Easing
{
    const float BackOvershoot = 1.70158f;
    const float BackInOutOvershoot = BackOvershoot * 1.525f;
    const float ElasticPeriodTerm = 2f * MathF.PI / 3f;      // period 0.3
    const float ElasticInOutPeriodTerm = 2f * MathF.PI / 4.5f; // period 0.45
    const float BounceN = 7.5625f;
    const float BounceD = 2.75f;
    const int FlashHalfWaves = 5; // odd, so that the wave ends on 1

    /// <summary>Eased progress for <paramref name="t"/> in [0, 1]; values outside are clamped.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;

            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;

            case Ease.InQuad: return t * t;
            case Ease.Unset:
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;

            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;

            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;

            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;

            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;

            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;

            case Ease.InElastic:
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriodTerm);
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriodTerm) + 1f;
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriodTerm)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriodTerm) / 2f + 1f;

            case Ease.InBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
                {
                    float u = t - 1f;
                    return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
                }
            case Ease.InOutBack:
                {
                    const float c = BackInOutOvershoot;
                    return t < 0.5f
                        ? Pow(2f * t, 2) * ((c + 1f) * 2f * t - c) / 2f
                        : (Pow(2f * t - 2f, 2) * ((c + 1f) * (t * 2f - 2f) + c) + 2f) / 2f;
                }

            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;

            case Ease.Flash: return FlashWave(t);
            case Ease.InFlash: return Blend(t, FlashWave(t), 1f - t);
            case Ease.OutFlash: return Blend(t, FlashWave(t), t);
            case Ease.InOutFlash: return Blend(t, FlashWave(t), MathF.Abs(2f * t - 1f));

            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }

    public static bool IsDefined(Ease ease) => (uint)ease <= (uint)Ease.InOutFlash;

    static float OutBounce(float t)
    {
        if (t < 1f / BounceD) return BounceN * t * t;
        if (t < 2f / BounceD) { t -= 1.5f / BounceD; return BounceN * t * t + 0.75f; }
        if (t < 2.5f / BounceD) { t -= 2.25f / BounceD; return BounceN * t * t + 0.9375f; }
        t -= 2.625f / BounceD;
        return BounceN * t * t + 0.984375f;
    }

    static float FlashWave(float t)
    {
        float s = MathF.Sin(FlashHalfWaves * MathF.PI * t / 2f);
        return s * s;
    }

    static float Blend(float ramp, float wave, float waveWeight) => ramp + (wave - ramp) * waveWeight;

    static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }
}
