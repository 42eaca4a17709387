/*
 * Exercises particle bursts through a running host: their motion and fading, the emission
 * direction, reuse by a pool and the limit on stored particles. Build places one effect at (1, 2,
 * 3) and applies the settings of the test, and the host's steps then emit and move the particles.
 * A burst appears on the step after play begins, not at the moment of activation, which is why the
 * tests step once before they count.
 */
using System.Numerics;
using Gunline.Platform.Hosting;
using Gunline.Platform.Numerics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;

namespace Gunline.Tests.Platform.Rendering;

public class ParticleSystemTests
{
    static (HeadlessHost, ParticleSystem) Build(Action<ParticleSystem> setUp)
    {
        ParticleSystem ps = null!;
        var host = RenderTestScene.Load(_ =>
        {
            var go = new GameObject("Effect");
            go.Transform.Position = new Vector3(1f, 2f, 3f);
            ps = go.AddComponent<ParticleSystem>();
            // Settings go in after the component is added but still during the scene build, so
            // they are in place before the first step.
            setUp(ps);
        });
        return (host, ps);
    }

    [Fact]
    public void A_burst_flies_shrinks_fades_and_ends_after_its_lifetime()
    {
        var (host, ps) = Build(p =>
        {
            p.BurstCount = 20; p.Lifetime = 0.5f; p.StartSpeed = 4f;
            p.StartSize = 0.2f; p.EndSize = 0f;
            p.StartColor = Color.Red; p.EndColor = Color.Blue.WithAlpha(0f);
        });
        Assert.True(ps.IsPlaying, "plays on enable");
        host.Step();
        Assert.Equal(20, ps.ParticleCount);
        // On the step that emits them the particles have not moved yet, so they sit exactly at the
        // object.
        foreach (var p in ps.Particles) Assert.Equal(new Vector3(1f, 2f, 3f), p.Position);

        host.RunSeconds(0.25f);
        Assert.Equal(20, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            // 4 units/s for 0.25 s in any direction, no gravity.
            Assert.Equal(1f, Vector3.Distance(p.Position, new Vector3(1f, 2f, 3f)), 1);
            // Half of the 0.5 s life has passed: size is near 0.1 on its way from 0.2 to 0, alpha
            // near 0.5. The ranges leave room for a frame more or less.
            Assert.InRange(p.Size, 0.08f, 0.12f);
            Assert.InRange(p.Color.A, 0.4f, 0.6f);
            Assert.True(p.Color.B > 0.4f && p.Color.R < 0.6f);
        }

        // Brings the total to 0.55 s, just past the lifetime.
        host.RunSeconds(0.3f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void A_narrow_cone_follows_the_object_up_axis_and_gravity_pulls_down()
    {
        var (host, ps) = Build(p =>
        {
            // With a spread of 0 the particles leave along the object's up axis, so the direction
            // can be checked exactly.
            p.BurstCount = 10; p.Lifetime = 2f; p.StartSpeed = 5f; p.SpreadAngle = 0f; p.GravityModifier = 1f;
            p.Transform.Rotation = MathEx.Euler(90f, 0f, 0f); // +y tips over to +z
        });
        host.Step();
        foreach (var p in ps.Particles)
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitZ) > 0.999f);
        host.RunSeconds(0.5f);
        foreach (var p in ps.Particles)
        {
            Assert.True(p.Velocity.Y < -4f, "falling after half a second");
            Assert.True(p.Position.Y < 2f);
            // At 5 units/s from z 3, half a second leads to about 5.5, while y has dropped below
            // its start of 2.
            Assert.True(p.Position.Z > 4f);
        }
    }

    [Fact]
    public void A_pooled_effect_bursts_again_on_each_activation_where_it_is_placed()
    {
        var (host, ps) = Build(p => { p.BurstCount = 6; p.Lifetime = 1f; });
        host.Step();
        Assert.Equal(6, ps.ParticleCount);

        ps.GameObject.SetActive(false);
        // Deactivating stops the effect and empties it at once, with no step in between.
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);

        // A pool activates first and places after: the burst must start at the new place.
        ps.GameObject.SetActive(true);
        ps.Transform.Position = new Vector3(-5f, 0f, 40f);
        host.Step();
        Assert.Equal(6, ps.ParticleCount);
        foreach (var p in ps.Particles) Assert.Equal(new Vector3(-5f, 0f, 40f), p.Position);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        host.Step();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Repeated_plays_stay_inside_the_store_and_play_on_an_inactive_object_does_nothing()
    {
        var (host, ps) = Build(p => { p.BurstCount = 5; p.Lifetime = 1f; p.MaxParticles = 12; p.PlayOnEnable = false; });
        host.Step();
        Assert.False(ps.IsPlaying);
        // Four bursts of 5 within the 1 s lifetime would make 20 particles; the store holds them
        // to 12.
        for (int i = 0; i < 4; i++) { ps.Play(); host.Step(); }
        Assert.Equal(12, ps.ParticleCount);

        ps.GameObject.SetActive(false);
        ps.Play();
        Assert.False(ps.IsPlaying);
    }
}
