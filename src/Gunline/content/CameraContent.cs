using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;
using Gunline.Presentation;

namespace Gunline.Content;

/// <summary>
/// The level kind "cameras": the main camera with its blending brain, the three rigs and the
/// <see cref="CameraManager"/> that picks between them, starting on the start view. The rigs follow
/// and look at the placed object whose id is the value "follow" ("rig" by default, the player's
/// rig), linked once the whole level is placed. The placed position is where the rig is expected
/// to start, so the views look right before the link. Per-kind values may move a view:
/// "startOffsetX/Y/Z", "startLookX/Y/Z", "startFov" (and the same for "main" and "finish"),
/// "blendTime", and "minFov" (the narrowest vertical view a wide window gets; the views hold
/// their portrait width down to it). The level opens from black through a <see cref="ScreenFade"/>, and its
/// <see cref="MoneyFlights"/> are made here.
/// </summary>
public sealed class CameraContent : IContentModule
{
    public const string Kind = "cameras";
    /// <summary>
    /// The narrowest vertical view of a wide window: at 16:9 it still holds the rig and the next
    /// three gate rows with their labels (a narrower one showed about one row).
    /// </summary>
    public const float DefaultMinFov = 50f;

    // A few gate rows past the next: what the player reads ahead. Farther, things are a few pixels
    // tall in the portrait view yet cost as much to set up as near ones.
    const float DrawDistance = 80f;

    readonly record struct View(string Key, Vector3 Offset, Vector3 Look, float Fov);

    // Start: raised and off to the side, looking at the rig and the track ahead.
    static readonly View StartView = new("start", new Vector3(3f, 6.5f, -9.5f), new Vector3(0f, 0.5f, 3f), 60f);
    // Main: behind and above the rig, looking down the track.
    static readonly View MainView = new("main", new Vector3(0f, 7f, -8f), new Vector3(0f, 0f, 6f), 60f);
    // Finish: from the other side and a little lower, the rig and the stands ahead both in view.
    static readonly View FinishView = new("finish", new Vector3(-2.5f, 6.5f, -10f), new Vector3(0.3f, 0.5f, 6f), 60f);

    public void Register(ContentRegistry registry) => registry.AddLevelKind(Kind, Build);

    static void Build(LevelBuildContext ctx, PlacedObject placed)
    {
        var origin = placed.Position;

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = camGo.AddComponent<Camera>();
        // The views are set up on the portrait screen; a wide window holds their width.
        camera.ReferenceAspect = UiSystem.ReferenceWidth / UiSystem.ReferenceHeight;
        camera.MinFieldOfView = placed.GetFloat("minFov", DefaultMinFov);
        camera.DrawDistance = DrawDistance;
        var brain = camGo.AddComponent<CameraBrain>();
        brain.BlendTime = placed.GetFloat("blendTime", 1f);

        var main = MakeRig("CMMain", origin, Read(placed, MainView));
        var start = MakeRig("CMStart", origin, Read(placed, StartView));
        var finish = MakeRig("CMFinish", origin, Read(placed, FinishView));
        // Only the start view is live at first, so the camera opens on it instead of blending in.
        main.SetActive(false);
        finish.SetActive(false);
        camGo.Transform.SetPositionAndRotation(start.Transform.Position, start.Transform.Rotation);
        camera.FieldOfView = start.GetComponent<VirtualCamera>()!.FieldOfView;

        var managerGo = new GameObject("CameraManager");
        var manager = managerGo.AddComponent<CameraManager>();
        manager.cMCamEnum = CMCam.CMStart;
        manager.CMMain = main;
        manager.CMStart = start;
        manager.CMFinish = finish;

        if (placed.Id is { } id) ctx.Name(id, managerGo);
        // Screen effects of the whole level: the views open from black, so one level's end and the
        // next one's start do not cut hard, and picked-up money flies to the counter.
        ScreenFade.Create();
        MoneyFlights.Create();

        // The rig may be placed after the cameras in the file.
        string follow = placed.GetString("follow") ?? RigContent.RigId;
        ctx.AfterAll(() =>
        {
            if (ctx.Find(follow) is not { } target)
            {
                ctx.Engine.Log.Write($"cameras: no placed object '{follow}' to follow");
                return;
            }
            foreach (var rig in new[] { main, start, finish })
            {
                var view = rig.GetComponent<VirtualCamera>()!;
                view.Follow = target.Transform;
                view.LookAt = target.Transform;
            }
        });
    }

    static View Read(PlacedObject p, View d) => new(
        d.Key,
        new Vector3(p.GetFloat(d.Key + "OffsetX", d.Offset.X), p.GetFloat(d.Key + "OffsetY", d.Offset.Y), p.GetFloat(d.Key + "OffsetZ", d.Offset.Z)),
        new Vector3(p.GetFloat(d.Key + "LookX", d.Look.X), p.GetFloat(d.Key + "LookY", d.Look.Y), p.GetFloat(d.Key + "LookZ", d.Look.Z)),
        p.GetFloat(d.Key + "Fov", d.Fov));

    static GameObject MakeRig(string name, Vector3 origin, View view)
    {
        var go = new GameObject(name);
        var position = origin + view.Offset;
        go.Transform.SetPositionAndRotation(position, CameraMath.LookRotation(origin + view.Look - position));
        var rig = go.AddComponent<VirtualCamera>();
        rig.FollowOffset = view.Offset;
        rig.LookAtOffset = view.Look;
        rig.FieldOfView = view.Fov;
        return go;
    }
}
