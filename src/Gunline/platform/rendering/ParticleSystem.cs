using System.Numerics;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Rendering;

/// <summary>A burst effect simulated in the library and drawn by the host: particles with lifetime, speed, size and colour.</summary>
public sealed class ParticleSystem : Component
{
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
    public bool PlayOnEnable { get; set; } = true;
    public bool IsPlaying => throw new NotImplementedException();

    public void Play() => throw new NotImplementedException();
    public void Stop() => throw new NotImplementedException();
}
