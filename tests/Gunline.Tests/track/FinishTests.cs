using System.Numerics;
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform.Animation;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;
using Gunline.Rig;
using Gunline.Rig.AmmoFactoryStatic;
using Gunline.Track;

namespace Gunline.Tests.Track;

[Collection("GameStatics")]
public sealed class FinishTests : IDisposable
{
    readonly TrackScene _scene = TrackScene.Create();

    public void Dispose() => _scene.Dispose();

    FinishStandsController Area(int stands, int step, float xOffset = 2f, float zOffset = 3f, float z = 20f)
    {
        var go = new GameObject("FinishArea");
        go.Transform.Position = new Vector3(0f, 0f, z);
        var area = go.AddComponent<FinishStandsController>();
        area.HowManyStand = stands;
        area.StandScoreIncreaseAmount = step;
        area.xOffSet = xOffset;
        area.zOffSet = zOffset;
        return area;
    }

    static int[] Counts(FinishStandsController area) => area.AllStands.Select(s => s.GetComponent<FinalStand>()!.INT_StandCount).ToArray();

    [Theory]
    [InlineData(7, 5, "2,2,2,5,5,5,10", 3)]
    [InlineData(10, 3, "2,2,2,3,3,3,6,6,6,9", 4)]
    [InlineData(12, 1, "2,2,2,1,1,1,2,2,2,3,3,3", 5)]
    [InlineData(0, 5, "", 0)]
    public void Stands_come_in_rows_of_three_with_counts_by_row_on_enough_platforms(int stands, int step, string counts, int platforms)
    {
        var area = Area(stands, step);

        area.SpawnStandsAndPlatforms();

        Assert.Equal(counts, string.Join(",", Counts(area)));
        Assert.Equal(platforms, area.AllPlatforms.Count);
        for (int i = 0; i < stands; i++)
        {
            float x = (i % 3) switch { 1 => -2f, 2 => 2f, _ => 0f };
            Assert.Equal(new Vector3(x, 0.15f, i / 3 * 3f), area.AllStands[i].Transform.LocalPosition);
            Assert.Same(area.Transform, area.AllStands[i].Transform.Parent);
        }
        for (int i = 0; i < platforms; i++)
            Assert.Equal(new Vector3(0f, 0f, i * 5.67165f), area.AllPlatforms[i].Transform.LocalPosition);
    }

    [Fact]
    public void Spawning_twice_continues_the_rows_and_a_reset_clears_both_lists()
    {
        var area = Area(4, 5);
        area.SpawnStandsAndPlatforms();
        area.SpawnStandsAndPlatforms();

        Assert.Equal("2,2,2,5,5,5,10,10", string.Join(",", Counts(area)));
        Assert.Equal(2 * 3f, area.AllStands[7].Transform.LocalPosition.Z);
        Assert.Equal(4, area.AllPlatforms.Count);

        var first = area.AllStands[0];
        area.ResetStandsAndPlatforms();
        Assert.Empty(area.AllStands);
        Assert.Empty(area.AllPlatforms);
        Assert.False(first.Alive());
        Assert.Equal(0, area.Transform.ChildCount);
    }

    [Fact]
    public void Bullets_wear_a_stand_down_and_at_zero_it_sinks_with_its_collider_off_and_its_count_hidden()
    {
        var stand = _scene.Spawn<FinalStand>(FinishStandsController.StandKey, new Vector3(0f, 0.15f, 10f));
        stand.SetStandProperties(2);
        _scene.Host.Step();
        Assert.Equal("2", stand.TMP_StandCount.Text);

        for (int shot = 0; shot < 2; shot++)
        {
            AmmoFactory.SpawnAmmo(AmmoType.NormalAmmo, new Vector3(0f, 0.7f, 6f), new Vector3(0f, 0.7f, 14f), 0.5f, "Untagged");
            _scene.Host.RunSeconds(0.5f);
        }

        Assert.Equal("0", stand.TMP_StandCount.Text);
        // Gone with its last hit, not at the end of the sink: a "0" would ride down through the floor.
        Assert.False(stand.TMP_StandCount.Enabled);
        Assert.True(stand.IsOutOfHit());
        Assert.False(stand.GetComponent<Collider>()!.Enabled);
        Assert.Equal(2, stand.GetComponent<Animator>()!.TriggerCount(FinalStand.HitTrigger));
        _scene.Host.RunSeconds(0.5f);
        Assert.Equal(FinalStand.SunkHeight, stand.Transform.Position.Y, 4);
        Assert.False(stand.TMP_StandCount.Enabled);
    }

    [Fact]
    public void A_stand_at_zero_from_the_start_still_stands_until_it_is_hit()
    {
        var stand = _scene.Spawn<FinalStand>(FinishStandsController.StandKey, new Vector3(0f, 0.15f, 10f));
        _scene.Host.Step();
        Assert.True(stand.GetComponent<Collider>()!.Enabled);

        stand.TakeHit();

        Assert.Equal(-1, stand.INT_StandCount);
        Assert.False(stand.GetComponent<Collider>()!.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Running_into_a_row_of_stands_or_the_wall_bounces_the_rig_once_and_finishes_once(bool standsDown)
    {
        var area = Area(6, 3, z: 0f);
        area.SpawnStandsAndPlatforms();
        var wall = _scene.Spawn(FinishContent.WallKey, new Vector3(0f, 0f, 9f));
        if (standsDown)
            foreach (var s in area.AllStands) while (!s.GetComponent<FinalStand>()!.IsOutOfHit()) s.GetComponent<FinalStand>()!.TakeHit();
        var rig = new RigStandIn(new Vector3(0f, 0f, -3f));
        using var finishes = new EventCounter(GameEvent.OnFinish);
        using var bounces = new EventCounter(GameEvent.OnBounceBackStart);

        // The stand-in rig is 4 wide and meets the three stands of a row in one step.
        _scene.Drive(rig.Root.Transform, 6f);

        Assert.Equal(1, finishes.Count);
        Assert.Equal(1, bounces.Count);
        Assert.True(_scene.Manager._isGameFinished);
        // Thrown 3 back from where its front met the stand's or the wall's face.
        float met = standsDown ? 9f - 0.3f - 0.25f : -0.4f - 0.25f;
        Assert.InRange(rig.Z, met - 3f - 0.1f, met - 3f + 0.1f);
        Assert.Equal(0, _scene.Data.upgradeVariables.Years);
        Assert.NotNull(wall);
    }
}
