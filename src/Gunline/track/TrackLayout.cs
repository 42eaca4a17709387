using Gunline.Platform.Scene;

namespace Gunline.Track;

/// <summary>The road's measures, for what is laid out beside it (scenery).</summary>
public sealed class TrackLayout : Component
{
    /// <summary>Road ahead of the track's origin along its +z.</summary>
    public float Length;
    /// <summary>Full width across x, rails outside it.</summary>
    public float Width;
}
