using System.Numerics;
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform.Animation;
using Gunline.Platform.Physics;
using Gunline.Platform.Ui;
using Gunline.Rig;
using Gunline.Tests.Track;

namespace Gunline.Tests.Rig;

[Collection("GameStatics")]
public sealed class EnemyTests : IDisposable
{
    const float EnemyZ = 20f;

    readonly TrackScene _scene;
    /// <summary>
    /// Both are filled in by the callback given to TrackScene.Create, so they are usable only once
    /// the constructor has finished.
    /// </summary>
    Enemy _enemy = null!;
    RigStandIn _rig = null!;

    public EnemyTests()
    {
        _scene = TrackScene.Create(s =>
        {
            _enemy = s.Spawn<Enemy>(TrackContent.EnemyKey, new Vector3(0f, 0f, EnemyZ));
            _enemy.HitCount = 3;
            _enemy.ShootCooldown = 0.5f;
            _rig = new RigStandIn(new Vector3(0f, 0f, 14f));
        });
    }

    public void Dispose() => _scene.Dispose();

    Animator Anim => _enemy.GetComponent<Animator>()!;
    /// <summary>
    /// Counts firing animations, not bullets, so it keeps its value after the bullets have landed
    /// and gone.
    /// </summary>
    int Shots => Anim.TriggerCount(Enemy.FireTrigger);

    [Fact]
    public void Three_hits_flinch_twice_then_kill_dropping_money_and_hiding_the_count()
    {
        // One frame has to pass so that the label shows the count before any hit is taken.
        _scene.Host.Step();
        var label = _enemy.GetComponent<Enemy>()!.TMP_HitCount;
        Assert.Equal("3", label.Text);

        _enemy.TakeHit();
        _enemy.TakeHit();
        Assert.Equal("1", label.Text);
        Assert.Equal(2, Anim.TriggerCount(Enemy.HitReactionTrigger));
        Assert.Empty(_scene.Find("MoneyStack(Clone)"));

        _enemy.TakeHit();
        // The killing hit plays no flinch: the count stays at 2 and the death trigger is set
        // instead.
        Assert.Equal(2, Anim.TriggerCount(Enemy.HitReactionTrigger));
        Assert.Equal(1, Anim.TriggerCount(Enemy.DeadParameter));
        Assert.True(Anim.GetBool(Enemy.DeadParameter));
        Assert.False(_enemy.GetComponent<Collider>()!.Enabled);
        Assert.False(_enemy.isShootable);
        Assert.True(_enemy.IsOutOfHit());
        Assert.False(label.Transform.Parent!.GameObject.ActiveSelf);
        var money = Assert.Single(_scene.Find("MoneyStack(Clone)"));
        // No frame has run since the kill, so this is the very point where the money was dropped;
        // the upward velocity below has not moved it yet.
        Assert.Equal(new Vector3(0f, 0.25f, EnemyZ), money.Transform.Position);
        Assert.True(money.GetComponent<Rigidbody>()!.Velocity.Y > 0f);
    }

