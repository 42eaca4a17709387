using Gunline.Core;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;

namespace Gunline.Presentation;

/// <summary>
/// The four upgrade buttons: each is interactable only while the money covers its current price
/// (checked every 0.2 s), and a click buys one level: the value moves by its step, the price is
/// charged, the level index moves on and the whole game data is saved at once.
/// </summary>
public sealed class UpgradeManager : Component
{
    public const float CheckPeriod = 0.2f;

    public GameData data = null!;
    public Button? BTN_FireRate;
    public Button? BTN_Range;
    public Button? BTN_InitialYear;
    public Button? BTN_Income;
    public Button? BTN_Settings;

    protected internal override void OnEnable()
    {
        // Removed on disable, so a re-activated shop still buys one level per click.
        BTN_FireRate?.AddListener(ButtonFireRate);
        BTN_Range?.AddListener(ButtonRange);
        BTN_InitialYear?.AddListener(ButtonInitialYear);
        BTN_Income?.AddListener(ButtonIncome);
        foreach (var b in new[] { BTN_FireRate, BTN_Range, BTN_InitialYear, BTN_Income }) b?.AddRefusedListener(RefusedClick);
    }

    protected internal override void OnDisable()
    {
        BTN_FireRate?.RemoveListener(ButtonFireRate);
        BTN_Range?.RemoveListener(ButtonRange);
        BTN_InitialYear?.RemoveListener(ButtonInitialYear);
        BTN_Income?.RemoveListener(ButtonIncome);
        foreach (var b in new[] { BTN_FireRate, BTN_Range, BTN_InitialYear, BTN_Income }) b?.RemoveRefusedListener(RefusedClick);
    }

    // A greyed upgrade still answers a click, so the player hears why nothing happened.
    void RefusedClick() => EventManager.Broadcast(GameEvent.OnPlaySound, SoundKeys.Refused);

    protected internal override void Start() => InvokeRepeating(ButtonActivityCheck, 0f, CheckPeriod);

    public void ButtonActivityCheck()
    {
        var u = data.upgradeVariables;
        CheckButton(BTN_FireRate, u.UpgradeCost_FireRate, u.Index_FireRate);
        CheckButton(BTN_Range, u.UpgradeCost_Range, u.Index_Range);
        CheckButton(BTN_InitialYear, u.UpgradeCost_InitialYear, u.Index_InitialYear);
        CheckButton(BTN_Income, u.UpgradeCost_Income, u.Index_Income);
    }

    /// <summary>Interactable exactly when the money covers <paramref name="buttonCost"/>.</summary>
    public void CheckButton(Button? button, float buttonCost)
    {
        if (button.Alive()) button.Interactable = data.TotalMoney >= buttonCost;
    }

    // A level past the end of its price list cannot be bought.
    void CheckButton(Button? button, List<float> costs, int index)
    {
        if (TryGetPrice(costs, index, out float price)) CheckButton(button, price);
        else if (button.Alive()) button.Interactable = false;
    }

    /// <summary>The price of the next level of an upgrade; false once its list has no entry for it.</summary>
    public static bool TryGetPrice(List<float> costs, int index, out float price)
    {
        bool has = costs is not null && index >= 0 && index < costs.Count;
        price = has ? costs![index] : 0f;
        return has;
    }

    public void ButtonFireRate()
    {
        var u = data.upgradeVariables;
        if (!Charge(u.UpgradeCost_FireRate, ref u.Index_FireRate)) return;
        u.InitialFireRate -= u.AddAmount_FireRate;
        Saved();
    }

    public void ButtonRange()
    {
        var u = data.upgradeVariables;
        if (!Charge(u.UpgradeCost_Range, ref u.Index_Range)) return;
        u.InitialRange += u.AddAmount_Range;
        Saved();
    }

    public void ButtonInitialYear()
    {
        var u = data.upgradeVariables;
        if (!Charge(u.UpgradeCost_InitialYear, ref u.Index_InitialYear)) return;
        u.InitialYear += u.AddAmount_InitialYear;
        Saved();
    }

    public void ButtonIncome()
    {
        var u = data.upgradeVariables;
        if (!Charge(u.UpgradeCost_Income, ref u.Index_Income)) return;
        u.Income = u.Income + u.AddAmount_Income;
        Saved();
    }

    /// <summary>
    /// Charges the price at the current index and moves the index on. The flags lag the money by
    /// up to 0.2 s, so a second click in that window (a double click) would otherwise buy a level
    /// for whatever money is left: a purchase the money does not cover changes nothing.
    /// </summary>
    bool Charge(List<float> costs, ref int index)
    {
        bool affordable = TryGetPrice(costs, index, out float price) && data.TotalMoney >= price;
        EventManager.Broadcast(GameEvent.OnPlaySound, affordable ? SoundKeys.Buy : SoundKeys.Refused);
        if (!affordable) return false;
        data.TotalMoney = data.TotalMoney - price;
        index++;
        return true;
    }

    void Saved()
    {
        SaveManager.SaveData(data);
        // The next price may be out of reach already; show it now rather than at the next check.
        ButtonActivityCheck();
    }
}
