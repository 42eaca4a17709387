using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Ui;

/// <summary>
/// A text label in the world, drawn at its transform's projected screen position, scaled with
/// distance and its transform's scale; not drawn while its position is behind the camera.
/// </summary>
public sealed class WorldText : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Letter height in world units at scale 1.</summary>
    public float FontSize { get; set; } = 0.5f;

    internal override void EngineEnable() => Engine.Ui.AddWorldText(this);
    internal override void EngineDisable() => Engine.Ui.RemoveWorldText(this);
}
