using System.Numerics;
using System.Text.Json;
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform.Animation;
using Gunline.Platform.Physics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Rig;
using Gunline.Rig.AmmoFactoryStatic;
using Gunline.Track;

namespace Gunline.Tests.Track;

[Collection("GameStatics")]
public sealed class GateTests : IDisposable
{
    readonly TrackScene _scene = TrackScene.Create();

    public void Dispose() => _scene.Dispose();

    UpgradeVariables Upgrades => _scene.Data.upgradeVariables;

    GateNormal Gate(float x, float z, GateType type, int amount, float stack)
    {
        var gate = _scene.Spawn<GateNormal>(GateContent.GateKey, new Vector3(x, 0f, z));
        gate.SetGateValues(type, amount, stack);
        return gate;
    }

    static bool Shows(GateNormal gate, string wallName) =>
        gate.AllGateWalls.Single(w => w.ActiveSelf).Name == wallName;

    [Theory]
    [InlineData(GateType.Year, 2.7f, 2, 0, 0, 0f, 0f)]
    [InlineData(GateType.Year, -2.7f, -2, 0, 0, 0f, 0f)]
    [InlineData(GateType.Month, 5.9f, 0, 5, 0, 0f, 0f)]
    [InlineData(GateType.Day, -30f, 0, 0, -30, 0f, 0f)]
    [InlineData(GateType.FireRate, 2.5f, 0, 0, 0, 2.5f, 0f)]
    [InlineData(GateType.Range, -1.5f, 0, 0, 0, 0f, -1.5f)]
    [InlineData((GateType)7, 9f, 0, 0, 0, 0f, 0f)]
    public void A_gate_adds_its_amount_to_its_own_value_truncating_only_the_age(GateType type, float amount, int years, int months, int days, float fireRate, float range)
    {
        var gate = Gate(0f, 10f, type, 0, 0f);
        gate.GateAmount = amount;

        gate.GiveBuffOrNerf();

        Assert.Equal((years, months, days, fireRate, range), (Upgrades.Years, Upgrades.Months, Upgrades.Days, Upgrades.AddedFireRate, Upgrades.AddedRange));
    }

    [Theory]
    [InlineData(0f, "+0")]
    [InlineData(0.5f, "+0.5")]
    [InlineData(-3f, "-3")]
    [InlineData(-1.5f, "-1.5")]
    [InlineData(12f, "+12")]
    public void Amounts_read_with_their_sign_and_a_decimal_only_when_they_have_one(float amount, string shown) =>
        Assert.Equal(shown, GateAbstract.SignedText(amount));

    [Fact]
    public void A_negative_zero_reads_as_zero_with_a_plus() => Assert.Equal("+0", GateAbstract.SignedText(-0f));

    [Theory]
    [InlineData(GateType.Year, 1, 5)]
    [InlineData(GateType.Year, 3, 15)]
    [InlineData(GateType.Year, 5, 50)]
    [InlineData(GateType.Month, 3, 42)]
    [InlineData(GateType.Month, 5, 54)]
    [InlineData(GateType.Day, 3, 360)]
    [InlineData(GateType.Day, 4, 550)]
    [InlineData(GateType.Year, 0, 0)]
    [InlineData(GateType.Year, 6, 0)]
    [InlineData(GateType.Day, -1, 0)]
    [InlineData(GateType.FireRate, 3, 0)]
    public void A_bullet_gate_gives_the_tabled_age_for_its_bullet_count(GateType type, int bullets, int expected)
    {
        var gate = Gate(0f, 10f, type, 99, 0f);

        gate.BulletGateBuff(bullets);

        int given = Upgrades.Years + Upgrades.Months + Upgrades.Days;
        Assert.Equal(expected, given);
        Assert.Equal(0f, Upgrades.AddedFireRate + Upgrades.AddedRange);
    }

    [Fact]
    public void Bullets_shot_into_a_nerf_raise_it_and_the_look_turns_at_zero()
    {
        var gate = Gate(0f, 10f, GateType.Year, -2, 1f);
        _scene.Host.Step();
        var renderer = gate.GetComponent<MeshRenderer>()!;
        Assert.Equal("-2", gate.TMP_GateAmount.Text);
        Assert.Equal("Year", gate.TMP_GateName.Text);
        Assert.Equal("+1", gate.TMP_GateStackAmount.Text);
        Assert.Equal(GateAbstract.PositiveColor, gate.TMP_GateStackAmount.Color);
        Assert.True(Shows(gate, "NerfWall"));
        Assert.Same(gate.gateVisualProps[0].GateMat, renderer.Material);

        var shown = new List<string>();
        var nerfLook = new List<bool>();
        for (int shot = 0; shot < 3; shot++)
        {
            AmmoFactory.SpawnAmmo(AmmoType.NormalAmmo, new Vector3(0f, 1f, 6f), new Vector3(0f, 1f, 14f), 0.5f, "Untagged");
            _scene.Host.RunSeconds(0.5f);
            shown.Add(gate.TMP_GateAmount.Text);
            nerfLook.Add(Shows(gate, "NerfWall"));
        }

        Assert.Equal(new[] { "-1", "+0", "+1" }, shown);
        Assert.Equal(new[] { true, false, false }, nerfLook);
        Assert.Same(gate.gateVisualProps[1].GateMat, renderer.Material);
        Assert.Equal(3, gate.GetComponent<Animator>()!.TriggerCount(GateNormal.HitTrigger));
        // The template's own look is untouched by a copy's turn.
        var template = _scene.Template(GateContent.GateKey).GetComponent<GateNormal>()!;
        Assert.NotSame(template.gateVisualProps[1].GateWall, gate.gateVisualProps[1].GateWall);
    }

