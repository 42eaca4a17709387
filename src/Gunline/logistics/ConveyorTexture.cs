using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;

namespace Gunline.Logistics;

/// <summary>
/// Makes the belt look as if it moves by scrolling its texture. The offset is never wrapped: the
/// texture repeats, so the belt stays continuous.
/// </summary>
public sealed class ConveyorTexture : Component
{
    public const float DefaultScrollSpeed = 0.5f;

    public Material conveyorMat = null!;
    public float scrollSpeed = DefaultScrollSpeed;

    protected internal override void Update() => UpdateConvetorTexture();

    // The scroll is only seen, and a sleeping belt is out of sight: its stripes pause meanwhile.
    protected internal override bool Resting => true;

    public void UpdateConvetorTexture()
    {
        if (conveyorMat is null) return;
        var offset = conveyorMat.MainTextureOffset;
        offset.Y -= scrollSpeed * Engine.Time.DeltaTime;
        conveyorMat.MainTextureOffset = offset;
    }
}
