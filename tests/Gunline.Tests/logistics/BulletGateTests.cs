/*
 * Checks a row of three bullet gates: how bullets are shared out, what age a gate gives when
 * taken, and what happens to the row afterwards. Every test starts from the row built in the
 * constructor and fills it through SendBulletToSelectedGate, which puts bullets into the first
 * gate with room. A gate is then taken either directly with TouchTheGate or by moving a rig into
 * it between two host steps. The reward is read from the years, months and days in the scene's
 * upgrade data.
 */
using System.Numerics;
using Gunline.Core;
using Gunline.Logistics;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;
using Gunline.Tests.Track;


namespace Gunline.Tests.Logistics;

[Collection("GameStatics")]
public sealed class BulletGateTests : IDisposable
{
    readonly TrackScene _scene = LogisticsScene.Create();
    readonly BulletsGateController _row;

    public BulletGateTests() => _row = _scene.Row(new Vector3(0f, 0f, 40f));

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Single throws unless exactly one gate has the type, so a wrongly built row fails here.
    /// </summary>
    GateBullet Gate(GateType type) => _row.BulletGates.Single(g => g.gateType == type);

    void Fill(int gateBullets)
    {
        // No loader is needed to send a bullet, so null is passed. Bullets go to the day gate
        // until it is full, then month, then year.
        for (int i = 0; i < gateBullets; i++) _row.SendBulletToSelectedGate(null!);
    }

    [Fact]
    public void The_row_is_day_month_year_with_its_labels_and_fills_in_that_order()
    {
        _scene.Host.Step();
        Assert.Equal(new[] { GateType.Day, GateType.Month, GateType.Year }, _row.BulletGates.Select(g => g.gateType));
        Assert.Equal(new[] { "Day", "Month", "Year" }, _row.BulletGates.Select(g => g.TMP_GateName.Text));
        Assert.Equal(new[] { "+720", "+54", "+50" }, _row.BulletGates.Select(g => g.TMP_GateAmount.Text));
        Assert.All(_row.BulletGates, g => Assert.Equal(TagHolder.TAG_BulletGate, g.GameObject.Tag));

        // With room for five in each gate, 12 bullets split into 5, 5 and 2.
        Fill(12);
        Assert.Equal(new[] { 5, 5, 2 }, _row.BulletGates.Select(g => g.GetBulletCountInTheGate()));
    }

    [Fact]
    public void Taking_the_year_gate_with_two_gives_ten_years_switches_the_row_off_and_drops_its_bullets()
    {
        Fill(12);
        _scene.Host.RunSeconds(0.5f);
        var year = Gate(GateType.Year);
        // These lists are copied before the gate is touched, so the same bullets can be checked
        // after it has sunk.
        var dropped = year.BulletsInGate.ToList();
        var kept = Gate(GateType.Day).BulletsInGate.ToList();

        year.TouchTheGate();

        // Two bullets at five years each.
        Assert.Equal(10, _scene.Data.upgradeVariables.Years);
        Assert.All(_row.BulletGates, g => Assert.False(g.GetComponent<BoxCollider>()!.Enabled));
        _scene.Host.RunSeconds(0.6f);
        Assert.Equal(Gunline.Track.GateAbstract.SunkHeight, year.Transform.Position.Y, 4);
        // Only the taken gate sinks. The others lose their colliders but stay at height 0 and keep
        // their bullets.
        Assert.Equal(0f, Gate(GateType.Month).Transform.Position.Y);
        Assert.All(dropped, b => Assert.False(b.Alive()));
        Assert.All(kept, b => Assert.True(b.Alive()));
    }

    /// <summary>
    /// The reward is not always a plain multiple: three day bullets give 360 and four give 550. No
    /// bullets give nothing, and neither do six, even in a gate with room for them.
    /// </summary>
    [Theory]
    [InlineData(GateType.Year, 3, 5, 15, 0, 0)]
    [InlineData(GateType.Month, 3, 5, 0, 42, 0)]
    [InlineData(GateType.Day, 3, 5, 0, 0, 360)]
    [InlineData(GateType.Day, 4, 5, 0, 0, 550)]
    [InlineData(GateType.Year, 0, 5, 0, 0, 0)]
    [InlineData(GateType.Year, 6, 6, 0, 0, 0)]
    public void Driving_through_a_bullet_gate_gives_the_tabled_age_for_its_bullets(GateType type, int bullets, int capacity, int years, int months, int days)
    {
        var rig = new RigStandIn(new Vector3(0f, 0f, 30f));
        // With every other gate's room set to 0, Fill passes them over and all the bullets land in
        // the chosen gate.
        foreach (var g in _row.BulletGates) g.GateCapacity = 0;
        var gate = Gate(type);
        gate.GateCapacity = capacity;
        Fill(bullets);
        // The rig is still 10 units short of the row here, so the next step sees it enter the
        // gate.
        _scene.Host.Step();
        // Only the chosen gate stands in the rig's way.
        foreach (var g in _row.BulletGates) if (g != gate) g.Transform.Position += new Vector3(0f, 0f, 30f);
        rig.Root.Transform.Position = new Vector3(gate.Transform.Position.X, 0f, 40f);
        _scene.Host.Step();

        var u = _scene.Data.upgradeVariables;
        Assert.Equal((years, months, days), (u.Years, u.Months, u.Days));
        // This holds for the cases without a reward too: driving through uses up the row whatever
        // the gate gives.
        Assert.All(_row.BulletGates, g => Assert.False(g.GetComponent<BoxCollider>()!.Enabled));
        _scene.Host.RunSeconds(0.4f);
        Assert.Equal(Gunline.Track.GateAbstract.SunkHeight, gate.Transform.Position.Y, 4);
    }

