using System.Numerics;
using Gunline.Content.Models;
using Gunline.Core;
using Gunline.Platform.Physics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Rig;
using static Gunline.Content.Models.ModelParts;

namespace Gunline.Content;

/// <summary>The guns pack template and the "rig" level kind: the row of packs, the hand and the rig's contact box.</summary>
public sealed class RigContent : IContentModule
{
    public const int DefaultPacksCount = 5;
    public const float DefaultMin = -2f;
    public const float DefaultMax = 2f;
    /// <summary>Activation radius around the hand: the held gun, not its neighbour one pack away.</summary>
    public const float HandRadius = 0.6f;
    /// <summary>Where the empty hand waits: above and behind the row, out of reach of every gun.</summary>
    public static readonly Vector3 HandRestOffset = new(0f, 1.7f, -1.2f);

    public void Register(ContentRegistry registry)
    {
        registry.AddTemplate(GunsPackController.PackTemplateKey, () => BuildGunsPack(registry.Data));
        registry.AddLevelKind("rig", BuildRig);
    }

    static readonly Color BaseColor = new(0.18f, 0.19f, 0.22f);
    static readonly Color BaseTrim = new(0.95f, 0.55f, 0.15f);

    public static GameObject BuildGunsPack(GameData data)
    {
        var root = GameObject.CreateDetached("GunsPack");
        var pack = root.AddComponent<GunsPack>();
        pack.data = data;

        var stand = Child(root, "Base", Vector3.Zero);
        var model = new ModelBuilder();
        model.Box(new Vector3(0f, 0.03f, 0f), new Vector3(0.5f, 0.06f, 0.9f), model.Material("PackBase", BaseColor))
             .Box(new Vector3(0f, 0.065f, 0.44f), new Vector3(0.5f, 0.012f, 0.03f), model.Material("PackTrim", BaseTrim, 0.3f))
             .AddTo(stand);

        for (int i = 0; i < GunModels.Eras.Length; i++)
        {
            var gun = GunModels.Build(GunModels.Eras[i](), data);
            gun.Transform.SetParent(root.Transform, worldPositionStays: false);
            gun.Transform.LocalPosition = new Vector3(0f, GunModels.GunHeight, 0f);
            if (i != 0) gun.SetActive(false);
            pack.AllGuns.Add(gun);
        }
        return root;
    }

    /// <summary>The id the rig is found by (the cameras follow it) when its level file gives it none.</summary>
    public const string RigId = "rig";

    static void BuildRig(LevelBuildContext ctx, PlacedObject placed)
    {
        float min = placed.GetFloat("minHorizontalValue", DefaultMin);
        float max = placed.GetFloat("maxHorizontalValue", DefaultMax);
        float centre = (min + max) * 0.5f;

        var root = ctx.Spawn(placed, "Rig");
        if (placed.Id is null) ctx.Name(RigId, root);
        root.AddComponent<GunsPackMovement>();

        var controller = Child(root, "GunsPackController", Vector3.Zero).AddComponent<GunsPackController>();
        controller.PacksCount = placed.GetInt("packsCount", DefaultPacksCount);
        controller.minHorizontalValue = min;
        controller.maxHorizontalValue = max;

        var rest = Child(root, "HandDefaultPoint", HandRestOffset with { X = centre });
        var hand = HandModel.Build(ctx.Data, rest.Transform);

        var control = Child(root, "HandControl", Vector3.Zero);
        int gunMask = 1 << GameLayers.Gun;
        var choose = control.AddComponent<HandChooseGun>();
        choose.OBJ_Hand = hand.GameObject;
        choose.hand = hand;
        choose.GunLayerMask = gunMask;
        control.AddComponent<HandKeyControl>().hand = hand;
        var zone = control.AddComponent<HandGunController>();
        zone.SpherePoint = hand.Transform;
        zone.radius = HandRadius;
        zone.GunLayerMask = gunMask;

        // Spans the whole row, guns included, so whatever the rig runs into meets it.
        var contacts = Child(root, "RigTrigger", new Vector3(centre, GunModels.GunHeight, 0.15f));
        var box = contacts.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(MathF.Abs(max - min) + 1f, 1.8f, 2f);
        contacts.AddComponent<HandTrigger>().hand = hand.Transform;
    }
}
