/*
 * Checks the feedback for hits and knocks: HitFlash puts a whitened material set on a target's
 * renderers for a moment and then gives theirs back, and CameraManager.Shake moves the camera
 * brain off its rig. Each test builds its objects in a new TrackScene, triggers the effect, and
 * steps the host through the flash, its rest or the shake. Restoration is checked by the identity
 * of the material array, not by its contents. MainCamera builds the camera pair and StepUntil
 * waits for short-lived states.
 */
using System.Numerics;
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Presentation;
using Gunline.Rig;
using Gunline.Rig.AmmoFactoryStatic;
using Gunline.Tests.Track;
using Gunline.Track;

namespace Gunline.Tests.Presentation;

[Collection("GameStatics")]
public sealed class HitFeedbackTests : IDisposable
{
    readonly TrackScene _scene = TrackScene.Create();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Keeps each renderer's set by reference and its colours separately, because the reference
    /// alone would not reveal a shared material recoloured in place. Hidden renderers are included,
    /// static ones left out.
    /// </summary>
    static List<(MeshRenderer Renderer, Material[] Set, Color[] Colours)> Snapshot(GameObject go) =>
        go.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
          .Where(r => !r.IsStatic)
          .Select(r => (r, r.Materials, r.Materials.Select(m => m.Color).ToArray()))
          .ToList();

    /// <summary>
    /// Compares references: equal materials in a new array do not count as the renderer's own set.
    /// </summary>
    static bool AllOwn(List<(MeshRenderer Renderer, Material[] Set, Color[] Colours)> before) =>
        before.All(b => ReferenceEquals(b.Renderer.Materials, b.Set));

    [Fact]
    public void A_bullet_flashes_the_wall_it_hits_and_every_renderer_gets_back_its_very_set_with_the_shared_colours_untouched()
    {
        var wall = _scene.Spawn<ObstacleGateWall>(TrackContent.WallKey, new Vector3(0f, 0f, 10f));
        _scene.Host.Step();
        var before = Snapshot(wall.GameObject);
        Assert.NotEmpty(before);

        AmmoFactory.SpawnAmmo(AmmoType.NormalAmmo, new Vector3(0f, 1f, 8f), new Vector3(0f, 1f, 14f), 0.5f, "Untagged");
        // The bullet flies from z = 8 towards 14, through the wall at 10. Waiting stops on the
        // first frame the flash is seen, since it is short. HitFlash may be absent until the hit,
        // which the pattern reads as not flashing.
        var flash = StepUntil(() => wall.GetComponent<HitFlash>() is { IsFlashing: true }, 60);
        Assert.True(flash, "the hit did not flash the wall");
        var lit = before.Where(b => b.Renderer.GameObject.ActiveInHierarchy).ToList();
        Assert.All(lit, b =>
        {
            Assert.NotSame(b.Set, b.Renderer.Materials);
            // Red may already be at its highest, so it only must not fall; green has to rise.
            Assert.True(b.Renderer.Materials[0].Color.R >= b.Colours[0].R && b.Renderer.Materials[0].Color.G > b.Colours[0].G, "flashed toward white");
        });

        _scene.Host.RunSeconds(HitFlash.Duration + 0.05f);
        Assert.False(wall.GetComponent<HitFlash>()!.IsFlashing);
        Assert.True(AllOwn(before));
        Assert.All(before, b => Assert.Equal(b.Colours, b.Renderer.Materials.Select(m => m.Color).ToArray()));
    }

    [Fact]
    public void A_second_hit_during_a_flash_and_a_set_the_game_puts_on_meanwhile_are_both_kept_right()
    {
        var go = new GameObject("Target");
        var r = go.AddComponent<MeshRenderer>();
        var own = new[] { new Material("Blue", new Color(0.2f, 0.4f, 0.9f)) };
        r.Materials = own;
        var flash = go.AddComponent<HitFlash>();

        flash.Flash();
        flash.Flash(); // a hit during the flash must not keep the white set as the renderer's own
        _scene.Host.RunSeconds(HitFlash.Duration + 0.05f);
        Assert.Same(own, r.Materials);

        // Without this wait the next Flash would fall in the rest period and be ignored, as the
        // end of this test shows.
        _scene.Host.RunSeconds(HitFlash.Rest + 0.05f);
        flash.Flash();
        var red = new[] { new Material("Red", new Color(0.9f, 0.1f, 0.1f)) };
        r.Materials = red; // the gate turned from buff to nerf while white
        _scene.Host.RunSeconds(HitFlash.Duration + 0.05f);
        // The end of the flash must not put the old blue set back over one assigned in the
        // meantime.
        Assert.Same(red, r.Materials);

        // Under steady fire the target rests between flashes, so its colour still reads.
        _scene.Host.RunSeconds(HitFlash.Rest + 0.05f);
        flash.Flash();
        Assert.True(flash.IsFlashing);
        // This is only 0.02 seconds past the end of the flash, so still inside the rest: the next
        // call must do nothing.
        _scene.Host.RunSeconds(HitFlash.Duration + 0.02f);
        flash.Flash();
        Assert.False(flash.IsFlashing);
        Assert.Same(red, r.Materials);
    }