    [Theory]
    [InlineData(-2f, GateType.Day)]
    [InlineData(0.4f, GateType.Month)]
    [InlineData(2.5f, GateType.Year)]
    public void A_rig_as_wide_as_the_row_takes_the_bullet_gate_on_the_hands_side(float handX, GateType taken)
    {
        // One place per gate and three bullets put one bullet in each, so the reward tells which
        // gate was taken: 90 days, 30 months or 5 years.
        foreach (var g in _row.BulletGates) g.GateCapacity = 1;
        Fill(3);
        var rig = new RigStandIn(new Vector3(0f, 0f, 30f));
        // At 6 units wide the collider covers the row, so contact alone cannot pick the gate and
        // the hand's x has to.
        rig.Collider.Size = new Vector3(6f, 2f, 0.5f);
        var hand = new GameObject("HandPoint");
        hand.Transform.SetParent(rig.Root.Transform, worldPositionStays: false);
        hand.Transform.LocalPosition = new Vector3(handX, 1f, 0f);
        rig.Trigger.hand = hand.Transform;
        _scene.Host.Step();

        rig.Root.Transform.Position = new Vector3(0f, 0f, 40f);
        _scene.Host.Step();

        var u = _scene.Data.upgradeVariables;
        var expected = taken switch { GateType.Year => (5, 0, 0), GateType.Month => (0, 30, 0), _ => (0, 0, 90) };
        Assert.Equal(expected, (u.Years, u.Months, u.Days));
    }

    [Fact]
    public void A_fired_bullet_that_reaches_a_bullet_gate_only_ends()
    {
        Fill(1);
        // The shot flies along x -2 from z 35 to 45, through the day gate at z 40, which holds the
        // single bullet.
        var shot = Gunline.Rig.AmmoFactoryStatic.AmmoFactory.SpawnAmmo(Gunline.Rig.AmmoFactoryStatic.AmmoType.NormalAmmo, new Vector3(-2f, 0.9f, 35f), new Vector3(-2f, 0.9f, 45f), 0.5f, GameObject.Untagged);
        Assert.NotNull(shot);
        _scene.Host.RunSeconds(0.5f);

        Assert.Empty(_scene.Find("Bullet(Clone)"));
        Assert.Equal(1, Gate(GateType.Day).GetBulletCountInTheGate());
        // The collider is still on, so the shot did not count as taking the gate.
        Assert.True(Gate(GateType.Day).GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void A_load_into_a_taken_gate_leaves_its_fallen_bullets_alone_and_still_counts_them()
    {
        var day = Gate(GateType.Day);
        Fill(2);
        // Lets the loading moves finish before the gate is taken. The later 0.6 seconds cover the
        // sinking and the loss of the bullets.
        _scene.Host.RunSeconds(0.5f);
        day.TouchTheGate();
        _scene.Host.RunSeconds(0.6f);
        Assert.All(day.BulletsInGate, b => Assert.False(b.Alive()));

        // Only the new bullet moves: nothing is started on the destroyed ones.
        int running = _scene.Engine.Tweens.ActiveCount;
        Fill(1);
        // One more tween than before: the new bullet's own move. Restarting the two destroyed
        // bullets would raise the number further.
        Assert.Equal(running + 1, _scene.Engine.Tweens.ActiveCount);
        _scene.Host.RunSeconds(0.5f);

        // Destroyed bullets keep their places in the list, so two old and one new make 3, and the
        // newest is at index 2.
        Assert.Equal(3, day.GetBulletCountInTheGate());
        var newest = day.BulletsInGate[2];
        Assert.True(newest.Alive());
        Assert.True(Vector3.Distance(day.BulletLoadPoint.Position, newest.Transform.Position) < 1e-3f);
        _scene.Host.RunSeconds(3f);
        // The wall's height follows the count against the gate's room: 3 of 5 is 0.6, reached once
        // its growth has had time to end.
        Assert.Equal(0.6f, day.GreenWall.LocalScale.Y, 3);
    }
}
