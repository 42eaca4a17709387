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

public enum LoopType { Restart, Yoyo, Incremental }

/// <summary>How a rotation tween turns: the shortest way, the full difference even beyond 360, or by adding about world or local axes.</summary>
public enum RotateMode { Fast, FastBeyond360, WorldAxisAdd, LocalAxisAdd }

public static class Easing
{
    /// <summary>Eased progress for <paramref name="t"/> in [0, 1].</summary>
    public static float Evaluate(Ease ease, float t) => throw new NotImplementedException();
}
