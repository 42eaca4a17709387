using System.Numerics;
using Gunline.Desktop.Rendering;
using Gunline.Platform.Rendering;
using Raylib_cs;
using GameColor = Gunline.Platform.Rendering.Color;

namespace Gunline.Tests.Desktop;

/// <summary>How the corner batch spreads its surfaces over pages of 65,535 corners.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class CornerBatchWindowTests
{
    /// <summary>
    /// Balls until a second page starts, then a small plane that would still fit in the first:
    /// blended surfaces must keep their order, so in order it goes on the second page; otherwise
    /// into the room left on the first. The next frame fills the same pages again.
    /// </summary>
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_batch_in_order_starts_its_pages_one_after_another_and_reuses_them(bool inOrder)
    {
        using var window = new HiddenWindow(64, 64, "gunline corner batch window test");
        var meshes = new PrimitiveMeshes();
        var batch = new CornerBatch(inOrder);
        try
        {
            meshes.Load();
            batch.Eye = new Vector3(0f, 50f, -50f);
            var ball = meshes.Mesh(PrimitiveMesh.Sphere);
            var plane = meshes.Mesh(PrimitiveMesh.Plane);

            CornerPages.Page[] Frame()
            {
                var at = Matrix4x4.Identity;
                while (batch.Filled.Count < 2) batch.Add(ball, at, GameColor.White, 0f, null, Vector4.Zero);
                int first = batch.Filled[0].Vertices;
                Assert.True(ushort.MaxValue - first >= plane.VertexCount, $"the first page has no room left for the plane ({first} corners)");
                batch.Add(plane, at, GameColor.White, 0f, null, Vector4.Zero);
                Assert.Equal(inOrder ? first : first + plane.VertexCount, batch.Filled[0].Vertices);
                var pages = batch.Filled.ToArray();
                batch.Clear();
                return pages;
            }

            var one = Frame();
            var two = Frame();
            Assert.Equal(one.Length, two.Length);
            for (int i = 0; i < one.Length; i++) Assert.Same(one[i], two[i]);
        }
        finally
        {
            batch.Dispose();
            meshes.Dispose();
        }
    }

    /// <summary>
    /// Pages grow to the largest frame so far and keep that size. Released (the window does it at
    /// each level change), a batch that drew a two-page frame gives both pages' buffers back, and a
    /// small frame after it fills one small page, not the big one it would otherwise have reused.
    /// </summary>
    [WindowFact]
    public void Released_a_batch_gives_its_pages_back_and_grows_only_to_the_next_frames_need()
    {
        using var window = new HiddenWindow(64, 64, "gunline corner batch release window test");
        var meshes = new PrimitiveMeshes();
        var batch = new CornerBatch();
        try
        {
            meshes.Load();
            int before = GpuResources.Meshes;
            batch.Eye = new Vector3(0f, 50f, -50f);
            var at = Matrix4x4.Identity;
            while (batch.Filled.Count < 2) batch.Add(meshes.Mesh(PrimitiveMesh.Sphere), at, GameColor.White, 0f, null, Vector4.Zero);
            int bigCapacity = batch.Filled[0].Capacity;
            batch.Clear();
            Assert.Equal(before + 2, GpuResources.Meshes);

            batch.Release();
            Assert.Equal(before, GpuResources.Meshes);
            batch.Add(meshes.Mesh(PrimitiveMesh.Plane), at, GameColor.White, 0f, null, Vector4.Zero);
            Assert.Single(batch.Filled);
            Assert.True(batch.Filled[0].Capacity < bigCapacity / 4, $"a plane's page holds {batch.Filled[0].Capacity} corners, the big frame's {bigCapacity}");
            Assert.Equal(before + 1, GpuResources.Meshes);
        }
        finally
        {
            batch.Dispose();
            meshes.Dispose();
        }
        Assert.Empty(batch.Filled);
    }
}
