using System.Numerics;
using Gunline.Desktop.Rendering;

namespace Gunline.Tests.Desktop;

public sealed class RoundShapeTests
{
    /// <summary>
    /// The one-ring cylinders and cones stand where raylib's do (radius 0.5 on y = 0, one unit
    /// tall), and every triangle is wound counter-clockwise seen from outside with its corners'
    /// normals pointing out: a triangle wound the other way would be culled as a back face.
    /// </summary>
    [Theory]
    [InlineData(20, false, 80)]
    [InlineData(6, false, 24)]
    [InlineData(20, true, 40)]
    [InlineData(6, true, 12)]
    public void Every_triangle_faces_out_of_the_shape(int slices, bool cone, int triangles)
    {
        var (corners, indices) = PrimitiveMeshes.RoundShape(slices, cone);
        Assert.Equal(triangles * 3, indices.Count);
        foreach (var c in corners)
        {
            Assert.InRange(c.Position.Y, 0f, 1f);
            float radius = new Vector2(c.Position.X, c.Position.Z).Length();
            Assert.True(radius <= 0.5f + 1e-5f, $"corner {c.Position} lies outside the shape");
            Assert.Equal(1f, c.Normal.Length(), 4);
        }
        var middle = new Vector3(0f, cone ? 0.25f : 0.5f, 0f);
        for (int k = 0; k < indices.Count; k += 3)
        {
            Vector3 a = corners[indices[k]].Position, b = corners[indices[k + 1]].Position, c = corners[indices[k + 2]].Position;
            var face = Vector3.Cross(b - a, c - a);
            var centre = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, centre - middle) > 0f, $"triangle {k / 3} at {centre} faces inward");
            for (int i = 0; i < 3; i++)
                Assert.True(Vector3.Dot(corners[indices[k + i]].Normal, face) > 0f, $"a normal of triangle {k / 3} points inward");
        }
    }
}
