/*
 * Describes five gun models as data: each method registers materials on a new ModelBuilder, adds
 * shapes that refer to them by the returned index, and wraps the builder in a GunDesign with
 * muzzle and grip points. Nothing is put into a scene here; that is left to whoever uses the
 * design. The guns share one frame, with the barrel along +z, the stock toward -z and y up. The
 * methods keep no state and can be called in any order. The Muzzle values are typed by hand to
 * match the barrel's front end, so the two must be edited together.
 */
using System.Numerics;
using Gunline.Platform.Rendering;
using Gunline.Rig;
using static Gunline.Content.Models.ModelParts;

namespace Gunline.Content.Models;

/// <summary>The five older gun models: muzzle-loaders, the revolver and the first repeating rifles.</summary>
static partial class GunEras
{
    /// <summary>
    /// The barrel is centred at z 0.22 and is 1.14 long, so it ends at 0.22 + 0.57 = 0.79, the
    /// Muzzle value below. The wooden fore-end stops at 0.57 and leaves the last 0.22 of the barrel
    /// bare.
    /// </summary>
    public static GunDesign Flintlock()
    {
        var m = new ModelBuilder();
        // Material returns an index that is valid only for this builder, so these numbers must not
        // be used on another one.
        int wood = m.Material("FlintlockWalnut", new Color(0.42f, 0.24f, 0.11f));
        int iron = m.Material("FlintlockIron", new Color(0.28f, 0.28f, 0.30f));
        int brass = m.Material("FlintlockBrass", new Color(0.86f, 0.66f, 0.22f));
        int flint = m.Material("Flint", new Color(0.58f, 0.56f, 0.50f));
        // A negative pitch lowers the -z end of a part, which gives the stock its drop. The butt
        // plate uses the same -8 degrees so that it stays flat against the stock's end. The lock
        // parts sit only on the +x side.
        m.Box(V(0, -0.07f, -0.46f), V(0.085f, 0.17f, 0.30f), wood, pitch: -8f)
         .Box(V(0, -0.03f, -0.22f), V(0.065f, 0.08f, 0.20f), wood)
         .Box(V(0, -0.005f, 0.22f), V(0.07f, 0.055f, 0.70f), wood)
         .TubeZ(V(0, 0.03f, 0.22f), 0.032f, 1.14f, iron)
         .TubeZ(V(0, -0.022f, 0.36f), 0.012f, 0.70f, iron)
         .Box(V(0.04f, 0.02f, -0.09f), V(0.012f, 0.05f, 0.13f), brass)
         .Box(V(0.045f, 0.065f, -0.13f), V(0.012f, 0.05f, 0.022f), iron, pitch: -25f)
         .Box(V(0.045f, 0.092f, -0.12f), V(0.012f, 0.015f, 0.02f), flint)
         .Box(V(0.045f, 0.055f, -0.06f), V(0.012f, 0.045f, 0.015f), brass)
         .Box(V(0, -0.08f, -0.12f), V(0.015f, 0.015f, 0.11f), brass)
         .Box(V(0, -0.06f, -0.10f), V(0.008f, 0.035f, 0.008f), iron)
         .Box(V(0, -0.05f, -0.61f), V(0.09f, 0.18f, 0.015f), brass, pitch: -8f)
         .Box(V(0, 0.005f, 0.30f), V(0.075f, 0.07f, 0.02f), brass)
         .Box(V(0, 0.005f, 0.52f), V(0.075f, 0.07f, 0.02f), brass)
         .Box(V(0, 0.052f, 0.76f), V(0.008f, 0.015f, 0.01f), brass);
        return new GunDesign { Name = "Gun_1800_Flintlock", Body = m, Muzzle = V(0, 0.03f, 0.79f), Grip = V(0, -0.03f, -0.20f), KickDistance = 0.1f };
    }

