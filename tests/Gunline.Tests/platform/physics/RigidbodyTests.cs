/*
 * Drives rigid bodies through fixed steps of 0.02 s and checks their motion against hand-worked
 * physics. A test sets mass, velocity or force on a body, steps the fixture, then reads the result
 * back from the body and from its object's transform. Between them the tests cover the way from
 * free fall through an impulse to rest and sleep, the four force modes, spin, kinematic bodies and
 * bodies without a collider. Most expected values follow from a step count times 0.02 s, so they
 * depend on that step length.
 */
using System.Numerics;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;

namespace Gunline.Tests.Platform.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_piece_falls_takes_an_impulse_and_spin_then_comes_to_rest_on_the_ground_and_sleeps()
    {
        var f = new PhysicsFixture();
        var piece = f.Box("piece", new Vector3(0, 3, 0), new Vector3(0.5f, 0.5f, 0.5f), trigger: false);
        f.Step();
        var body = piece.GameObject.AddComponent<Rigidbody>(); // added at run time
        body.Mass = 2f;

        f.Step(25); // 0.5 s of free fall
        // Ideal fall is ½ · 9.81 · 0.5² ≈ 1.23, which gives y ≈ 1.77. The margin is wider below
        // because stepping velocity before position falls slightly further: 9.81 · 0.02² · 325 ≈
        // 1.28 over 25 steps.
        Assert.InRange(piece.Transform.Position.Y, 3f - 0.5f * 9.81f * 0.25f - 0.1f, 3f - 0.5f * 9.81f * 0.25f + 0.02f);
        Assert.True(body.Velocity.Y < -4.5f);

        var falling = body.Velocity;
        // An impulse acts at once, before the next step: divided by the mass of 2 it adds (1, 10,
        // -0.5). That outweighs the fall of about 4.9 units/s, so the piece rises over the next
        // five steps.
        body.AddForce(new Vector3(2f, 20f, -1f), ForceMode.Impulse);
        Assert.Equal(new Vector3(1f, 10f, -0.5f), body.Velocity - falling);
        body.AngularVelocity = new Vector3(-0.7f, 3f, -0.7f);
        float before = piece.Transform.Position.Y;
        f.Step(5);
        Assert.True(piece.Transform.Position.Y > before);
        Assert.NotEqual(Quaternion.Identity, piece.Transform.Rotation);

        f.Step(400); // 8 s
        Assert.True(body.IsSleeping);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // Rest is measured on the world bounds, not the centre, because the piece may settle on a
        // different side after its spin.
        Assert.Equal(0f, piece.WorldBounds.Min.Y, 3);
        Assert.True(piece.Transform.Position.X > 0.3f && piece.Transform.Position.Z < -0.1f); // slid off with its impulse, then stopped
        var rest = piece.Transform.Position;
        f.Step(50);
        // Compared exactly: a sleeping body must not drift by even a rounding error.
        Assert.Equal(rest, piece.Transform.Position);

        body.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange); // wakes it
        Assert.False(body.IsSleeping);
        f.Step();
        Assert.True(piece.Transform.Position.Y > rest.Y);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.05f)]         // F / m * dt
    [InlineData(ForceMode.Acceleration, 0.1f)]   // F * dt
    [InlineData(ForceMode.Impulse, 2.5f)]        // F / m
    [InlineData(ForceMode.VelocityChange, 5f)]   // F
    public void Force_modes_change_the_velocity_by_the_expected_amount(ForceMode mode, float expected)
    {
        // The force of 5 on a mass of 2 gives 5 / 2 · 0.02 = 0.05, 5 · 0.02 = 0.1, 5 / 2 = 2.5 and
        // 5 for the four modes. Gravity is off and the body starts at height 100, so nothing else
        // acts on it.
        var f = new PhysicsFixture();
        var go = new GameObject("body");
        go.Transform.Position = new Vector3(0, 100, 0);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 2f;
        body.UseGravity = false;
        body.AddForce(new Vector3(5f, 0, 0), mode);
        f.Step();
        Assert.Equal(expected, body.Velocity.X, 5);
        f.Step(); // forces last one step only
        Assert.Equal(expected, body.Velocity.X, 5);
        // Two full steps of travel at the final speed: the velocity has to be updated before the
        // position within a step, or the Force and Acceleration cases would cover only one step's
        // distance.
        Assert.Equal(expected * 2 * 0.02f, go.Transform.Position.X, 4);
    }

    [Fact]
    public void Angular_velocity_turns_about_world_axes_and_kinematic_bodies_stay_put()
    {
        var f = new PhysicsFixture();
        var go = new GameObject("spinner");
        go.Transform.Position = new Vector3(0, 100, 0);
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // Drag would slow the spin and leave it short of the exact quarter turn, π · 0.5 s = π /
        // 2.
        body.AngularDrag = 0f;
        body.AngularVelocity = new Vector3(0, MathF.PI, 0);
        f.Step(25); // half a turn per second for 0.5 s: a quarter turn, +z to +x
        var forward = go.Transform.Forward;
        Assert.Equal(1f, forward.X, 3);
        Assert.Equal(0f, forward.Z, 3);

        var still = new GameObject("still");
        still.Transform.Position = new Vector3(0, 5, 0);
        var k = still.AddComponent<Rigidbody>();
        k.IsKinematic = true;
        k.AddForce(Vector3.UnitX, ForceMode.Impulse);
        // Over 0.2 s neither the impulse nor gravity, which is left at its default here, may shift
        // a kinematic body.
        f.Step(10);
        Assert.Equal(new Vector3(0, 5, 0), still.Transform.Position);
    }

    [Fact]
    public void Without_a_collider_the_body_rests_by_its_default_half_height_on_a_raised_ground()
    {
        var f = new PhysicsFixture();
        f.World.GroundHeight = 2f;
        var go = new GameObject("bare");
        go.Transform.Position = new Vector3(0, 4, 0);
        var body = go.AddComponent<Rigidbody>();
        f.Step(200);
        Assert.True(body.IsSleeping);
        Assert.Equal(2f + body.DefaultHalfHeight, go.Transform.Position.Y, 3);
        // Mass divides forces, so zero is refused when it is set. A NaN force is refused too,
        // since it would spread into velocity and position.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.AddForce(new Vector3(float.NaN, 0, 0)));
    }
}