    [Fact]
    public void Set_values_replaces_the_count_on_the_label()
    {
        // A count already below zero must still die on the next hit, so death cannot hang on the
        // count being exactly zero.
        _enemy.SetValues(-2);
        Assert.Equal("-2", _enemy.TMP_HitCount.Text);
        _enemy.TakeHit();
        Assert.False(_enemy.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void In_range_it_fires_from_the_first_check_on_every_cooldown_plus_one_or_two_frames_and_each_bullet_costs_the_rig_one_year()
    {
        var shotFrames = new List<long>();
        for (int i = 0; i < 150; i++)
        {
            int before = Shots;
            _scene.Host.Step();
            if (Shots > before) shotFrames.Add(_scene.Engine.Time.FrameCount);
        }

        // First frame runs Start; the check 0.5 s later lets it fire at once.
        Assert.Equal(31, shotFrames[0]);
        Assert.True(shotFrames.Count >= 4);
        // The cooldown of 0.5 s is 30 frames at 60 a second, so a gap is 31 or 32 frames. At the
        // slowest, shots fall on frames 31, 63, 95 and 127, which is why 150 frames must hold at
        // least four.
        for (int i = 1; i < shotFrames.Count; i++) Assert.InRange(shotFrames[i] - shotFrames[i - 1], 31, 32);

        // Bullets already on their way still land after their enemy dies.
        _enemy.HitCount = 1;
        _enemy.TakeHit();
        int fired = Shots;
        // A bullet is in the air for 0.625 s at most, so one second lets the last one land before
        // the years are compared with the shots.
        _scene.Host.RunSeconds(1f);
        Assert.Equal(fired, Shots);

        Assert.Equal(-fired, _scene.Data.upgradeVariables.Years);
        Assert.Equal(fired, _scene.Engine.Log.Count("yil ekledim"));
        Assert.Empty(_scene.PoolOf("Bullet")!.InactiveObjects);
        Assert.Empty(_scene.Find("Bullet(Clone)"));
    }

    [Fact]
    public void Its_bullets_fly_eight_units_back_in_0_625_seconds_tagged_as_obstacle_bullets()
    {
        // Six units to the side takes the rig out of the line of fire but leaves it in range, so
        // the bullet can fly its full distance.
        _rig.Root.Transform.Position = new Vector3(6f, 0f, 14f);
        var muzzle = _enemy.ShootPoint.Position;
        Assert.True(muzzle.Z < EnemyZ - 0.3f - 0.2f, "the muzzle must lie outside the enemy's own collider");
        _scene.Host.RunSeconds(0.52f);
        var bullet = Assert.Single(_scene.Find("Bullet(Clone)"));
        Assert.Equal("ObstacleBullet", bullet.Tag);

        _scene.Host.RunSeconds(0.625f);
        Assert.False(bullet.ActiveSelf);
        Assert.Equal(muzzle.Z - 8f, bullet.Transform.Position.Z, 3);
        // An unchanged count shows that the bullet did not hit the enemy that fired it.
        Assert.Equal(3, _enemy.HitCount);
    }

    [Theory]
    [InlineData(15.5f, false)]
    [InlineData(14.9f, true)]
    public void It_fires_only_while_the_pack_controller_is_closer_than_fifteen_units(float distance, bool fires)
    {
        _rig.Root.Transform.Position = new Vector3(0f, 0f, EnemyZ - distance);
        _scene.Host.RunSeconds(2f);
        Assert.Equal(fires, Shots > 0);
    }

    [Fact]
    public void A_dead_enemy_never_fires_again()
    {
        // The first shot comes on frame 31 and the next not before frame 62, so 0.6 s, or 36
        // frames, holds exactly one.
        _scene.Host.RunSeconds(0.6f);
        Assert.Equal(1, Shots);
        for (int i = 0; i < 3; i++) _enemy.TakeHit();
        _scene.Host.RunSeconds(2f);
        Assert.Equal(1, Shots);
    }

    [Fact]
    public void Running_into_it_twice_costs_one_bounce_and_one_year()
    {
        // At Z -10 the rig is 30 units away, so no bullet can add to the year lost by the touch.
        _rig.Root.Transform.Position = new Vector3(0f, 0f, -10f);
        using var bounces = new EventCounter(GameEvent.OnBounceBackStart);
        var enemyCollider = _enemy.GetComponent<Collider>()!;

        _rig.Trigger.OnTriggerEnter(enemyCollider);
        var number = Assert.Single(_scene.Find("NumberShown(Clone)"));
        Assert.Equal("-1 Year", number.GetComponent<WorldText>()!.Text);
        Assert.Equal(EnemyZ - 0.5f, number.Transform.Position.Z);
        _scene.Host.RunSeconds(0.6f);
        _rig.Trigger.OnTriggerEnter(enemyCollider);
        _scene.Host.RunSeconds(0.6f);

        Assert.Equal(1, bounces.Count);
        Assert.True(_enemy._alreadyTouched);
        // One bounce carries the rig 3 units back, from -10 to -13; a second would have taken it
        // further.
        Assert.Equal(-13f, _rig.Z, 4);
        Assert.Equal(0, Shots);
        Assert.Equal(-1, _scene.Data.upgradeVariables.Years);
        Assert.Equal(1, _scene.Engine.Log.Count("yil ekledim"));
    }

    [Fact]
    public void Each_run_in_shoves_it_ahead_of_the_row_still_in_play_and_only_the_first_costs_a_bounce()
    {
        _rig.Root.Transform.Position = new Vector3(0f, 0f, EnemyZ - 3f);
        using var bounces = new EventCounter(GameEvent.OnBounceBackStart);
        var collider = _enemy.GetComponent<Collider>()!;
        _scene.Host.Step();

        // The trigger is called by hand both times, and the wait after each call outlasts the
        // shove, so the two moves add up and do not overlap.
        _rig.Trigger.OnTriggerEnter(collider);
        _scene.Host.RunSeconds(Enemy.ShoveTime + 0.1f);
        Assert.Equal(EnemyZ + Enemy.ShoveDistance, _enemy.Transform.Position.Z, 3);
        Assert.Equal(0f, _enemy.Transform.Position.Y, 3);

        _rig.Trigger.OnTriggerEnter(collider);
        _scene.Host.RunSeconds(Enemy.ShoveTime + 0.1f);
        Assert.Equal(EnemyZ + 2f * Enemy.ShoveDistance, _enemy.Transform.Position.Z, 3);

        Assert.Equal(1, bounces.Count);
        Assert.Equal(-1, _scene.Data.upgradeVariables.Years);
        // Still a target: alive, shootable and showing its count.
        Assert.True(collider.Enabled);
        Assert.True(_enemy.TMP_HitCount.IsActiveAndEnabled);
        Assert.Equal(3, _enemy.HitCount);
    }
}
