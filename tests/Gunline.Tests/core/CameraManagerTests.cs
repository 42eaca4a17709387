/*
 * Checks that the CameraManager keeps one of its three rigs (main, start, finish) active to match
 * its current choice, and that the renderer's live virtual camera follows suit. Game events change
 * the choice at once, while a repeating check switches the rigs, so the tests run the host for a
 * tenth of a second between an event and its effect. Load builds a small scene from the "cameras"
 * level kind; other tests use the shipped game or a parsed level file. Handlers sit on a
 * process-wide bus, so tests end by deactivating the manager, which removes them.
 */
using System.Numerics;
using System.Text.Json;
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;

namespace Gunline.Tests.Core;

[Collection("GameStatics")]
public class CameraManagerTests
{
    /// <summary>
    /// Gathers what a test needs from a loaded scene. Load sets every field before returning it,
    /// the rig from inside the scene builder.
    /// </summary>
    sealed class Level
    {
        public HeadlessHost Host = null!;
        public CameraManager Manager = null!;
        public Transform Rig = null!;
        public Camera Camera = null!;
    }

    /// <summary>A level scene with the "cameras" kind placed and a rig root placed under the id "rig".</summary>
    static Level Load(string valuesJson = "{}")
    {
        var level = new Level();
        var world = TestWorld.Unloaded();
        var engine = world.Engine;
        var registry = new ContentRegistry(engine, new GameData());
        new CameraContent().Register(registry);
        Assert.True(registry.TryGetLevelKind(CameraContent.Kind, out var build));
        world.Load(scene =>
        {
            var rig = new GameObject("Rig");
            level.Rig = rig.Transform;
            // Clone yields an element that does not depend on the lifetime of the JsonDocument it
            // came from.
            var values = JsonDocument.Parse(valuesJson).RootElement.Clone();
            var ctx = new LevelBuildContext(engine, scene, new GameData());
            // The cameras look up their target by id when the links run, so the rig must be named
            // before RunLinks below; with no "follow" value this is the id they use.
            ctx.Name(RigContent.RigId, rig);
            build(ctx, new PlacedObject(CameraContent.Kind, Vector3.Zero, Vector3.Zero, Vector3.One, "cams", values));
            ctx.RunLinks();
        }, "level");
        level.Host = world.Host;
        level.Manager = engine.SceneManager.ActiveScene.FindFirstActive<CameraManager>()!;
        level.Camera = engine.Rendering.MainCamera!;
        return level;
    }

    /// <summary>
    /// An active rig is not enough: the live camera must be the component on that very object. All
    /// three rigs must be set on the manager, as each is dereferenced.
    /// </summary>
    static void AssertOnlyLive(Level level, GameObject? expected)
    {
        var m = level.Manager;
        foreach (var rig in new[] { m.CMMain, m.CMStart, m.CMFinish })
            Assert.Equal(ReferenceEquals(rig, expected), rig!.ActiveSelf);
        Assert.Same(expected?.GetComponent<VirtualCamera>(), level.Host.Engine.Rendering.LiveVirtualCamera);
    }

