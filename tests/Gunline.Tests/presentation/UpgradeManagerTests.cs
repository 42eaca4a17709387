/*
 * Checks the upgrade shop: when a button can be pressed, what a purchase takes and changes, and
 * that it is saved straight away. The tests set money and price lists in the game data, then
 * either click the HUD copy or call the shop's button method directly, and compare money, index
 * and upgraded value. An upgrade's index picks its current price and moves up by one with each
 * purchase; once it passes the end of the list, nothing more is sold.
 */
using Gunline.Core;
using Gunline.Presentation;

namespace Gunline.Tests.Presentation;

[Collection("GameStatics")]
public sealed class UpgradeManagerTests
{
    /// <summary>
    /// Money is compared unrounded, so 99.5 does not cover 100 even though half a dollar is
    /// missing.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, true)]   // greater or equal
    [InlineData(99.5f, 100f, false)]
    [InlineData(5000f, 4999f, true)]
    public void A_button_is_interactable_exactly_while_the_money_covers_its_price_and_follows_it_within_a_fifth_of_a_second(float money, float price, bool interactable)
    {
        using var w = new HudWorld();
        var shop = w.Shop;
        w.Data.upgradeVariables.UpgradeCost_FireRate = new List<float> { price };
        w.Data.TotalMoney = money;
        // The buttons are checked periodically, so a full period must pass before the flag is sure
        // to match the new money.
        w.Host.RunSeconds(UpgradeManager.CheckPeriod);
        Assert.Equal(interactable, shop.BTN_FireRate!.Interactable);

        // And back the other way when the money changes again.
        w.Data.TotalMoney = interactable ? price - 1f : price;
        w.Host.RunSeconds(UpgradeManager.CheckPeriod);
        Assert.Equal(!interactable, shop.BTN_FireRate.Interactable);
    }

    [Fact]
    public void Clicking_the_fire_rate_copy_charges_the_price_moves_the_index_saves_at_once_and_a_restart_shows_the_bought_level()
    {
        using var w = new HudWorld(d =>
        {
            // The first price is 50, leaving 150 of the 200, and the price shown next must be 120.
            d.TotalMoney = 200;
            d.upgradeVariables.UpgradeCost_FireRate = new List<float> { 50, 120 };
        });
        var ui = w.Ui;
        Assert.EndsWith("(Clone)", w.Shop.GameObject.Name);
        w.Host.RunSeconds(UpgradeManager.CheckPeriod);
        float fireRate = w.Data.upgradeVariables.InitialFireRate;

        w.Click(ui.OBJ_FireRate!);

        var u = w.Data.upgradeVariables;
        // The fire rate is the one value that falls with a purchase: its step is subtracted, where
        // year and range add theirs.
        Assert.Equal((150f, 1, fireRate - u.AddAmount_FireRate), (w.Data.TotalMoney, u.Index_FireRate, u.InitialFireRate));
        // Read before any more time passes, so the save must come from the purchase itself and not
        // from a later event.
        var saved = w.SavedData();
        Assert.Equal((150f, 1, u.InitialFireRate), (saved.TotalMoney, saved.upgradeVariables.Index_FireRate, saved.upgradeVariables.InitialFireRate));
        Assert.False(GameManager.Instance!._isGameStarted); // the click does not start the level
        w.Host.RunSeconds(UIManager.TextPeriod);
        Assert.Equal(("120$", "Level 2", "$150"), (ui.TMP_CostFireRate!.Value, ui.TMP_LevelFireRate!.Value, ui.TMP_TotalMoney!.Value));

        // Launches again from the save; the data and the HUD are read anew afterwards, since the
        // bought level has to come back from disk.
        w.Launch();
        Assert.Equal(("120$", "Level 2", "$150"), (w.Ui.TMP_CostFireRate!.Value, w.Ui.TMP_LevelFireRate!.Value, w.Ui.TMP_TotalMoney!.Value));
        Assert.Equal(1, w.Data.upgradeVariables.Index_FireRate);
    }

    [Fact]
    public void A_second_click_the_money_no_longer_covers_buys_nothing_and_the_flag_drops_at_once()
    {
        using var w = new HudWorld(d =>
        {
            d.TotalMoney = 160;
            d.upgradeVariables.UpgradeCost_InitialYear = new List<float> { 100, 120 };
        });
        var shop = w.Shop;
        w.Host.RunSeconds(UpgradeManager.CheckPeriod);
        int year = w.Data.upgradeVariables.InitialYear;

        shop.BTN_InitialYear!.Click();
        // No wait here: the purchase itself must refresh the flag. 160 - 100 leaves 60, and the
        // next price is 120.
        Assert.False(shop.BTN_InitialYear.Interactable);
        // Called directly, past the button and its flag, so the shop method has to compare money
        // and price on its own.
        shop.ButtonInitialYear(); // a click inside the old 0.2 s window

        var u = w.Data.upgradeVariables;
        Assert.Equal((60f, 1, year + u.AddAmount_InitialYear), (w.Data.TotalMoney, u.Index_InitialYear, u.InitialYear));
        Assert.Equal(60f, w.SavedData().TotalMoney);
    }

    /// <summary>
    /// Income is held between 0.1 and 1000: 995 + 10 would be 1005 and stops at 1000, 5 - 10 would
    /// be -5 and stops at 0.1. The index moves on even when the clamp cuts the step.
    /// </summary>
    [Theory]
    [InlineData(995f, 10f, 1000f)]
    [InlineData(5f, -10f, 0.1f)]
    [InlineData(80f, 10f, 90f)]
    public void Buying_income_goes_through_its_clamping_setter(float income, float step, float expected)
    {
        using var w = new HudWorld();
        var u = w.Data.upgradeVariables;
        u.Income = income;
        u.AddAmount_Income = step;
        w.Data.TotalMoney = 10_000;
        w.Shop.ButtonIncome();
        Assert.Equal(expected, u.Income);
        Assert.Equal(1, u.Index_Income);
    }

    [Fact]
    public void Range_and_income_bought_after_the_finish_and_an_upgrade_past_its_list_is_not_for_sale()
    {
        using var w = new HudWorld(d =>
        {
            d.TotalMoney = 1000;
            d.upgradeVariables.UpgradeCost_Range = new List<float> { 100 };
        });
        var ui = w.Ui;
        EventManager.Broadcast(GameEvent.OnFinish);
        // Range and income are offered only after this delay, and a click needs them on screen;
        // the extra 0.05 seconds leaves room for the last frame.
        w.Host.RunSeconds(UIManager.ShowOffersAfterFinish + 0.05f);
        float range = w.Data.upgradeVariables.InitialRange;

        w.Click(ui.OBJ_Range!);
        // The list holds one price, so after the first click the index is 1, past its end. The
        // second click must leave money, index and range as they are.
        w.Click(ui.OBJ_Range!);
        w.Click(ui.OBJ_Income!);

        var u = w.Data.upgradeVariables;
        Assert.Equal((1, range + u.AddAmount_Range, 1), (u.Index_Range, u.InitialRange, u.Index_Income));
        // One range price and one income price are gone; a charge for the refused click would show
        // here.
        Assert.Equal(1000f - 100f - u.UpgradeCost_Income[0], w.Data.TotalMoney);
        w.Host.RunSeconds(UIManager.TextPeriod);
        Assert.False(w.Shop.BTN_Range!.Interactable);
        Assert.Equal(UIManager.SoldOutText, ui.TMP_CostRange!.Value);
    }
}
