/*
 * Holds the other half of GunEras: five more guns described as GunDesign values, in the same
 * frame, with +z toward the muzzle. Each method fills a new ModelBuilder and returns it as the
 * design's Body, with no state shared between calls. Muzzle follows the foremost piece of the gun,
 * which is often a tip or sleeve and not the barrel tube, and Grip is the centre of the pistol
 * grip's box. Moving either shape means changing its point too.
 */
using System.Numerics;
using Gunline.Platform.Rendering;
using static Gunline.Content.Models.ModelParts;

namespace Gunline.Content.Models;

/// <summary>The five newer gun models: automatic weapons, then a glowing energy gun.</summary>
static partial class GunEras
{
    /// <summary>
    /// The front block is centred at z 0.43 and is 0.06 deep, so it ends at 0.46, where Muzzle is
    /// set.
    /// </summary>
    public static GunDesign SubmachineGun()
    {
        var m = new ModelBuilder();
        int walnut = m.Material("SmgWalnut", new Color(0.45f, 0.24f, 0.11f));
        int steel = m.Material("SmgSteel", new Color(0.13f, 0.13f, 0.15f));
        int fins = m.Material("SmgFins", new Color(0.30f, 0.30f, 0.33f));
        // The third shape is the barrel jacket, from z 0.12 to 0.40, which the rings in the loop
        // below wrap around.
        m.Box(V(0, 0.04f, -0.02f), V(0.06f, 0.075f, 0.30f), steel)
         .TubeZ(V(0, 0.085f, -0.02f), 0.03f, 0.28f, steel)
         .TubeZ(V(0, 0.045f, 0.26f), 0.04f, 0.28f, fins);
        // Five rings at z 0.15, 0.20, 0.25, 0.30 and 0.35, all inside the jacket's length. They
        // are 0.055 across against its 0.04, so they stand out as fins.
        for (int i = 0; i < 5; i++) m.TubeZ(V(0, 0.045f, 0.15f + 0.05f * i), 0.055f, 0.012f, steel);
        // The TubeX pair is a round magazine lying across the gun. The thin disc is centred at x
        // 0.032 and reaches 0.035, past the drum's side at 0.03, so it shows on the +x side only.
        m.Box(V(0, 0.045f, 0.43f), V(0.045f, 0.05f, 0.06f), steel)
         .Box(V(0, 0.0f, -0.36f), V(0.055f, 0.11f, 0.26f), walnut, pitch: -6f)
         .Box(V(0, 0.02f, -0.20f), V(0.04f, 0.05f, 0.08f), walnut)
         .Box(V(0, -0.05f, -0.10f), V(0.04f, 0.12f, 0.06f), walnut, pitch: 15f)
         .Box(V(0, -0.03f, 0.20f), V(0.035f, 0.10f, 0.045f), walnut, pitch: 8f)
         .TubeX(V(0, -0.05f, 0.04f), 0.16f, 0.06f, steel)
         .TubeX(V(0.032f, -0.05f, 0.04f), 0.10f, 0.006f, fins)
         .Box(V(0, -0.02f, -0.06f), V(0.012f, 0.012f, 0.07f), steel)
         .Box(V(0, 0.1f, -0.12f), V(0.02f, 0.02f, 0.02f), steel)
         .Box(V(0, 0.075f, 0.38f), V(0.006f, 0.02f, 0.01f), steel);
        return new GunDesign { Name = "Gun_1900_SubmachineGun", Body = m, Muzzle = V(0, 0.045f, 0.46f), Grip = V(0, -0.05f, -0.10f), KickDistance = 0.05f };
    }

    /// <summary>
    /// The tip piece is centred at z 0.62 and is 0.05 long, so it ends at 0.645, the Muzzle value.
    /// The barrel itself stops earlier, at 0.60.
    /// </summary>
    public static GunDesign AssaultRifle()
    {
        var m = new ModelBuilder();
        int wood = m.Material("RifleWood", new Color(0.66f, 0.32f, 0.14f));
        int black = m.Material("RifleBlack", new Color(0.12f, 0.12f, 0.13f));
        int light = m.Material("RifleSteel", new Color(0.35f, 0.35f, 0.37f));
        // Two boxes make the curved magazine: the lower one sits further forward and leans more,
        // -28 degrees against -12. A negative pitch swings a part's lower end toward +z, so the
        // curve bends forward.
        m.Box(V(0, 0.04f, -0.02f), V(0.065f, 0.085f, 0.32f), black)
         .Box(V(0, 0.09f, -0.04f), V(0.055f, 0.02f, 0.26f), light)
         .Box(V(0, 0.0f, -0.37f), V(0.05f, 0.10f, 0.30f), wood, pitch: -4f)
         .Box(V(0, -0.005f, -0.525f), V(0.055f, 0.11f, 0.015f), black)
         .Box(V(0, -0.06f, -0.13f), V(0.04f, 0.12f, 0.055f), wood, pitch: 18f)
         .Box(V(0, 0.03f, 0.24f), V(0.06f, 0.06f, 0.22f), wood)
         .Box(V(0, 0.075f, 0.24f), V(0.045f, 0.03f, 0.22f), wood)
         .TubeZ(V(0, 0.035f, 0.45f), 0.025f, 0.30f, black)
         .Box(V(0, 0.07f, 0.50f), V(0.03f, 0.07f, 0.03f), black)
         .TubeZ(V(0, 0.035f, 0.62f), 0.035f, 0.05f, light)
         .Box(V(0, -0.06f, 0.04f), V(0.04f, 0.13f, 0.07f), black, pitch: -12f)
         .Box(V(0, -0.16f, 0.09f), V(0.04f, 0.10f, 0.065f), black, pitch: -28f)
         .Box(V(0, -0.025f, -0.07f), V(0.012f, 0.012f, 0.07f), black)
         .Box(V(0, 0.10f, 0.08f), V(0.03f, 0.015f, 0.03f), black);
        return new GunDesign { Name = "Gun_1920_AssaultRifle", Body = m, Muzzle = V(0, 0.035f, 0.645f), Grip = V(0, -0.06f, -0.13f), KickDistance = 0.06f };
    }