    [Fact]
    public void The_views_follow_the_phases_each_within_a_tenth_of_a_second()
    {
        var level = Load();
        var m = level.Manager;
        // The finally block deactivates the manager even when an assertion fails, so its handlers
        // do not linger on the shared bus for later tests.
        try
        {
            level.Host.RunSeconds(0.1f);
            // The order of this list is relied on further down, where slot 2 is taken to be the
            // finish rig.
            Assert.Equal(new[] { m.CMMain, m.CMStart, m.CMFinish }, m.CamList);
            AssertOnlyLive(level, m.CMStart);

            // Something else flips a rig: the repeating check puts it back.
            m.CMFinish!.SetActive(true);
            level.Host.RunSeconds(0.1f);
            AssertOnlyLive(level, m.CMStart);

            // The choice changes during the broadcast itself; the rigs wait for the next check,
            // which the run after it allows for.
            EventManager.Broadcast(GameEvent.OnStart);
            Assert.Equal(CMCam.CMMain, m.cMCamEnum);
            level.Host.RunSeconds(0.1f);
            AssertOnlyLive(level, m.CMMain);

            // While the level runs the camera ends up behind and above the moving rig.
            for (int i = 0; i < 90; i++) { level.Rig.Position += new Vector3(0f, 0f, 0.1f); level.Host.Step(); }
            var cam = level.Camera.Transform.Position;
            Assert.True(cam.Z < level.Rig.Position.Z - 3f && cam.Y > level.Rig.Position.Y + 3f, $"camera at {cam}, rig at {level.Rig.Position}");
            var rigOnScreen = level.Camera.WorldToScreenPoint(level.Rig.Position);
            Assert.InRange(rigOnScreen.X, 0f, 540f);
            Assert.InRange(rigOnScreen.Y, 0f, 960f);
            // Depth is checked as well, since a point behind the camera can still project to X and
            // Y within the screen bounds.
            Assert.True(rigOnScreen.Z > 0f);

            EventManager.Broadcast(GameEvent.OnFinishLine);
            level.Host.RunSeconds(0.1f);
            AssertOnlyLive(level, m.CMFinish);

            // The choice never goes back to the start view.
            EventManager.Broadcast(GameEvent.OnStart);
            // No step separates the two events, so the check sees only the last choice. The longer
            // run gives it several chances to leave the finish view wrongly.
            EventManager.Broadcast(GameEvent.OnFinishLine);
            level.Host.RunSeconds(0.3f);
            AssertOnlyLive(level, m.CMFinish);
        }
        finally { m.GameObject.SetActive(false); }
    }

    [Fact]
    public void In_the_shipped_level_a_tap_brings_the_main_view_within_a_tenth_of_a_second()
    {
        var game = GunlineGame.Create(new EngineOptions());
        var host = new HeadlessHost(game.Engine);
        game.Start();
        CameraManager? m = null;
        // The level is not there as soon as the game starts, so the host steps until a manager
        // turns up, giving up after 300 steps.
        for (int i = 0; i < 300 && m is null; i++)
        {
            host.Step();
            m = game.Engine.SceneManager.ActiveScene.FindFirstActive<CameraManager>();
        }
        Assert.NotNull(m);
        // The whole shipped scene is live here, so the finally block switches off all its root
        // objects, not just the manager. ToList copies the roots before the walk.
        try
        {
            host.RunSeconds(0.1f);
            Assert.True(m.CMStart!.ActiveSelf && !m.CMMain!.ActiveSelf && !m.CMFinish!.ActiveSelf);
            Assert.Same(m.CMStart.GetComponent<VirtualCamera>(), game.Engine.Rendering.LiveVirtualCamera);

            // A tap needs a step while the pointer is held, or the game would never see it down.
            // The choice is already the main view before any time is given to the rigs.
            host.Hold(new Vector2(270f, 480f));
            host.Step();
            host.Release();
            Assert.Equal(CMCam.CMMain, m.cMCamEnum);
            host.RunSeconds(0.1f);
            Assert.True(m.CMMain.ActiveSelf && !m.CMStart.ActiveSelf);
            Assert.Same(m.CMMain.GetComponent<VirtualCamera>(), game.Engine.Rendering.LiveVirtualCamera);
        }
        finally { game.Engine.SceneManager.ActiveScene.RootObjects.ToList().ForEach(r => r.SetActive(false)); }
    }

