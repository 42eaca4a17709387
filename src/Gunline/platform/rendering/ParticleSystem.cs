using System.Numerics;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
}

/// <summary>
/// A burst effect simulated in the library and drawn by the host: particles with lifetime, speed,
/// size and colour. Particles live in world space, so moving the emitter after a burst leaves them
/// where they are. <see cref="Play"/> asks for a burst that is emitted at the render tick of the
/// same frame, from wherever the object stands by then: a pooled effect that is activated and then
/// placed bursts at its new place. The particle store is sized once, so steady play allocates nothing.
/// </summary>
public sealed class ParticleSystem : Component
{
    const float Gravity = 9.81f;

    [KeepWhenRecycled] Particle[] _particles = Array.Empty<Particle>();
    int _count;
    int _pendingBursts;
    uint _rng;

    public int BurstCount { get; set; } = 12;
    public float Lifetime { get; set; } = 0.5f;
    public float StartSpeed { get; set; } = 2f;
    public float StartSize { get; set; } = 0.1f;
    public float EndSize { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Half-angle of the emission cone around the object's +y, in degrees; 180 emits all around.</summary>
    public float SpreadAngle { get; set; } = 180f;
    public float GravityModifier { get; set; }
    public PrimitiveMesh Shape { get; set; } = PrimitiveMesh.Sphere;
    /// <summary>0 is lit like a mesh; 1 ignores lighting.</summary>
    public float Emission { get; set; } = 1f;
    public bool PlayOnEnable { get; set; } = true;
    /// <summary>Most particles alive at once; bursts beyond it are cut short. 0 means room for two bursts.</summary>
    public int MaxParticles { get; set; }

    public bool IsPlaying => _pendingBursts > 0 || _count > 0;
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        _pendingBursts++;
    }

    public void Stop()
    {
        _pendingBursts = 0;
        _count = 0;
    }

    int Capacity => Math.Max(1, MaxParticles > 0 ? MaxParticles : 2 * BurstCount);

    protected internal override void Awake() => EnsureStore();

    void EnsureStore()
    {
        if (_particles.Length < Capacity) Array.Resize(ref _particles, Capacity);
        if (_rng == 0) _rng = Engine.Rendering.NextParticleSeed();
    }

    internal void Tick(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * GravityModifier * dt, 0f);
        var shading = new Shading(this);
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            shading.Apply(ref p);
            i++;
        }
        // New particles are shown where they were born before they move.
        if (_pendingBursts > 0)
        {
            EnsureStore();
            for (int b = 0; b < _pendingBursts; b++) Emit();
            _pendingBursts = 0;
        }
    }

    void Emit()
    {
        if (Lifetime <= 0f) return;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        float cosMax = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * (MathF.PI / 180f));
        int room = _particles.Length - _count;
        int n = Math.Min(BurstCount, room);
        var shading = new Shading(this);
        for (int k = 0; k < n; k++)
        {
            // Uniform over the spherical cap around +y.
            float cosT = 1f - NextFloat() * (1f - cosMax);
            float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
            float phi = NextFloat() * 2f * MathF.PI;
            var local = new Vector3(sinT * MathF.Cos(phi), cosT, sinT * MathF.Sin(phi));
            ref var p = ref _particles[_count++];
            p.Position = origin;
            p.Velocity = Vector3.Transform(local, rotation) * StartSpeed;
            p.Age = 0f;
            p.Lifetime = Lifetime;
            shading.Apply(ref p);
        }
    }

    /// <summary>Size and colour over a particle's life, read from the system once per tick rather than per particle.</summary>
    readonly struct Shading(ParticleSystem system)
    {
        readonly float _size = system.StartSize, _growth = system.EndSize - system.StartSize;
        readonly Vector4 _color = Rgba(system.StartColor), _change = Rgba(system.EndColor) - Rgba(system.StartColor);

        static Vector4 Rgba(Color c) => new(c.R, c.G, c.B, c.A);

        public void Apply(ref Particle p)
        {
            float t = p.Lifetime > 0f ? MathF.Min(1f, p.Age / p.Lifetime) : 1f;
            p.Size = _size + _growth * t;
            var c = _color + _change * t;
            p.Color = new Color(c.X, c.Y, c.Z, c.W);
        }
    }

    float NextFloat()
    {
        // xorshift32: the effects' own stream, so they never shift the game's seeded draws.
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    internal override void EngineEnable()
    {
        Engine.Rendering.AddParticles(this);
        if (PlayOnEnable) _pendingBursts++;
    }

    internal override void EngineDisable()
    {
        Engine.Rendering.RemoveParticles(this);
        Stop();
    }

    /// <summary>Index in the render world's list while registered; -1 otherwise.</summary>
    internal int RenderSlot = -1;

    internal override void OnCloned(CloneMap map)
    {
        RenderSlot = -1;
        // A fresh copy gets its own store now, so its first burst in play makes none.
        if (!map.Recycling) _particles = new Particle[Capacity];
        _count = 0;
        _pendingBursts = 0;
        _rng = 0;
    }
}