    /// <summary>
    /// The barrel here is a square box, not a tube. It is centred at z 0.20 with length 1.00, so it
    /// ends at 0.70, where Muzzle is set.
    /// </summary>
    public static GunDesign PercussionRifle()
    {
        var m = new ModelBuilder();
        int wood = m.Material("PercussionMaple", new Color(0.62f, 0.33f, 0.16f));
        int steel = m.Material("PercussionBrownSteel", new Color(0.35f, 0.25f, 0.20f));
        int brass = m.Material("PercussionBrass", new Color(0.88f, 0.70f, 0.28f));
        int cap = m.Material("PercussionCap", new Color(0.80f, 0.45f, 0.25f));
        // The brass piece at x 0.043 reaches 0.046, just past the stock's side at 0.04, so it
        // shows on the +x side only. The butt plate shares the stock's -10 degree pitch.
        m.Box(V(0, -0.075f, -0.44f), V(0.08f, 0.16f, 0.28f), wood, pitch: -10f)
         .Box(V(0, -0.03f, -0.20f), V(0.06f, 0.075f, 0.20f), wood)
         .Box(V(0, -0.01f, 0.08f), V(0.065f, 0.05f, 0.40f), wood)
         .Box(V(0, 0.03f, 0.20f), V(0.04f, 0.04f, 1.00f), steel)
         .TubeZ(V(0, 0.0f, 0.48f), 0.014f, 0.44f, steel)
         .Box(V(0.036f, 0.02f, -0.12f), V(0.01f, 0.04f, 0.11f), steel)
         .Box(V(0.035f, 0.07f, -0.15f), V(0.012f, 0.05f, 0.02f), steel, pitch: -30f)
         .Box(V(0.028f, 0.06f, -0.12f), V(0.014f, 0.02f, 0.014f), cap)
         .Box(V(0.043f, -0.07f, -0.44f), V(0.006f, 0.08f, 0.14f), brass)
         .Box(V(0, -0.075f, -0.11f), V(0.014f, 0.014f, 0.10f), brass)
         .Box(V(0, -0.055f, -0.09f), V(0.008f, 0.032f, 0.008f), steel)
         .Box(V(0, -0.06f, -0.58f), V(0.085f, 0.17f, 0.02f), brass, pitch: -10f)
         .Box(V(0, -0.01f, 0.29f), V(0.07f, 0.055f, 0.02f), brass)
         .Box(V(0, 0.055f, 0.05f), V(0.02f, 0.015f, 0.008f), steel)
         .Box(V(0, 0.055f, 0.68f), V(0.006f, 0.014f, 0.01f), brass);
        return new GunDesign { Name = "Gun_1820_PercussionRifle", Body = m, Muzzle = V(0, 0.03f, 0.70f), Grip = V(0, -0.03f, -0.19f), KickDistance = 0.1f };
    }

