using System.Numerics;
using Gunline.Logistics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using static Gunline.Content.Models.ModelParts;

namespace Gunline.Content.Models;

/// <summary>
/// A belt beside the track from its origin along +z: square belt tiles sharing one arrow texture
/// (one arrow per tile, pointing and scrolling along +z), side rails and legs. Its top lies just
/// under where a riding battery's axis runs.
/// </summary>
internal static class ConveyorModel
{
    public const float Width = 1.2f;
    public const float BeltThickness = 0.1f;
    /// <summary>Height of the belt's top: a battery's axis rides one drum radius above it.</summary>
    public static readonly float TopHeight = MovementOnConveyor.DefaultConveyorXYValues.Y - BatteryModel.Diameter / 2f;

    public static GameObject Build(float length, float scrollSpeed)
    {
        var go = Root("Conveyor");
        int tiles = Math.Max(1, (int)MathF.Round(length / Width));
        float tile = length / tiles;

        var belt = new Material("ConveyorBelt", new Color(0.85f, 0.85f, 0.85f))
        {
            MainTexture = new Texture("ConveyorArrows", TexturePattern.Arrows, new Color(0.95f, 0.75f, 0.12f), new Color(0.13f, 0.13f, 0.15f), 1),
        };
        var m = new ModelBuilder();
        int rail = m.Material("ConveyorRail", new Color(0.55f, 0.57f, 0.6f));
        int leg = m.Material("ConveyorLeg", new Color(0.25f, 0.26f, 0.28f));
        float y = TopHeight - BeltThickness / 2f;
        for (int i = 0; i < 2; i++)
        {
            float x = (i == 0 ? -1f : 1f) * (Width / 2f + 0.05f);
            m.Box(new Vector3(x, TopHeight - 0.02f, length / 2f), new Vector3(0.1f, 0.2f, length), rail);
        }
        for (float z = 0.4f; z < length; z += 3f)
            for (int i = 0; i < 2; i++)
                m.Box(new Vector3((i == 0 ? -1f : 1f) * (Width / 2f), y / 2f, z), new Vector3(0.1f, y, 0.1f), leg);
        m.AddTo(go);

        // The tiles turn half round so the texture's +v (the arrows' way) runs along +z.
        var beltObject = Child(go, "Belt", Vector3.Zero);
        var tileModel = new ModelBuilder(belt);
        for (int i = 0; i < tiles; i++)
            tileModel.Box(new Vector3(0f, y, (i + 0.5f) * tile), new Vector3(Width, BeltThickness, tile), 0, yaw: 180f);
        tileModel.AddTo(beltObject);

        var scroll = go.AddComponent<ConveyorTexture>();
        scroll.conveyorMat = belt;
        scroll.scrollSpeed = scrollSpeed;
        return go;
    }
}
