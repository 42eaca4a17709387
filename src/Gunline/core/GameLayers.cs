using Gunline.Platform.Physics;

namespace Gunline.Core;

/// <summary>
/// The game's own physics layers: guns, which the hand looks for, the track, gates, which a row
/// search looks for, and shots, which pass through one another: no shot reacts to another, and
/// testing the close-packed streams against each other was most of the contact work.
/// </summary>
public static class GameLayers
{
    public const int Gun = 8;
    public const int Track = 9;
    public const int Gate = 10;
    public const int Shot = 11;

    /// <summary>Gives the game's layers their names in one engine's physics world.</summary>
    public static void Name(PhysicsWorld world)
    {
        world.LayerNames.Define(Gun, "Gun");
        world.LayerNames.Define(Track, "Track");
        world.LayerNames.Define(Gate, "Gate");
        world.LayerNames.Define(Shot, "Shot");
        world.IgnoreLayerCollision(Shot, Shot);
    }
}
