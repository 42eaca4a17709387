using System.Collections;
using Gunline.Core;
using Gunline.Platform.Animation;
using Gunline.Platform.Scene;
using Gunline.Platform.Time;
using Gunline.Platform.Ui;

namespace Gunline.Presentation;

/// <summary>
/// The level's screen controller: refreshes the level, money, price and upgrade-level texts every
/// 0.2 s, shows and hides the panels with the level's phases, offers fire rate and initial year
/// before the level and range and income after it, tells the publisher SDK when the level starts
/// and is completed, and moves on to the next level on the continue button.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    public const string PanelActiveParameter = "_isPanelActive";
    public const float TextPeriod = 0.2f;
    public const float HideOffersAfterStart = 2f;
    public const float ShowOffersAfterFinish = 1f;
    /// <summary>Where play goes on after the last row of the level table.</summary>
    public const int ReplayFromLevel = 3;
    /// <summary>Shown on a price label whose list has no entry for the next level.</summary>
    public const string SoldOutText = "MAX";

    public Animator? UpgradePanelAnim;
    public GameObject? OBJ_WinPanel;
    public GameObject? OBJ_FailPanel;
    public GameObject? OBJ_FireRate;
    public GameObject? OBJ_Range;
    public GameObject? OBJ_InitialYear;
    public GameObject? OBJ_Income;
    public GameObject? OBJ_TapToPlay;
    public GameObject? OBJ_SliderBox;
    public GameObject? OBJ_LevelBox;
    public List<GameObject> AllButtons = new();
    public Text? TMP_LevelText;
    public Text? TMP_TotalMoney;
    public Text? TMP_CostFireRate;
    public Text? TMP_CostRange;
    public Text? TMP_CostInitialYear;
    public Text? TMP_CostIncome;
    public Text? TMP_LevelFireRate;
    public Text? TMP_LevelRange;
    public Text? TMP_LevelIncome;
    public Text? TMP_LevelInitialYear;
    public Button? BTN_Continue;

    bool _continued;

    static GameData? Data => GameManager.Instance?.data;

    protected internal override void OnEnable()
    {
        // Removed again on disable: a second activation must not make one click skip two levels.
        BTN_Continue?.AddListener(ButtonContinue);
        EventManager.AddHandler(GameEvent.OnStart, OnStart);
        EventManager.AddHandler(GameEvent.OnFinish, OnFinish);
        EventManager.AddHandler(GameEvent.OnFinishLine, OnFinishLine);
    }

    protected internal override void OnDisable()
    {
        BTN_Continue?.RemoveListener(ButtonContinue);
        EventManager.RemoveHandler(GameEvent.OnStart, OnStart);
        EventManager.RemoveHandler(GameEvent.OnFinish, OnFinish);
        EventManager.RemoveHandler(GameEvent.OnFinishLine, OnFinishLine);
    }

    protected internal override void Start()
    {
        StartCoroutine(ActivateRequiredButtons(Offer(OBJ_FireRate, OBJ_InitialYear), 0f));
        InvokeRepeating(TextCheck, 0f, TextPeriod);
        if (Data is { } data) Engine.Sdk.LevelStarted(data.UILevelCount);
        // The offers can be picked with the arrows again, however the last level was left.
        Engine.Ui.NavigationEnabled = true;
    }

    public void TextCheck()
    {
        var data = Data;
        if (data is null) return;
        var u = data.upgradeVariables;
        if (Changed(0, data.UILevelCount)) Write(TMP_LevelText, "Level " + data.UILevelCount);
        long money = (long)data.TotalMoney;
        if (Changed(1, money)) Write(TMP_TotalMoney, "$" + PrettyCurrency.ShortenText(money));
        WritePrice(2, TMP_CostFireRate, u.UpgradeCost_FireRate, u.Index_FireRate);
        WritePrice(3, TMP_CostRange, u.UpgradeCost_Range, u.Index_Range);
        WritePrice(4, TMP_CostInitialYear, u.UpgradeCost_InitialYear, u.Index_InitialYear);
        WritePrice(5, TMP_CostIncome, u.UpgradeCost_Income, u.Index_Income);
        if (Changed(6, u.Index_FireRate)) Write(TMP_LevelFireRate, "Level " + (u.Index_FireRate + 1));
        if (Changed(7, u.Index_Range)) Write(TMP_LevelRange, "Level " + (u.Index_Range + 1));
        // Once the level runs, enemy shots take years off while the start-year offer is hidden: its
        // text is left alone then, or every hit would build a string nobody sees.
        int year = u.ShownYear;
        bool yearHidden = !Shows(TMP_LevelInitialYear) && GameManager.Instance is { _isGameStarted: true };
        if (!yearHidden && Changed(8, year)) Write(TMP_LevelInitialYear, "Year " + year);
        if (Changed(9, u.Index_Income)) Write(TMP_LevelIncome, "Level " + (u.Index_Income + 1));
    }

    // The texts are checked five times a second for the whole level; a text is built only when
    // its number changed, so a steady screen makes no garbage.
    readonly long[] _shown = NothingShown();

    static long[] NothingShown()
    {
        var shown = new long[10];
        Array.Fill(shown, long.MinValue);
        return shown;
    }

    bool Changed(int slot, long value)
    {
        if (_shown[slot] == value) return false;
        _shown[slot] = value;
        return true;
    }

    void WritePrice(int slot, Text? label, List<float> costs, int index)
    {
        long key = UpgradeManager.TryGetPrice(costs, index, out float price) ? (long)price : long.MinValue + 1;
        if (Changed(slot, key)) Write(label, PriceText(costs, index));
    }

    /// <summary>The price at the upgrade's level index, currency sign after it; past the list's end the upgrade is sold out.</summary>
    public static string PriceText(List<float> costs, int index) =>
        UpgradeManager.TryGetPrice(costs, index, out float price) ? PrettyCurrency.ShortenText((long)price) + "$" : SoldOutText;

    static bool Shows(Text? label) => label.Alive() && label.GameObject.ActiveInHierarchy;

    static void Write(Text? label, string value)
    {
        if (label.Alive()) label.Value = value;
    }

    public void CheckUpgradePanelAnim(bool state)
    {
        if (UpgradePanelAnim.Alive()) UpgradePanelAnim.SetBool(PanelActiveParameter, state);
    }

    public IEnumerator ActivateRequiredButtons(List<GameObject> targetButtons, float delay)
    {
        yield return new WaitForSeconds(delay);
        foreach (var button in AllButtons)
            if (button.Alive()) button.SetActive(false);
        foreach (var button in targetButtons)
            if (button.Alive()) button.SetActive(true);
    }

    public void OnStart()
    {
        CheckUpgradePanelAnim(false);
        StartCoroutine(ActivateRequiredButtons(new List<GameObject>(), HideOffersAfterStart));
        if (OBJ_TapToPlay.Alive()) OBJ_TapToPlay.SetActive(false);
        // Left and right steer the hand while the level runs, not the focus of the panels.
        Engine.Ui.NavigationEnabled = false;
    }

    public void OnFinishLine()
    {
        if (OBJ_LevelBox.Alive()) OBJ_LevelBox.SetActive(false);
        if (OBJ_SliderBox.Alive()) OBJ_SliderBox.SetActive(false);
    }

    public void OnFinish()
    {
        if (Data is { } data) Engine.Sdk.LevelCompleted(data.UILevelCount);
        CheckUpgradePanelAnim(true);
        StartCoroutine(ActivateRequiredButtons(Offer(OBJ_Range, OBJ_Income), ShowOffersAfterFinish));
        if (OBJ_WinPanel.Alive()) OBJ_WinPanel.SetActive(true);
        EventManager.Broadcast(GameEvent.OnPlaySound, SoundKeys.Win);
        var ui = Engine.Ui;
        ui.NavigationEnabled = true;
        // Enter or the pad's A continues without reaching for the mouse.
        if (BTN_Continue.Alive() && BTN_Continue.GetComponent<UiRect>() is { } rect) ui.Focus(rect);
    }

    /// <summary>
    /// Advances the level (back to <see cref="ReplayFromLevel"/> after the last row of the level
    /// table), counts the shown level on, saves and loads the next level scene. Only the first
    /// click counts: the scene changes at the end of the frame, and a second click in between
    /// (mouse and Enter together) would skip a level.
    /// </summary>
    public void ButtonContinue()
    {
        if (AdvanceAndSave() is { } data) Engine.SceneManager.LoadScene(data.LevelCount);
    }

    /// <summary>
    /// The player leaves on the win panel: the won level counts as CONTINUE would count it, so
    /// the next start opens the next level.
    /// </summary>
    public void KeepWin()
    {
        if (GameManager.Instance is { _isGameFinished: true }) AdvanceAndSave();
    }

    GameData? AdvanceAndSave()
    {
        var data = Data;
        if (data is null || _continued) return null;
        _continued = true;
        EventManager.Broadcast(GameEvent.OnPlaySound, SoundKeys.Click);
        if (data.LevelCount < data.levels.Count - 1) data.LevelCount++;
        else data.LevelCount = ReplayFromLevel;
        data.UILevelCount++;
        var scenes = Engine.SceneManager;
        if (!scenes.HasScene(data.LevelCount))
        {
            // A table longer than the shipped scenes must not end the game on a click.
            int fallback = scenes.HasScene(ReplayFromLevel) ? ReplayFromLevel : 1;
            Platform.Debug.Log($"no level scene {data.LevelCount} in the build; going on at level scene {fallback}");
            data.LevelCount = fallback;
        }
        SaveManager.SaveData(data);
        return data;
    }

    static List<GameObject> Offer(GameObject? a, GameObject? b)
    {
        var list = new List<GameObject>(2);
        if (a is not null) list.Add(a);
        if (b is not null) list.Add(b);
        return list;
    }
}
