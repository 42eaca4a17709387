namespace Gunline.Platform.Rendering;

/// <summary>
/// What there is to draw in one engine: live renderers (moving and static apart), particle
/// systems, cameras and camera rigs. Renderers and particle systems leave their lists by stored
/// index (the last one takes the free slot), so their order is not the enable order; cameras and
/// rigs keep enable order, which picks the main camera and the live rig. <see cref="Tick"/> runs once a frame after the tweens: rigs take
/// their poses, brains blend the cameras toward the live rig, particles advance.
///
/// The host draws from these lists: <see cref="MeshRenderer"/> parts with their
/// <see cref="Material"/>s, then <see cref="ParticleSystem"/> particles, seen from
/// <see cref="MainCamera"/>. A <see cref="CameraBrain"/> beside that camera follows the live
/// <see cref="VirtualCamera"/>; <see cref="CameraMath"/> holds the view and projection that drawing
/// and picking share.
/// </summary>
public sealed class RenderWorld
{
    readonly List<MeshRenderer> _moving = new();
    readonly List<MeshRenderer> _static = new();
    readonly List<ParticleSystem> _particles = new();
    readonly List<Camera> _cameras = new();
    readonly List<VirtualCamera> _rigs = new();
    readonly List<CameraBrain> _brains = new();
    uint _particleSeed = 0x2545F491u;

    internal RenderWorld() { }

    /// <summary>Renderers that may move: their parts are placed anew each frame they moved.</summary>
    public IReadOnlyList<MeshRenderer> MovingRenderers => _moving;
    /// <summary>Renderers marked static; <see cref="StaticVersion"/> changes whenever one joins or leaves.</summary>
    public IReadOnlyList<MeshRenderer> StaticRenderers => _static;
    public int StaticVersion { get; private set; }
    public int RendererCount => _moving.Count + _static.Count;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;
    public IReadOnlyList<Camera> Cameras => _cameras;
    /// <summary>Enabled rigs, the most recently enabled last.</summary>
    public IReadOnlyList<VirtualCamera> VirtualCameras => _rigs;

    /// <summary>The camera the picture is drawn from: the first enabled one tagged "MainCamera", else the first enabled one.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++) if (_cameras[i].CompareTag("MainCamera")) return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    public VirtualCamera? LiveVirtualCamera => _rigs.Count > 0 ? _rigs[^1] : null;

    internal void Add(MeshRenderer r)
    {
        if (r.RenderSlot >= 0) return;
        var list = r.IsStatic ? _static : _moving;
        r.RenderSlot = list.Count;
        list.Add(r);
        if (r.IsStatic) StaticVersion++;
    }

    internal void Remove(MeshRenderer r)
    {
        var list = r.IsStatic ? _static : _moving;
        if (!Slots.SwapRemove(list, r, r.RenderSlot, static (moved, i) => moved.RenderSlot = i)) return;
        if (r.IsStatic) StaticVersion++;
    }

    internal void AddParticles(ParticleSystem p)
    {
        if (p.RenderSlot >= 0) return;
        p.RenderSlot = _particles.Count;
        _particles.Add(p);
    }

    internal void RemoveParticles(ParticleSystem p)
    {
        Slots.SwapRemove(_particles, p, p.RenderSlot, static (moved, i) => moved.RenderSlot = i);
    }

    internal void AddCamera(Camera c) => _cameras.Add(c);
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
    internal void AddBrain(CameraBrain b) => _brains.Add(b);
    internal void RemoveBrain(CameraBrain b) => _brains.Remove(b);

    internal void AddVirtualCamera(VirtualCamera v)
    {
        _rigs.Remove(v);
        _rigs.Add(v);
    }

    internal void RemoveVirtualCamera(VirtualCamera v) => _rigs.Remove(v);

    internal uint NextParticleSeed()
    {
        _particleSeed = unchecked(_particleSeed * 747796405u + 2891336453u);
        return _particleSeed == 0 ? 1u : _particleSeed;
    }

    /// <summary>Advances particle systems and the camera blend.</summary>
    internal void Tick(float dt)
    {
        for (int i = 0; i < _rigs.Count; i++) _rigs[i].UpdatePose();
        var live = LiveVirtualCamera;
        for (int i = 0; i < _brains.Count; i++) _brains[i].Tick(live, dt);
        for (int i = 0; i < _particles.Count; i++) _particles[i].Tick(dt);
    }
}