    [Fact]
    public void A_negative_stack_colours_its_label_red_and_shots_sink_the_amount_without_limit()
    {
        var gate = Gate(0f, 10f, GateType.FireRate, 1, -2.5f);
        _scene.Host.Step();
        Assert.Equal(GateAbstract.NegativeColor, gate.TMP_GateStackAmount.Color);
        for (int i = 0; i < 40; i++) gate.ShootToGate();
        Assert.Equal(-99f, gate.GateAmount);
        Assert.Equal("-99", gate.TMP_GateAmount.Text);
        Assert.Equal("-2.5", gate.TMP_GateStackAmount.Text);
    }

    [Theory]
    [InlineData(-1.5f, -1.5f, GateType.Month)]
    [InlineData(1.5f, 1.5f, GateType.Year)]
    [InlineData(null, 1.5f, GateType.Year)]
    public void Driving_through_a_row_takes_the_gate_on_the_hands_side_and_only_that_one(float? handX, float takenX, GateType given)
    {
        var left = Gate(-1.5f, -30f, GateType.Month, 6, 0f);
        var right = Gate(1.5f, -30f, GateType.Year, 3, 0f);
        var rig = new RigStandIn(new Vector3(0f, 0f, -33f));
        if (handX is float x)
        {
            var hand = new GameObject("HandPoint");
            hand.Transform.Position = new Vector3(x, 1f, -33f);
            hand.Transform.SetParent(rig.Root.Transform, worldPositionStays: true);
            rig.Trigger.hand = hand.Transform;
        }
        else
        {
            // Without a hand the first gate met is the one taken: put the right one a little nearer.
            right.Transform.Position = new Vector3(1.5f, 0f, -30.5f);
        }

        _scene.Drive(rig.Root.Transform, 3f);

        var taken = takenX < 0f ? left : right;
        var other = takenX < 0f ? right : left;
        Assert.Equal(given == GateType.Year ? 3 : 0, Upgrades.Years);
        Assert.Equal(given == GateType.Month ? 6 : 0, Upgrades.Months);
        Assert.False(taken.GetComponent<Collider>()!.Enabled);
        Assert.False(other.GetComponent<Collider>()!.Enabled);
        Assert.Equal(GateAbstract.SunkHeight, taken.Transform.Position.Y, 4);
        Assert.Equal(0f, other.Transform.Position.Y);
        Assert.False(taken.TMP_GateAmount.Enabled || taken.TMP_GateName.Enabled || taken.TMP_GateStackAmount.Enabled);
        Assert.True(other.TMP_GateAmount.Enabled);
    }

    [Theory]
    [InlineData(3f, 0.99f, false)]
    [InlineData(3f, 1f, true)]
    [InlineData(3f, -1f, true)]
    [InlineData(7f, 0f, true)]
    public void Only_gates_within_reach_and_less_than_one_deep_of_the_touched_one_go_off(float dx, float dz, bool stillOpen)
    {
        var touched = Gate(0f, 10f, GateType.Year, 1, 0f);
        var other = Gate(dx, 10f + dz, GateType.Year, 1, 0f);
        // Other colliders at the same depth are not gates and stay on.
        var rigBox = new GameObject("RigBox").AddComponent<BoxCollider>();
        rigBox.Transform.Position = new Vector3(0f, 1f, 10.2f);

        touched.TouchTheGate();

        Assert.False(touched.GetComponent<Collider>()!.Enabled);
        Assert.Equal(stillOpen, other.GetComponent<Collider>()!.Enabled);
        Assert.True(rigBox.Enabled);
        Assert.Equal(1, Upgrades.Years);
    }

    [Fact]
    public void A_wall_guards_its_gate_until_bullets_break_it()
    {
        var wall = _scene.Spawn<ObstacleGateWall>(TrackContent.WallKey, new Vector3(1.5f, 0f, 10f));
        var gate = Gate(1.5f, 11.5f, GateType.Year, 2, 1f);
        var box = gate.GetComponent<BoxCollider>()!;
        box.Enabled = false;
        wall.gateCollider = box;
        for (int i = 0; i < 14; i++) wall.HitTheWall();
        Assert.True(box.Enabled);

        var rig = new RigStandIn(new Vector3(0f, 0f, 8f));
        _scene.Drive(rig.Root.Transform, 2f);
        Assert.Equal(2, Upgrades.Years);
    }

    static PlacedObject Placed(string values) =>
        new("gate", Vector3.Zero, Vector3.Zero, Vector3.One, null, JsonDocument.Parse(values).RootElement.Clone());

    [Theory]
    [InlineData("{\"type\": \"FireRate\"}", GateType.FireRate)]
    [InlineData("{\"type\": \"day\"}", GateType.Day)]
    [InlineData("{\"type\": 4}", GateType.Range)]
    [InlineData("{}", GateType.Year)]
    public void Level_files_name_a_gate_type_by_name_or_number(string values, GateType expected) =>
        Assert.Equal(expected, GateContent.TypeOf(Placed(values)));

    [Theory]
    [InlineData("{\"type\": \"Speed\"}", "gate: unknown type \"Speed\" (Year, Month, Day, FireRate or Range)")]
    [InlineData("{\"type\": \"3\"}", "gate: unknown type \"3\" (Year, Month, Day, FireRate or Range)")]
    [InlineData("{\"type\": 5}", "gate: type 5 is not one of 0..4")]
    public void A_gate_type_outside_the_five_is_a_one_line_error(string values, string message) =>
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => GateContent.TypeOf(Placed(values))).Message);
}
