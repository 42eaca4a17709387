/*
 * Checks how a bullet is launched, turned, pooled and spent. Each test launches through Fire, then
 * either steps the host to let the bullet fly or hands OnTriggerEnter a chosen collider, so no
 * real overlap has to be arranged. Results are read back from the scene, its objects and the
 * object pools. Pools and factory are reached through static members, so the class shares the
 * GameStatics collection, whose tests xUnit does not run in parallel.
 */
using System.Numerics;
using Gunline.Content;
using Gunline.Platform.Numerics;
using Gunline.Platform.Physics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Rig;
using Gunline.Rig.AmmoFactoryStatic;
using Gunline.Tests.Track;
using Gunline.Track;

namespace Gunline.Tests.Rig;

[Collection("GameStatics")]
public sealed class BulletTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so four frames add up to 0.5 s without rounding
    /// and positions can be compared by plain equality.
    /// </summary>
    readonly TrackScene _scene = TrackScene.Create(frameTime: 0.125f);

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The spawn result is only checked for null; the bullet is then found by its start position.
    /// That works only before the host is stepped, and Last throws if no bullet stands there.
    /// </summary>
    Bullet Fire(Vector3 from, Vector3 to, float time = 1f, string tag = "Untagged")
    {
        Assert.NotNull(AmmoFactory.SpawnAmmo(AmmoType.NormalAmmo, from, to, time, tag));
        return _scene.Find("Bullet(Clone)").Select(b => b.GetComponent<Bullet>()!).Last(b => b.Transform.Position == from);
    }

    [Fact]
    public void Gate_ammo_fires_nothing()
    {
        int roots = _scene.Scene.RootObjects.Count;

        Assert.Null(AmmoFactory.SpawnAmmo(AmmoType.GateAmmo, Vector3.Zero, Vector3.UnitZ, 1f, "Untagged"));

        Assert.Equal(roots, _scene.Scene.RootObjects.Count);
        Assert.Empty(Gunline.Presentation.ObjectPool.ObjectPools);
    }

    /// <summary>
    /// The rows differ only in Z: 10 to 25 gives yaw 90 and the thin collider, 40 to 32 gives yaw
    /// 270 and a depth of 0.5. Equal values, 5 to 5, count as flying forward.
    /// </summary>
    [Theory]
    [InlineData(10f, 25f, 90f, 0.03979588f)]
    [InlineData(40f, 32f, 270f, 0.5f)]
    [InlineData(5f, 5f, 90f, 0.03979588f)]
    public void A_bullet_flying_back_turns_round_and_gets_the_deep_collider(float fromZ, float toZ, float yaw, float depth)
    {
        var bullet = Fire(new Vector3(0f, 1f, fromZ), new Vector3(0f, 1f, toZ), tag: "ObstacleBullet");

        Assert.Equal(yaw, bullet.Transform.EulerAngles.Y, 3);
        var box = bullet.GetComponent<BoxCollider>()!;
        Assert.Equal(depth, box.Size.Z);
        Assert.Equal(_scene.Template(EffectsContent.BulletKey).GetComponent<BoxCollider>()!.Size.X, box.Size.X);
        Assert.Equal("ObstacleBullet", bullet.Tag);
    }

    [Fact]
    public void A_bullet_that_hits_nothing_flies_straight_and_is_back_in_the_pool_after_exactly_its_flight_time()
    {
        var bullet = Fire(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 8f), time: 0.5f);

        // Two frames are 0.25 s of a 0.5 s flight, so the bullet is halfway along its 8 units. It
        // must outlast the third frame and go back on the fourth.
        _scene.Host.Step(2);
        Assert.Equal(new Vector3(0f, 1f, 4f), bullet.Transform.Position);
        _scene.Host.Step();
        Assert.True(bullet.GameObject.ActiveSelf);
        _scene.Host.Step();
        Assert.False(bullet.GameObject.ActiveSelf);
        Assert.Equal(new[] { bullet.GameObject }, _scene.PoolOf("Bullet")!.InactiveObjects);

        var again = Fire(new Vector3(1f, 1f, 2f), new Vector3(1f, 1f, 10f));
        Assert.Same(bullet, again);
        Assert.Equal(new Vector3(1f, 1f, 2f), again.Transform.Position);
    }

    [Fact]
    public void A_bullet_takes_the_look_of_the_gun_model_shown_when_it_is_fired_and_keeps_it_in_flight()
    {
        _scene.Data.CurrentGunIndex = 2;
        var early = Fire(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 8f));
        var looks = early.BulletMaterials;
        Assert.Equal(10, looks.Count);
        Assert.Same(looks[2].materials, early.GetComponent<MeshRenderer>()!.Materials);

        // Changing the index after the first shot shows that the look is read at launch: the
        // second bullet gets entry 9 while the first keeps entry 2.
        _scene.Data.CurrentGunIndex = 9;
        var late = Fire(new Vector3(2f, 1f, 0f), new Vector3(2f, 1f, 8f));

        Assert.Same(looks[9].materials, late.GetComponent<MeshRenderer>()!.Materials);
        Assert.Same(looks[2].materials, early.GetComponent<MeshRenderer>()!.Materials);
    }

    static BoxCollider Target(string tag, Vector3 position)
    {
        var go = new GameObject("Target") { Tag = tag };
        go.Transform.Position = position;
        return go.AddComponent<BoxCollider>();
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("Money")]
    [InlineData("ObstacleSpike")]
    [InlineData("ObstacleBullet")]
    [InlineData("Gun")]
    public void A_bullet_flies_on_through_what_it_does_not_act_on(string tag)
    {
        var bullet = Fire(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 8f));

        bullet.OnTriggerEnter(Target(tag, new Vector3(0f, 1f, 0.1f)));
        // A destroy may only show after a frame, so a bullet wrongly spent by the touch is caught
        // after this step.
        _scene.Host.Step();

        Assert.True(bullet.GameObject.Alive());
        Assert.Empty(_scene.Find("HitParticle(Clone)"));
    }

    [Fact]
    public void A_bullet_that_hits_a_bullet_gate_ends_in_a_hit_effect_half_a_unit_back()
    {
        var bullet = Fire(new Vector3(0f, 1f, 3f), new Vector3(0f, 1f, 8f));

        bullet.OnTriggerEnter(Target("BulletGate", new Vector3(0f, 1f, 3.1f)));
        _scene.Host.Step();

        // The effect's Z of 2.5 is measured from the bullet at 3, not from the gate at 3.1. The
        // bullet is destroyed rather than handed back, so its pool holds no inactive object.
        Assert.False(bullet.GameObject.Alive());
        var hit = Assert.Single(_scene.Find("HitParticle(Clone)"));
        Assert.Equal(new Vector3(0f, 1f, 2.5f), hit.Transform.Position);
        Assert.Empty(_scene.PoolOf("Bullet")!.InactiveObjects);
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("ObstacleBullet")]
    public void A_bullet_of_either_side_takes_a_hit_off_an_enemy_once_even_if_it_touches_it_twice(string side)
    {
        var enemy = _scene.Spawn<Enemy>(TrackContent.EnemyKey, new Vector3(0f, 0f, 5f));
        enemy.HitCount = 5;
        var bullet = Fire(new Vector3(0f, 1f, 4.5f), new Vector3(0f, 1f, 8f), tag: side);
        var coll = enemy.GetComponent<Collider>()!;

        // Both touches come before the next frame, so destroying the bullet is not enough to stop
        // the second. If both counted, the enemy would drop from 5 to 3.
        bullet.OnTriggerEnter(coll);
        bullet.OnTriggerEnter(coll);
        _scene.Host.Step();

        Assert.Equal(4, enemy.HitCount);
        Assert.False(bullet.GameObject.Alive());
        Assert.Single(_scene.Find("HitParticle(Clone)"));
    }

    [Fact]
    public void A_bullet_hitting_a_wall_leaves_a_wall_hit_effect_on_the_wall_face_then_its_hit_effect_then_wears_the_wall()
    {
        var wall = _scene.Spawn<ObstacleGateWall>(TrackContent.WallKey, new Vector3(0f, 0f, 10f));
        var bullet = Fire(new Vector3(0.4f, 1.1f, 9.7f), new Vector3(0.4f, 1.1f, 15f));

        bullet.OnTriggerEnter(wall.GetComponent<Collider>()!);
        _scene.Host.Step();

        var chips = Assert.Single(_scene.Find("GateWallHitParticle(Clone)"));
        Assert.Same(wall.Transform, chips.Transform.Parent);
        // X and Y come from the bullet, but Z is the wall's 10 less 0.028, that is 9.972 and not
        // the bullet's own 9.7.
        Assert.Equal(new Vector3(0.4f, 1.1f, 10f - 0.028f), chips.Transform.Position);
        Assert.Single(_scene.Find("HitParticle(Clone)"));
        var names = Gunline.Presentation.ObjectPool.ObjectPools.Select(p => p.LookupString).ToList();
        Assert.True(names.IndexOf("GateWallHitParticle") < names.IndexOf("HitParticle"));
        Assert.Equal(100f - ObstacleGateWall.DamagePerHit, wall.health);
        Assert.False(bullet.GameObject.Alive());
    }
}
