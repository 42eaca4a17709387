/*
 * Covers what drawing relies on to skip and reuse work: the frustum test on boxes, the part
 * matrices and bounds a mesh renderer hands out, and the separate lists of static and moving
 * renderers. The renderer tests load an empty scene first and then create objects in it, reading
 * the results right after each change without stepping the host. StaticVersion is the sign that
 * the static list has changed, so the tests watch when it holds as well as when it moves.
 */
using System.Numerics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Camera = Gunline.Platform.Rendering.Camera;

namespace Gunline.Tests.Platform.Rendering;

public class CullingAndStaticTests
{
    // A camera at the origin looking along +z, 60° high, 540 × 960, clipping from 0.1 to 500.
    static Frustum View() => new(CameraMath.View(Vector3.Zero, Quaternion.Identity) *
        CameraMath.Projection(60f, 540f / 960f, 0.1f, 500f));

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]       // straight ahead
    [InlineData(0f, 0f, -10f, 0.5f, false)]     // behind
    [InlineData(-30f, 0f, 10f, 0.5f, false)]    // far to the left
    [InlineData(0f, 40f, 10f, 0.5f, false)]     // far above
    [InlineData(0f, 0f, 600f, 0.5f, false)]     // past the far plane
    [InlineData(4.0f, 0f, 10f, 1f, true)]       // centre off the right edge (3.25 at z 10), reaching in
    [InlineData(4.7f, 0f, 10f, 1f, false)]      // just beyond it (3.57 at its far face, z 11)
    [InlineData(0f, 0f, -5f, 20f, true)]        // around the camera
    public void The_view_keeps_exactly_the_boxes_that_reach_into_it(float x, float y, float z, float half, bool kept)
    {
        // The row gives a centre and a half size, so 4.0 with half 1 spans x from 3 to 5 and
        // reaches inside the right edge.
        var b = new Bounds(new Vector3(x, y, z) - new Vector3(half), new Vector3(x, y, z) + new Vector3(half));
        Assert.Equal(kept, View().Intersects(b));
        // An empty box must be rejected too, or a renderer with nothing to show would count as
        // visible.
        Assert.False(View().Intersects(Bounds.Empty));
    }

    [Fact]
    public void Part_matrices_and_bounds_follow_every_move_and_part_change()
    {
        var host = RenderTestScene.Load(_ => { });
        var holder = new GameObject("holder");
        var go = new GameObject("model");
        go.Transform.SetParent(holder.Transform);
        var r = go.AddComponent<MeshRenderer>();
        r.Parts.Add(new MeshPart(PrimitiveMesh.Box, new Vector3(1, 0, 0), new Vector3(2, 1, 1)));
        host.Step();

        // Recomputes matrices and bounds from the parts and compares them exactly, without
        // tolerance. It is called after each change, so a stale result from before the change
        // fails here.
        void AgreesWithParts()
        {
            var m = r.PartWorldMatrices;
            Assert.Equal(r.Parts.Count, m.Length);
            var bounds = Bounds.Empty;
            for (int i = 0; i < m.Length; i++)
            {
                Assert.Equal(r.PartToWorld(r.Parts[i]), m[i]);
                bounds = bounds.Union(Bounds.OfUnitCube(m[i]));
            }
            Assert.Equal(bounds, r.WorldBounds);
        }

        AgreesWithParts();
        // A unit cube scaled by (2, 1, 1) around x = 1 spans x from 0 to 2 and half a unit either
        // way in y and z.
        Assert.Equal(new Vector3(0, -0.5f, -0.5f), r.WorldBounds.Min);
        holder.Transform.Position = new Vector3(0, 0, 10);  // a parent moves
        AgreesWithParts();
        // The model was not touched, only its parent: the box around z 10 now starts at 10 − 0.5.
        Assert.Equal(9.5f, r.WorldBounds.Min.Z, 5);
        r.Parts.Add(new MeshPart(PrimitiveMesh.Sphere, new Vector3(0, 3, 0), Vector3.One)); // a part more
        AgreesWithParts();
        r.Parts[0] = r.Parts[0] with { Position = new Vector3(-4, 0, 0) }; // edited in place, then said so
        // Replacing an entry leaves the number of parts as it was, so the change is announced
        // before the matrices are read again.
        r.PartsChanged();
        AgreesWithParts();
        r.Parts = new List<MeshPart>(); // no parts: the one primitive at the transform
        Assert.Equal(1, r.PartWorldMatrices.Length);
        Assert.Equal(go.Transform.LocalToWorld, r.PartWorldMatrices[0]);
    }

    [Fact]
    public void Static_and_moving_renderers_are_listed_apart_and_leave_by_their_slot()
    {
        var host = RenderTestScene.Load(_ => { });
        var rendering = host.Engine.Rendering;
        var moving = Enumerable.Range(0, 4).Select(i => new GameObject("m" + i).AddComponent<MeshRenderer>()).ToList();
        var still = new GameObject("still").AddComponent<MeshRenderer>();
        still.IsStatic = true;
        // Read after the static renderer has joined, so that joining does not count as a change
        // below.
        int version = rendering.StaticVersion;

        moving[1].Enabled = false;
        SceneGraph.DestroyImmediate(moving[0].GameObject);
        // Names are sorted because removal may reorder the list; only who is in it matters.
        Assert.Equal(new[] { "m2", "m3" }, rendering.MovingRenderers.Select(r => r.Name).Order());
        // Disabling and destroying moving renderers must leave the static version alone.
        Assert.Equal(version, rendering.StaticVersion);
        Assert.Equal(new[] { still }, rendering.StaticRenderers);

        moving[1].Enabled = true;
        still.GameObject.SetActive(false);
        Assert.Equal(new[] { "m1", "m2", "m3" }, rendering.MovingRenderers.Select(r => r.Name).Order());
        Assert.Empty(rendering.StaticRenderers);
        Assert.NotEqual(version, rendering.StaticVersion);

        // Marked static while live: it changes lists at once.
        moving[2].IsStatic = true;
        // The switch is made on a renderer that is already listed, so it must leave the moving
        // list as it enters the static one.
        Assert.Equal(new[] { moving[2] }, rendering.StaticRenderers);
        Assert.Equal(new[] { "m1", "m3" }, rendering.MovingRenderers.Select(r => r.Name).Order());
    }
}
