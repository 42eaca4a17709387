namespace Gunline.Platform.Rendering;

/// <summary>What there is to draw in one engine: live renderers, particle systems, world labels, cameras.</summary>
public sealed class RenderWorld
{
    readonly List<MeshRenderer> _renderers = new();
    internal RenderWorld(Engine engine) { _ = engine; }

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    internal void Add(MeshRenderer r) => _renderers.Add(r);
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
    /// <summary>Advances particle systems and the camera blend.</summary>
    internal void Tick(float dt) { _ = dt; }
}
