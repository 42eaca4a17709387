/*
 * Checks how a gun pack turns an age in days into an age range, shows the matching model and
 * publishes the index in the shared game data. The first tests call DetermineRange on a bare pack
 * that no scene runs. The later ones spawn packs from the registered template in a RigFixture, set
 * the age once the fixture exists, and run the host until the pack's periodic check has fired. The
 * last test covers the search for a hand below a pack.
 */
using Gunline.Core;
using Gunline.Platform.Scene;
using Gunline.Rig;

namespace Gunline.Tests.Rig;

[Collection("GameStatics")]
public class GunsPackAgeTests
{
    const int Year = 360;

    static GunsPack PackWith(params int[] thresholds)
    {
        var data = new GameData();
        data.AgeRanges.AddRange(thresholds);
        var pack = GameObject.CreateDetached("Pack").AddComponent<GunsPack>();
        pack.data = data;
        return pack;
    }

    /// <summary>
    /// A threshold belongs to the range it opens: 1820 * 360 = 655200 gives 1, and one day less
    /// gives 0. Ages below the first threshold, negative ones too, still give 0.
    /// </summary>
    [Theory]
    [InlineData(1799 * Year, 0)]
    [InlineData(1800 * Year, 0)]
    [InlineData(1820 * Year - 1, 0)]
    [InlineData(1820 * Year, 1)]
    [InlineData(1839 * Year + 11 * 30 + 29, 1)]
    [InlineData(1840 * Year, 2)]
    [InlineData(2500 * Year, 2)]
    [InlineData(-5, 0)]
    public void Age_falls_in_the_last_range_whose_threshold_it_reaches(int age, int expected) =>
        Assert.Equal(expected, PackWith(1800 * Year, 1820 * Year, 1840 * Year).DetermineRange(age));

    [Fact]
    public void Bisection_agrees_with_a_linear_scan_over_ten_ranges()
    {
        var pack = PackWith();
        for (int i = 0; i < 10; i++) pack.data.AgeRanges.Add(648000 + 7200 * i);
        for (int age = 640000; age < 730000; age += 97)
        {
            // Starting at 0 covers ages below the first threshold, 648000; the samples also run
            // past the last one, 712800.
            int expected = 0;
            for (int i = 0; i < 10; i++) if (pack.data.AgeRanges[i] <= age) expected = i;
            Assert.Equal(expected, pack.DetermineRange(age));
        }
    }

    [Theory]
    [InlineData(new[] { 1800 * Year })]
    [InlineData(new int[0])]
    public void One_or_no_threshold_puts_every_age_in_range_0(int[] thresholds)
    {
        var pack = PackWith(thresholds);
        Assert.Equal(0, pack.DetermineRange(0));
        Assert.Equal(0, pack.DetermineRange(1800 * Year));
        Assert.Equal(0, pack.DetermineRange(3000 * Year));
    }

    /// <summary>
    /// Needs a fixture made with withPackTemplate: true, which registers the template before the
    /// build callback runs.
    /// </summary>
    static GunsPack SpawnPack(RigFixture f)
    {
        var template = f.Engine.Templates.Load("PRE_GunsPack")!;
        return Component.Instantiate(template).GetComponent<GunsPack>()!;
    }

    static int ActiveModel(GunsPack pack)
    {
        // -1 means no model is shown. The assertion in the loop fails on a second shown model, so
        // a result also proves there is just one.
        int active = -1;
        for (int i = 0; i < pack.AllGuns.Count; i++)
            if (pack.AllGuns[i].ActiveSelf) { Assert.Equal(-1, active); active = i; }
        return active;
    }

    [Fact]
    public void Packs_switch_models_within_one_period_of_crossing_a_threshold_and_back()
    {
        GunsPack a = null!, b = null!;
        using var rig = new RigFixture(f => { a = SpawnPack(f); b = SpawnPack(f); }, withPackTemplate: true);
        rig.Host.RunSeconds(0.1f);
        Assert.Equal(0, ActiveModel(a));

        // 1821 * 360 = 655560 lies past the second threshold, 655200. The run takes the clock from
        // 0.1 s to 0.3 s, across the check due at 0.25 s.
        rig.SetAge(21);
        rig.Host.RunSeconds(0.2f);
        Assert.Equal(1, a.CurrentAgeIndex);
        Assert.Equal(1, ActiveModel(a));
        Assert.Equal(1, ActiveModel(b));
        Assert.Equal(1, rig.Data.CurrentGunIndex);

        rig.SetAge(19);
        rig.Host.RunSeconds(0.2f);
        Assert.Equal(0, ActiveModel(a));
        Assert.Equal(0, ActiveModel(b));

        rig.SetAge(185);
        rig.Host.RunSeconds(0.2f);
        Assert.Equal(9, ActiveModel(a));
        Assert.Equal(9, rig.Data.CurrentGunIndex);
    }

    [Fact]
    public void An_age_change_inside_a_range_only_refreshes_the_published_index()
    {
        GunsPack pack = null!;
        using var rig = new RigFixture(f => pack = SpawnPack(f), withPackTemplate: true);
        rig.SetAge(1);
        rig.Host.RunSeconds(0.1f);
        var model = pack.AllGuns[0];
        model.SetActive(false);
        // Range 0 can't publish this marker, so reading 0 afterwards proves a check ran while the
        // hidden model stayed hidden.
        rig.Data.CurrentGunIndex = 7;

        rig.SetAge(5);
        rig.Host.RunSeconds(0.2f);
        Assert.Equal(0, rig.Data.CurrentGunIndex);
        // No change of range: the models are left as they are.
        Assert.False(model.ActiveSelf);
    }

    [Fact]
    public void First_check_runs_after_the_first_delay_and_then_every_period()
    {
        GunsPack pack = null!;
        using var rig = new RigFixture(f => pack = SpawnPack(f), withPackTemplate: true);
        rig.Data.CurrentGunIndex = -1;
        rig.Host.Step(2); // 0.033 s
        Assert.Equal(-1, rig.Data.CurrentGunIndex);
        rig.Host.Step(2); // 0.067 s
        Assert.Equal(0, rig.Data.CurrentGunIndex);

        rig.Data.CurrentGunIndex = -1;
        rig.Host.Step(10); // 0.233 s: the next check is due at 0.25 s
        Assert.Equal(-1, rig.Data.CurrentGunIndex);
        rig.Host.Step(2);
        Assert.Equal(0, rig.Data.CurrentGunIndex);
    }

    [Fact]
    public void The_hand_is_found_below_a_pack_even_under_a_hidden_model()
    {
        GunsPack pack = null!;
        Hand hand = null!;
        using var rig = new RigFixture(f =>
        {
            pack = SpawnPack(f);
            hand = new GameObject("Hand").AddComponent<Hand>();
            hand.data = f.Data;
        }, withPackTemplate: true);
        Assert.False(pack.CheckHandIsChild<Hand>(out var none));
        Assert.Null(none);

        var hidden = pack.AllGuns[4];
        // No frame is run in this test, so the hand keeps the parent it is given here.
        hand.Transform.SetParent(hidden.GetComponent<GunNormal>()!.HandHoldPoint);
        Assert.False(hidden.ActiveInHierarchy);
        Assert.True(pack.CheckHandIsChild<Hand>(out var found));
        Assert.Same(hand, found);
    }
}
