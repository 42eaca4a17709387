using Gunline.Platform.Physics;

namespace Gunline.Core;

/// <summary>The game's own physics layers: guns, which the hand looks for, and the track.</summary>
public static class GameLayers
{
    public const int Gun = 8;
    public const int Track = 9;

    /// <summary>Gives the game's layers their names in one engine's physics world.</summary>
    public static void Name(PhysicsWorld world)
    {
        world.LayerNames.Define(Gun, "Gun");
        world.LayerNames.Define(Track, "Track");
    }
}
