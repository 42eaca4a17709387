/*
 * Checks that ParticleFactory turns each particle type into a pooled copy of its own template,
 * placed at the given world position, and that an effect given a parent moves with it. The copies
 * are found in the scene by template name plus "(Clone)", the name the pool gives them. Together
 * the tests cover the first spawn, a type that has no effect, and reuse under another parent.
 */
using System.Numerics;
using Gunline.Platform.Scene;
using Gunline.Presentation;
using Gunline.Presentation.ParticleFactoryStatic;
using Gunline.Tests.Track;

namespace Gunline.Tests.Presentation;

[Collection("GameStatics")]
public sealed class ParticleFactoryTests : IDisposable
{
    readonly TrackScene _scene = TrackScene.Create();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(ParticleType.Shoot, "ShootParticle")]
    [InlineData(ParticleType.Money, "MoneyParticle")]
    [InlineData(ParticleType.MoneyStack, "MoneyStack")]
    [InlineData(ParticleType.Hit, "HitParticle")]
    [InlineData(ParticleType.GateWallHit, "GateWallHitParticle")]
    public void Each_type_places_its_own_pooled_effect_unturned_at_the_position(ParticleType type, string template)
    {
        var kind = ParticleFactory.SpawnParticle(type, new Vector3(1f, 2f, 3f), null, 0);

        Assert.NotNull(kind);
        var copy = Assert.Single(_scene.Find(template + "(Clone)"));
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.Transform.Position);
        Assert.Equal(Quaternion.Identity, copy.Transform.Rotation);
        Assert.NotNull(copy.GetComponent<DestroyAfterTime>());
        Assert.NotNull(_scene.PoolOf(template));
    }

    [Fact]
    public void A_type_without_a_kind_places_nothing()
    {
        // A cast to an enum is not range-checked, so the value 7 reaches the factory, which
        // answers null and does not even create a pool.
        Assert.Null(ParticleFactory.SpawnParticle((ParticleType)7, Vector3.Zero, null, 0));
        Assert.Empty(ObjectPool.ObjectPools);
    }

    [Fact]
    public void A_wall_hit_effect_rides_with_the_wall_it_hit_and_moves_to_the_next_wall_when_reused()
    {
        var first = new GameObject("WallA");
        var second = new GameObject("WallB");
        second.Transform.Position = new Vector3(0f, 0f, 20f);

        ParticleFactory.SpawnParticle(ParticleType.GateWallHit, new Vector3(0.5f, 1f, -0.028f), first.Transform, 0);
        var effect = Assert.Single(_scene.Find("GateWallHitParticle(Clone)"));
        Assert.Same(first.Transform, effect.Transform.Parent);
        // WallA stood at the origin, so the effect's local z is -0.028; moving the wall to z 2
        // carries it to 1.972.
        first.Transform.Position = new Vector3(0f, 0f, 2f);
        Assert.Equal(new Vector3(0.5f, 1f, 1.972f), effect.Transform.Position);

        ObjectPool.ReturnObjectToPool(effect);
        // The returned effect is still a child of WallA, and the pool leaves a reused copy's
        // parent alone, so the factory has to move it to WallB. The position is in world space: 20
        // - 0.028 = 19.972, the same offset from the new wall.
        ParticleFactory.SpawnParticle(ParticleType.GateWallHit, new Vector3(0f, 1f, 19.972f), second.Transform, 0);

        Assert.Same(second.Transform, effect.Transform.Parent);
        Assert.True(effect.ActiveSelf);
        Assert.Equal(new Vector3(0f, 1f, 19.972f), effect.Transform.Position);
    }
}