    [Fact]
    public void Handlers_come_and_go_with_activation()
    {
        // Counted against a baseline because the bus is shared with whatever else is registered;
        // the manager adds one handler to each of the two events.
        int before = EventManager.HandlerCount(GameEvent.OnStart) + EventManager.HandlerCount(GameEvent.OnFinishLine);
        var level = Load();
        var m = level.Manager;
        Assert.Equal(before + 2, EventManager.HandlerCount(GameEvent.OnStart) + EventManager.HandlerCount(GameEvent.OnFinishLine));

        m.GameObject.SetActive(false);
        Assert.Equal(before, EventManager.HandlerCount(GameEvent.OnStart) + EventManager.HandlerCount(GameEvent.OnFinishLine));
        EventManager.Broadcast(GameEvent.OnStart);
        // The start event went unheard while the manager was inactive, so the choice is still the
        // initial one.
        Assert.Equal(CMCam.CMStart, m.cMCamEnum);

        m.GameObject.SetActive(true);
        // Reactivation brings the handlers back, and the finish event works without a start event
        // before it.
        EventManager.Broadcast(GameEvent.OnFinishLine);
        Assert.Equal(CMCam.CMFinish, m.cMCamEnum);
        m.GameObject.SetActive(false);
    }

    [Fact]
    public void An_unset_rig_is_skipped_and_an_unknown_choice_changes_nothing()
    {
        var level = Load();
        var m = level.Manager;
        try
        {
            level.Host.RunSeconds(0.1f);
            var finish = m.CMFinish!;
            // Only the list slot is emptied; the CMFinish property still holds the rig, which
            // AssertOnlyLive needs.
            m.CamList[2] = null;
            // No rig answers to the value 7, so the start rig, active until now, must stay as it
            // is rather than all going dark.
            m.cMCamEnum = (CMCam)7;
            level.Host.RunSeconds(0.2f);
            AssertOnlyLive(level, m.CMStart);

            m.cMCamEnum = CMCam.CMMain;
            // Switched on by hand to show that the check passes over the empty slot: for a listed
            // rig it would have been turned off again.
            finish.SetActive(true);
            level.Host.RunSeconds(0.1f);
            Assert.True(m.CMMain!.ActiveSelf);
            Assert.False(m.CMStart!.ActiveSelf);
            Assert.True(finish.ActiveSelf, "a rig no longer in the list is left alone");
        }
        finally { m.GameObject.SetActive(false); }
    }

    /// <summary>
    /// The three cases are no value, which falls back to the id "rig", a named id that exists, and
    /// a named id that nothing in the level carries.
    /// </summary>
    [Theory]
    [InlineData("", "rig", true)]
    [InlineData(""", "values": {"follow": "car"}""", "car", true)]
    [InlineData(""", "values": {"follow": "nobody"}""", "rig", false)]
    public void The_views_follow_the_placed_object_named_by_id_even_when_it_is_placed_after_them(string cameraValues, string targetId, bool found)
    {
        var engine = new Engine().MakeCurrent();
        var registry = new ContentRegistry(engine, new GameData());
        new CameraContent().Register(registry);
        registry.AddLevelKind("stand", (ctx, placed) => ctx.Spawn(placed, "Stand"));
        // The camera values are spliced in after the kind, so each non-empty case starts with a
        // comma. The cameras come first in the file, so their target does not exist yet when they
        // are built and must be linked afterwards.
        var file = LevelFile.Parse("follow.json",
            $$"""{"objects": [{"kind": "cameras"{{cameraValues}}}, {"kind": "stand", "id": "{{targetId}}", "position": [1, 0, 4]}]}""");
        engine.SceneManager.Register(1, "follow", scene => LevelLoader.Build(registry, file, new LevelBuildContext(engine, scene, registry.Data)));
        engine.SceneManager.LoadSceneNow(1);

        var scene = engine.SceneManager.ActiveScene;
        var target = scene.Find("Stand")!.Transform;
        var manager = scene.FindFirstActive<CameraManager>()!;
        try
        {
            foreach (var rig in new[] { manager.CMMain, manager.CMStart, manager.CMFinish })
            {
                var view = rig!.GetComponent<VirtualCamera>()!;
                Assert.Same(found ? target : null, view.Follow);
                Assert.Same(found ? target : null, view.LookAt);
            }
            // A missing target leaves both Follow and LookAt null and is logged once, not once per
            // view; when the target is found the message must not appear.
            Assert.Equal(found ? 0 : 1, engine.Log.Lines.Count(l => l.Contains("cameras: no placed object 'nobody' to follow")));
        }
        finally { manager.GameObject.SetActive(false); }
    }
}
