using System.Numerics;
using Gunline.Platform.Rendering;
using Raylib_cs;

namespace Gunline.Desktop.Rendering;

/// <summary>One GPU mesh per unit primitive, with the fix-up that centres raylib's shapes on the origin.</summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    readonly Mesh[] _meshes = new Mesh[5];
    readonly Matrix4x4[] _base = new Matrix4x4[5];
    bool _loaded;

    public void Load()
    {
        if (_loaded) return;
        Set(PrimitiveMesh.Box, Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        Set(PrimitiveMesh.Sphere, Raylib.GenMeshSphere(0.5f, 14, 18), Matrix4x4.Identity);
        // raylib stands cylinders and cones on y = 0.
        Set(PrimitiveMesh.Cylinder, Raylib.GenMeshCylinder(0.5f, 1f, 20), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        Set(PrimitiveMesh.Cone, Raylib.GenMeshCone(0.5f, 1f, 20), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        Set(PrimitiveMesh.Plane, Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.Identity);
        _loaded = true;
    }

    void Set(PrimitiveMesh kind, Mesh mesh, Matrix4x4 fix)
    {
        _meshes[(int)kind] = mesh;
        _base[(int)kind] = fix;
    }

    public ref readonly Mesh Mesh(PrimitiveMesh kind) => ref _meshes[Index(kind)];
    public ref readonly Matrix4x4 Base(PrimitiveMesh kind) => ref _base[Index(kind)];

    static int Index(PrimitiveMesh kind) => (uint)kind < 5u ? (int)kind : 0;

    public void Dispose()
    {
        if (!_loaded) return;
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        _loaded = false;
    }
}