    /// <summary>
    /// The tip is centred at z 0.82 with length 0.06 and ends at 0.85, which is the Muzzle. It
    /// overlaps the barrel's end at 0.80, so no gap shows.
    /// </summary>
    public static GunDesign LightMachineGun()
    {
        var m = new ModelBuilder();
        int olive = m.Material("LmgOlive", new Color(0.34f, 0.38f, 0.20f));
        int black = m.Material("LmgBlack", new Color(0.10f, 0.10f, 0.10f));
        int steel = m.Material("LmgSteel", new Color(0.30f, 0.30f, 0.32f));
        // The bipod legs mirror each other in x and in roll, 15 and -15 degrees, so their feet
        // spread apart. Both take the same -25 degree pitch, which sets the feet forward. Change
        // the two legs as a pair.
        m.Box(V(0, 0.04f, -0.05f), V(0.075f, 0.10f, 0.40f), black)
         .Box(V(0, 0.0f, -0.42f), V(0.06f, 0.12f, 0.34f), olive, pitch: -3f)
         .Box(V(0, -0.005f, -0.595f), V(0.065f, 0.13f, 0.015f), black)
         .Box(V(0, -0.06f, -0.16f), V(0.042f, 0.12f, 0.055f), olive, pitch: 15f)
         .TubeZ(V(0, 0.045f, 0.30f), 0.055f, 0.30f, steel)
         .TubeZ(V(0, 0.045f, 0.60f), 0.03f, 0.40f, black)
         .TubeZ(V(0, 0.045f, 0.82f), 0.045f, 0.06f, black)
         .Box(V(0, 0.125f, 0.25f), V(0.015f, 0.015f, 0.14f), black)
         .Box(V(0, 0.10f, 0.19f), V(0.012f, 0.04f, 0.012f), black)
         .Box(V(0, 0.10f, 0.31f), V(0.012f, 0.04f, 0.012f), black)
         .Box(V(0, 0.14f, -0.03f), V(0.045f, 0.14f, 0.12f), black, pitch: -15f)
         .Box(V(0.045f, -0.045f, 0.64f), V(0.012f, 0.20f, 0.012f), black, pitch: -25f, roll: 15f)
         .Box(V(-0.045f, -0.045f, 0.64f), V(0.012f, 0.20f, 0.012f), black, pitch: -25f, roll: -15f)
         .Box(V(0, -0.025f, -0.10f), V(0.012f, 0.012f, 0.07f), black);
        return new GunDesign { Name = "Gun_1940_LightMachineGun", Body = m, Muzzle = V(0, 0.045f, 0.85f), Grip = V(0, -0.06f, -0.16f), KickDistance = 0.05f };
    }

