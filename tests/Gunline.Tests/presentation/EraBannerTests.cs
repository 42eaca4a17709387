/*
 * Checks what happens when the current year, the initial year plus Years, enters a newer range:
 * GunsPackController raises its highest era, and the banner, a burst per pack and a sound follow
 * once. The tests set the year through the game data and let the host run long enough for the
 * change to be noticed. Sounds records the played keys and Bursts counts the active effects. The
 * last test keeps names, models and age ranges equal in number.
 */
using Gunline.Content;
using Gunline.Content.Models;
using Gunline.Core;
using Gunline.Presentation;
using Gunline.Rig;

namespace Gunline.Tests.Presentation;

/// <summary>The packs switching to a newer gun model: banner, burst and sound once, none for the model the level starts with.</summary>
[Collection("GameStatics")]
public sealed class EraBannerTests
{
    static List<string> Sounds()
    {
        var keys = new List<string>();
        // Only keys broadcast after this call are recorded, so it has to come before the year is
        // changed.
        EventManager.AddHandler(GameEvent.OnPlaySound, (object key) => keys.Add((string)key));
        return keys;
    }

    static int Bursts(HudWorld w)
    {
        var found = new List<DestroyAfterTime>();
        // Only active objects are found, so bursts already back in the pool are not counted.
        w.Engine.SceneManager.ActiveScene.FindActive(found);
        return found.Count(d => d.GameObject.Name.StartsWith("EraBurst"));
    }

    [Fact]
    public void A_newer_model_gets_the_banner_a_burst_on_every_pack_and_the_rising_sound_once()
    {
        using var w = new HudWorld(d => d.upgradeVariables.InitialYear = 1819);
        var sounds = Sounds();
        var banner = EraBanner.Instance!;
        w.Host.RunSeconds(0.3f);
        Assert.False(banner.IsShowing);

        w.Data.upgradeVariables.Years = 1;   // 1820: the second range
        w.Host.RunSeconds(0.25f);
        Assert.True(banner.IsShowing && banner.OBJ_Banner!.ActiveInHierarchy);
        Assert.Equal("1820 · percussion rifle", banner.TMP_EraText!.Value);
        Assert.Equal(1, sounds.Count(k => k == GunsPackController.EraUpSound));
        Assert.Equal(GunsPackController.Instance!.AllGunsPacks.Count, Bursts(w));
        Assert.Equal(1, GunsPackController.Instance.HighestEra);

        // Back below the threshold and up again: the same era says nothing twice.
        w.Data.upgradeVariables.Years = -1;
        w.Host.RunSeconds(0.25f);
        w.Data.upgradeVariables.Years = 1;
        w.Host.RunSeconds(EraBanner.ShowTime);
        Assert.False(banner.IsShowing || banner.OBJ_Banner!.ActiveInHierarchy);
        Assert.Equal(1, sounds.Count(k => k == GunsPackController.EraUpSound));

        // Two eras at once announce the newest.
        w.Data.upgradeVariables.Years = 41;
        w.Host.RunSeconds(0.25f);
        Assert.Equal("1860 · lever-action rifle", banner.Shown);
        Assert.Equal(2, sounds.Count(k => k == GunsPackController.EraUpSound));
        // The copies of the first burst come back, one on every pack again.
        Assert.All(GunsPackController.Instance.AllGunsPacks, pack =>
            Assert.Single(pack.GetComponentsInChildren<DestroyAfterTime>(), d => d.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void The_model_the_level_starts_with_gets_no_banner_and_the_year_bar_names_the_next_one()
    {
        // 1825 lies between 1820 and 1840, so the packs begin in the second range, which has index
        // 1.
        using var w = new HudWorld(d => d.upgradeVariables.InitialYear = 1825);
        var sounds = Sounds();
        w.Host.RunSeconds(0.5f);
        Assert.Equal(1, GunsPackController.Instance!.HighestEra);
        Assert.False(EraBanner.Instance!.IsShowing);
        Assert.Equal("", EraBanner.Instance.Shown);
        Assert.DoesNotContain(GunsPackController.EraUpSound, sounds);
        Assert.Equal(0, Bursts(w));

        var slider = w.Engine.SceneManager.ActiveScene.FindFirstActive<SliderController>()!;
        Assert.Equal("next: revolver at 1840", slider.TMP_NextEra!.Value);
        // 1825 + 300 = 2125, which leaves no next model to name.
        w.Data.upgradeVariables.Years = 300;
        w.Host.Step();
        Assert.Equal(SliderController.NewestEraText, slider.TMP_NextEra.Value);
    }

    [Fact]
    public void Every_gun_model_has_a_readable_name()
    {
        Assert.Equal(GunModels.Eras.Length, HudContent.EraNames.Count);
        Assert.Equal(ShippedData.LoadGameData().AgeRanges.Count, HudContent.EraNames.Count);
        Assert.All(HudContent.EraNames, n => Assert.InRange(n.Length, 3, 20));
    }
}
