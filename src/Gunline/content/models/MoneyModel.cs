using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Physics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Track;
using static Gunline.Content.Models.ModelParts;

namespace Gunline.Content.Models;

/// <summary>A money pickup: a banded stack of bills with two coins, turning slowly above the track.</summary>
internal static class MoneyModel
{

    public static GameObject Pickup(GameData data)
    {
        var go = Root("Money", TagHolder.TAG_Money);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = V(0f, 0.6f, 0f);
        box.Size = V(1f, 1.2f, 1f);
        go.AddComponent<Money>().data = data;

        // The model turns on its own child, so the pickup's collider stays square to the track.
        var spin = Child(go, "Spin", V(0f, 0.6f, 0f));
        var m = new ModelBuilder();
        int bill = m.Material("PickupBill", new Color(0.3f, 0.72f, 0.32f));
        int edge = m.Material("PickupBillEdge", new Color(0.18f, 0.48f, 0.2f));
        int band = m.Material("PickupBand", new Color(0.96f, 0.95f, 0.86f));
        int coin = m.Material("PickupCoin", new Color(0.98f, 0.8f, 0.2f), emission: 0.35f);
        for (int i = 0; i < 5; i++)
            m.Box(V(0.015f * (i % 2), -0.2f + i * 0.09f, 0f), V(0.8f, 0.08f, 0.4f), i % 2 == 0 ? bill : edge);
        m.Box(V(0f, -0.02f, 0f), V(0.14f, 0.46f, 0.42f), band)
         .Cylinder(V(0.22f, 0.3f, 0.05f), V(0.24f, 0.05f, 0.24f), coin)
         .Cylinder(V(-0.2f, 0.34f, -0.06f), V(0.24f, 0.05f, 0.24f), coin);
        m.AddTo(spin);
        var turn = spin.AddComponent<RotationAnimation>();
        turn.Duration = 2.5f;
        return go;
    }
}