    [Fact]
    public void A_gate_shot_from_buff_to_nerf_while_white_turns_red_after_the_flash_and_flashes_white_again()
    {
        var gate = _scene.Spawn<GateNormal>(GateContent.GateKey, new Vector3(0f, 0f, 10f));
        // A positive amount gives the buff look and a negative one the nerf look; the later -0.5
        // equals this 0.5 plus the stack amount of -1.
        gate.GateAmount = 0.5f;
        gate.GateStackAmount = -1f;
        _scene.Host.Step();
        var r = gate.GetComponent<MeshRenderer>()!;
        var own = r.Materials;
        var buff = own[0];
        Assert.Equal(buff, gate.gateVisualProps[gate.LookIndex].GateMat);

        // The shot's hit flashes first, then the gate swaps its look in whatever set it holds.
        HitFlash.On(gate.GameObject);
        gate.GateAmount = -0.5f;
        gate.CheckGateVisualProp();
        var nerf = gate.gateVisualProps[gate.LookIndex].GateMat;
        Assert.NotSame(buff, nerf);

        _scene.Host.RunSeconds(HitFlash.Duration + 0.05f);
        // The gate's own array returns, but with the nerf material in slot 0: the swap made while
        // white has to be carried over to it.
        Assert.Same(own, r.Materials);
        Assert.Same(nerf, r.Materials[0]);

        _scene.Host.RunSeconds(HitFlash.Rest + 0.05f);
        HitFlash.On(gate.GameObject);
        var white = r.Materials[0];
        Assert.NotSame(nerf, white);
        Assert.True(white.Color.G > nerf.Color.G, "the new look flashes toward white too");
    }

    [Fact]
    public void Taking_a_gate_flashes_it_and_bursts()
    {
        var gate = _scene.Spawn<GateNormal>(GateContent.GateKey, new Vector3(0f, 0f, 10f));
        _scene.Host.Step();
        gate.TouchTheGate();
        Assert.True(gate.GetComponent<HitFlash>()!.IsFlashing);
        Assert.Contains(_scene.Engine.Rendering.ParticleSystems, p => Vector3.Distance(p.Transform.Position, gate.Transform.Position) < 2f && p.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduce_motion_keeps_the_camera_still_and_the_target_unflashed(bool reduced)
    {
        var (brain, rig) = MainCamera();
        var target = new GameObject("Target");
        var r = target.AddComponent<MeshRenderer>();
        var own = new[] { new Material("Grey", new Color(0.5f, 0.5f, 0.5f)) };
        r.Materials = own;
        if (reduced) _scene.Engine.Prefs.SetInt(MotionPreference.Key, 1);
        _scene.Host.Step();

        CameraManager.Shake(_scene.Engine, CameraManager.KnockBackShake);
        HitFlash.On(target);
        bool flashed = !ReferenceEquals(own, r.Materials);
        float most = 0f;
        for (int i = 0; i < 6; i++)
        {
            _scene.Host.Step();
            // The largest distance over six frames is kept, since in a single frame the shake may
            // happen to lie close to the rig.
            most = MathF.Max(most, Vector3.Distance(brain.Transform.Position, rig.Position));
        }
        if (reduced)
        {
            Assert.Equal(0f, most);
            Assert.False(flashed);
            Assert.Null(target.GetComponent<HitFlash>());
        }
        else
        {
            Assert.InRange(most, 0.02f, CameraManager.KnockBackShake);
            Assert.True(flashed);
        }

        // Short: once it is over the camera sits on the rig's pose exactly.
        _scene.Host.RunSeconds(CameraManager.ShakeTime);
        Assert.False(brain.IsShaking);
        Assert.Equal(rig.Position, brain.Transform.Position);
        Assert.Same(own, r.Materials);
    }

    [Fact]
    public void A_knock_back_shakes_the_camera()
    {
        var (brain, _) = MainCamera();
        var spike = _scene.Spawn<SpikeObstacle>(TrackContent.SpikeKey, new Vector3(0f, 0f, 5f));
        var rig = new GameObject("Rig").Transform;
        _scene.Host.Step();
        spike.BounceBack(rig);
        _scene.Host.Step();
        Assert.True(brain.IsShaking);
        Assert.NotEqual(Vector3.Zero, brain.ShakeOffset);
    }

    (CameraBrain Brain, Transform Rig) MainCamera()
    {
        // The brain takes its pose from the virtual camera, so the rig's position is the rest
        // position against which a shake is measured. A frame has to be stepped before the two
        // agree.
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var brain = cam.AddComponent<CameraBrain>();
        var rigGo = new GameObject("CMMain");
        rigGo.Transform.Position = new Vector3(0f, 7f, -8f);
        rigGo.AddComponent<VirtualCamera>();
        return (brain, rigGo.Transform);
    }

    /// <summary>
    /// Steps before each check, so done is not asked about the state at the time of the call, and
    /// gives false once the frames run out.
    /// </summary>
    bool StepUntil(Func<bool> done, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _scene.Host.Step();
            if (done()) return true;
        }
        return false;
    }
}