    /// <summary>
    /// Muzzle is at the front of the thick grey sleeve, 0.62 + 0.09 = 0.71. The thinner barrel ends
    /// inside it at 0.55, so shortening the sleeve alone would leave Muzzle floating in front of
    /// the gun.
    /// </summary>
    public static GunDesign TacticalRifle()
    {
        var m = new ModelBuilder();
        int black = m.Material("TacticalBlack", new Color(0.07f, 0.07f, 0.08f));
        int tan = m.Material("TacticalTan", new Color(0.66f, 0.56f, 0.40f));
        int grey = m.Material("TacticalGrey", new Color(0.25f, 0.25f, 0.27f));
        // Emission makes the lens material glow, so the scope's glass stands out from the black
        // tube around it.
        int lens = m.Material("TacticalLens", new Color(0.20f, 0.50f, 0.90f), emission: 0.6f);
        // The scope is a tube at y 0.15 with a wider ring at each end. The outer faces of the
        // rings lie at z 0.16 and -0.16, and the lens discs reach 0.163 and -0.163, so the glass
        // sits just in front of the rings and is not hidden inside them. The two small boxes at y
        // 0.12 join the scope to the rail.
        m.Box(V(0, 0.06f, -0.05f), V(0.055f, 0.06f, 0.30f), black)
         .Box(V(0, 0.01f, -0.06f), V(0.05f, 0.05f, 0.22f), tan)
         .Box(V(0, 0.10f, 0.10f), V(0.035f, 0.015f, 0.60f), grey)
         .Box(V(0, 0.055f, 0.26f), V(0.062f, 0.068f, 0.32f), tan)
         .TubeZ(V(0, 0.055f, 0.48f), 0.022f, 0.14f, black)
         .TubeZ(V(0, 0.055f, 0.62f), 0.045f, 0.18f, grey)
         .Box(V(0, -0.07f, 0.0f), V(0.04f, 0.14f, 0.07f), black, pitch: -6f)
         .Box(V(0, -0.05f, -0.15f), V(0.038f, 0.11f, 0.05f), black, pitch: 18f)
         .Box(V(0, 0.03f, -0.38f), V(0.05f, 0.09f, 0.20f), tan)
         .TubeZ(V(0, 0.06f, -0.26f), 0.03f, 0.14f, black)
         .Box(V(0, 0.02f, -0.485f), V(0.055f, 0.11f, 0.015f), black)
         .TubeZ(V(0, 0.15f, 0.0f), 0.045f, 0.26f, black)
         .TubeZ(V(0, 0.15f, 0.14f), 0.06f, 0.04f, black)
         .TubeZ(V(0, 0.15f, -0.14f), 0.055f, 0.04f, black)
         .TubeZ(V(0, 0.15f, 0.161f), 0.05f, 0.004f, lens)
         .TubeZ(V(0, 0.15f, -0.161f), 0.045f, 0.004f, lens)
         .Box(V(0, 0.12f, 0.06f), V(0.02f, 0.03f, 0.02f), black)
         .Box(V(0, 0.12f, -0.06f), V(0.02f, 0.03f, 0.02f), black)
         .Box(V(0, -0.01f, 0.30f), V(0.03f, 0.08f, 0.035f), black);
        return new GunDesign { Name = "Gun_1960_TacticalRifle", Body = m, Muzzle = V(0, 0.055f, 0.71f), Grip = V(0, -0.05f, -0.15f), KickDistance = 0.05f };
    }

    /// <summary>
    /// The glowing ball at the tip ends at about z 0.5875, so Muzzle at 0.59 lies just beyond it.
    /// KickDistance is the smallest value set by any design in GunEras.
    /// </summary>
    public static GunDesign EnergyGun()
    {
        var m = new ModelBuilder();
        int shell = m.Material("EnergyShell", new Color(0.92f, 0.93f, 0.96f));
        int dark = m.Material("EnergyCore", new Color(0.15f, 0.16f, 0.20f));
        int glow = m.Material("EnergyGlow", new Color(0.15f, 0.95f, 1.0f), emission: 1f);
        int cell = m.Material("EnergyCell", new Color(1.0f, 0.25f, 0.85f), emission: 1f);
        // The glow strips are centred at x 0.041 and -0.041, reaching 0.043 from the middle, while
        // the shell's sides are at 0.04. The 0.003 left over keeps them visible, so widening the
        // shell means moving them out.
        m.Box(V(0, 0.06f, -0.02f), V(0.08f, 0.10f, 0.42f), shell)
         .Box(V(0, 0.125f, -0.05f), V(0.02f, 0.03f, 0.30f), shell, pitch: 4f)
         .Box(V(0, 0.03f, -0.33f), V(0.06f, 0.10f, 0.20f), shell, pitch: -10f)
         .Box(V(0.041f, 0.06f, -0.02f), V(0.004f, 0.015f, 0.36f), glow)
         .Box(V(-0.041f, 0.06f, -0.02f), V(0.004f, 0.015f, 0.36f), glow)
         .TubeZ(V(0, 0.06f, 0.35f), 0.03f, 0.36f, dark);
        // Four rings at z 0.23, 0.31, 0.39 and 0.47 around the dark barrel, which runs from 0.17
        // to 0.53. A fifth at 0.55 would miss the barrel and run into the ball.
        for (int i = 0; i < 4; i++) m.TubeZ(V(0, 0.06f, 0.23f + 0.08f * i), 0.07f, 0.02f, glow);
        m.Ball(V(0, 0.06f, 0.56f), 0.055f, glow)
         .Box(V(0, 0.10f, 0.45f), V(0.015f, 0.015f, 0.20f), shell)
         .Box(V(0, 0.02f, 0.45f), V(0.015f, 0.015f, 0.20f), shell)
         .TubeZ(V(0, -0.02f, 0.04f), 0.045f, 0.12f, cell)
         .Box(V(0, -0.045f, -0.13f), V(0.04f, 0.12f, 0.055f), dark, pitch: 15f);
        return new GunDesign { Name = "Gun_1980_EnergyGun", Body = m, Muzzle = V(0, 0.06f, 0.59f), Grip = V(0, -0.045f, -0.13f), KickDistance = 0.04f };
    }
}