    /// <summary>
    /// The only gun here with a separate moving part: the frame goes into Body and the cylinder
    /// into Battery. The barrel runs from z 0.12, the front face of the frame, to 0.48, which is
    /// the Muzzle.
    /// </summary>
    public static GunDesign Revolver()
    {
        var m = new ModelBuilder();
        int blued = m.Material("RevolverBlued", new Color(0.16f, 0.18f, 0.26f));
        int nickel = m.Material("RevolverNickel", new Color(0.78f, 0.78f, 0.80f));
        int walnut = m.Material("RevolverWalnut", new Color(0.45f, 0.25f, 0.12f));
        int brass = m.Material("RevolverBrass", new Color(0.86f, 0.66f, 0.22f));
        // The first two boxes leave a gap from z -0.045 to 0.09 for the cylinder, and the next two
        // close it below and above. Resizing the cylinder means moving these as well.
        m.Box(V(0, 0.07f, -0.065f), V(0.055f, 0.12f, 0.04f), blued)
         .Box(V(0, 0.075f, 0.105f), V(0.05f, 0.11f, 0.03f), blued)
         .Box(V(0, 0.01f, 0.02f), V(0.045f, 0.02f, 0.20f), blued)
         .Box(V(0, 0.138f, 0.02f), V(0.035f, 0.014f, 0.20f), blued)
         .TubeZ(V(0, 0.108f, 0.30f), 0.045f, 0.36f, blued)
         .TubeZ(V(0, 0.07f, 0.24f), 0.022f, 0.22f, blued)
         .Box(V(0, 0.138f, 0.46f), V(0.008f, 0.02f, 0.02f), nickel)
         .Box(V(0, 0.15f, -0.09f), V(0.02f, 0.05f, 0.03f), nickel, pitch: -30f)
         .Box(V(0, -0.005f, 0.0f), V(0.015f, 0.015f, 0.10f), brass)
         .Box(V(0, 0.01f, 0.05f), V(0.015f, 0.04f, 0.015f), brass)
         .Box(V(0, 0.005f, -0.01f), V(0.008f, 0.04f, 0.008f), nickel)
         .Box(V(0, -0.06f, -0.10f), V(0.05f, 0.17f, 0.075f), walnut, pitch: 18f)
         .Box(V(0, -0.145f, -0.13f), V(0.052f, 0.015f, 0.08f), brass, pitch: 18f);

        // The cylinder is its own part so it can turn; chambers and flutes show each turn.
        var cylinder = new ModelBuilder();
        // These indexes belong to the cylinder's own builder, not to m. The drum is modelled
        // around the origin so that it turns about its own axis, and BatteryPosition then moves it
        // into the frame.
        int drum = cylinder.Material("RevolverCylinder", new Color(0.78f, 0.78f, 0.80f));
        int bore = cylinder.Material("RevolverChamber", new Color(0.05f, 0.05f, 0.06f));
        int flute = cylinder.Material("RevolverFlute", new Color(0.16f, 0.18f, 0.26f));
        cylinder.TubeZ(Vector3.Zero, 0.115f, 0.13f, drum);
        // Six chambers at 60 degree steps, with a flute halfway between each pair.
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            // The ring radius of 0.033 equals the barrel height minus the cylinder height, 0.108 -
            // 0.075, so a chamber at the top of its turn is in line with the barrel. The bores are
            // 0.134 long against the drum's 0.13, so their dark ends show on both faces.
            cylinder.TubeZ(V(0.033f * MathF.Cos(a), 0.033f * MathF.Sin(a), 0f), 0.028f, 0.134f, bore);
            float f = a + MathF.PI / 6f;
            // Roll is in degrees while the angles are in radians, hence the conversion. For i = 1,
            // a is 60 degrees and f is 90, so the flute sits at (0, 0.056) with a roll of 90. It
            // pokes out past the drum's radius of 0.0575, which keeps it visible.
            cylinder.Box(V(0.056f * MathF.Cos(f), 0.056f * MathF.Sin(f), 0f), V(0.012f, 0.012f, 0.10f), flute, roll: f * 180f / MathF.PI);
        }
        return new GunDesign
        {
            Name = "Gun_1840_Revolver", Body = m, Muzzle = V(0, 0.108f, 0.48f), Grip = V(0, -0.06f, -0.10f),
            Type = GunType.Revolver, Battery = cylinder, BatteryPosition = V(0, 0.075f, 0.02f), KickDistance = 0.06f,
        };
    }

    /// <summary>
    /// KickDistance is not set here, so GunDesign's own default applies. The barrel ends at 0.34 +
    /// 0.40 = 0.74, matching Muzzle.
    /// </summary>
    public static GunDesign LeverAction()
    {
        var m = new ModelBuilder();
        int walnut = m.Material("LeverWalnut", new Color(0.50f, 0.28f, 0.13f));
        int blued = m.Material("LeverBlued", new Color(0.15f, 0.17f, 0.24f));
        int brass = m.Material("LeverBrass", new Color(0.90f, 0.72f, 0.26f));
        // Two parallel tubes run forward: the barrel at y 0.035 and a shorter one below it that
        // ends at z 0.63, held by the brass band at 0.60. Under the receiver, one long bar and two
        // uprights at z -0.16 and -0.04 form the lever loop around the trigger.
        m.Box(V(0, 0.01f, -0.08f), V(0.06f, 0.10f, 0.20f), brass)
         .Box(V(0, -0.05f, -0.40f), V(0.07f, 0.14f, 0.30f), walnut, pitch: -6f)
         .Box(V(0, -0.005f, -0.22f), V(0.05f, 0.07f, 0.10f), walnut)
         .TubeZ(V(0, 0.035f, 0.34f), 0.034f, 0.80f, blued)
         .TubeZ(V(0, -0.005f, 0.30f), 0.028f, 0.66f, blued)
         .Box(V(0, 0.005f, 0.14f), V(0.055f, 0.05f, 0.30f), walnut)
         .Box(V(0, 0.015f, 0.60f), V(0.04f, 0.07f, 0.015f), brass)
         .Box(V(0, -0.065f, -0.10f), V(0.012f, 0.015f, 0.13f), blued)
         .Box(V(0, -0.05f, -0.16f), V(0.012f, 0.04f, 0.012f), blued)
         .Box(V(0, -0.05f, -0.04f), V(0.012f, 0.04f, 0.012f), blued)
         .Box(V(0, -0.03f, -0.11f), V(0.008f, 0.03f, 0.008f), blued)
         .Box(V(0, 0.075f, -0.17f), V(0.014f, 0.045f, 0.02f), blued, pitch: -30f)
         .Box(V(0, -0.065f, -0.55f), V(0.075f, 0.15f, 0.015f), brass, pitch: -6f)
         .Box(V(0, 0.06f, 0.05f), V(0.02f, 0.015f, 0.01f), blued)
         .Box(V(0, 0.06f, 0.72f), V(0.006f, 0.016f, 0.01f), brass);
        return new GunDesign { Name = "Gun_1860_LeverAction", Body = m, Muzzle = V(0, 0.035f, 0.74f), Grip = V(0, -0.02f, -0.22f) };
    }

    /// <summary>
    /// The barrel is centred at z 0.40 with length 0.84, so it ends at 0.82, the Muzzle value.
    /// </summary>
    public static GunDesign BoltAction()
    {
        var m = new ModelBuilder();
        int beech = m.Material("BoltBeech", new Color(0.68f, 0.47f, 0.27f));
        int steel = m.Material("BoltSteel", new Color(0.22f, 0.23f, 0.25f));
        int dark = m.Material("BoltDark", new Color(0.10f, 0.10f, 0.11f));
        // The bolt tube reaches back to z -0.20, 0.02 behind the receiver. Its handle spans x 0.01
        // to 0.09 and the ball at 0.095 caps the end, so all three need to move together.
        m.Box(V(0, -0.06f, -0.47f), V(0.075f, 0.15f, 0.30f), beech, pitch: -7f)
         .Box(V(0, -0.02f, -0.24f), V(0.055f, 0.075f, 0.16f), beech)
         .Box(V(0, -0.005f, 0.20f), V(0.065f, 0.06f, 0.74f), beech)
         .Box(V(0, 0.04f, 0.30f), V(0.045f, 0.02f, 0.50f), beech)
         .TubeZ(V(0, 0.035f, -0.08f), 0.045f, 0.20f, steel)
         .TubeZ(V(0, 0.035f, 0.40f), 0.028f, 0.84f, steel)
         .TubeZ(V(0, 0.05f, -0.14f), 0.03f, 0.12f, steel)
         .Box(V(0.05f, 0.045f, -0.12f), V(0.08f, 0.012f, 0.012f), steel)
         .Ball(V(0.095f, 0.035f, -0.12f), 0.03f, steel)
         .Box(V(0, -0.045f, -0.05f), V(0.04f, 0.02f, 0.10f), dark)
         .Box(V(0, -0.07f, -0.14f), V(0.014f, 0.014f, 0.09f), steel)
         .Box(V(0, -0.05f, -0.13f), V(0.008f, 0.03f, 0.008f), steel)
         .Box(V(0, 0.01f, 0.28f), V(0.072f, 0.085f, 0.02f), steel)
         .Box(V(0, 0.01f, 0.55f), V(0.072f, 0.085f, 0.02f), steel)
         .Box(V(0, 0.06f, 0.80f), V(0.008f, 0.02f, 0.012f), steel)
         .Box(V(0, 0.065f, 0.10f), V(0.03f, 0.02f, 0.05f), steel)
         .Box(V(0, -0.05f, -0.62f), V(0.078f, 0.16f, 0.015f), steel, pitch: -7f);
        return new GunDesign { Name = "Gun_1880_BoltAction", Body = m, Muzzle = V(0, 0.035f, 0.82f), Grip = V(0, -0.02f, -0.25f), KickDistance = 0.1f };
    }
}
