using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Animation;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;
using Gunline.Platform.Ui;
using Gunline.Presentation;
using static Gunline.Content.Models.ModelParts;

namespace Gunline.Content;

/// <summary>
/// The screen of a level, on the 1080 × 1920 portrait reference:
/// - "yearSlider": the slider box below the top row, with its back panel, the filled bar and the
///   years of the current age range on either side. Values: "sens" (how fast the bar follows, per
///   second, 4 unless set), "top" (reference pixels from the top).
/// - "hud": a copy of the template "PRE_HUD": the level box and the money label at the top, the
///   tap-to-play prompt, the four upgrade buttons at the bottom (two on offer at a time, one slot
///   each side), the win panel with the continue button, and the <see cref="UIManager"/> and
///   <see cref="UpgradeManager"/> behind them. It hides the slider box of the level at the finish
///   line: the one placed with the id in its value "sliderBox", else the level's "yearSlider".
/// </summary>
public sealed class HudContent : IContentModule
{
    public const string SliderKind = "yearSlider";
    public const string HudKind = "hud";
    public const string HudTemplateKey = "PRE_HUD";
    public const float DefaultSliderSens = 4f;
    public const float DefaultSliderTop = 190f;
    /// <summary>Above the HUD, below the settings panel, so a finished level's panel covers the play screen.</summary>
    public const int WinPanelSortOrder = 5;

    static readonly Vector2 BoxSize = new(620f, 130f);
    static readonly Color PanelColor = new(0.08f, 0.1f, 0.16f, 0.55f);
    static readonly Color BarBack = new(1f, 1f, 1f, 0.25f);
    static readonly Color BarFill = new(1f, 0.78f, 0.15f);
    static readonly Color MoneyColor = new(1f, 0.86f, 0.3f);
    static readonly Color PriceStrip = new(0f, 0f, 0f, 0.3f);
    static readonly Color WinBack = new(0.06f, 0.08f, 0.14f, 0.82f);
    static readonly Color ContinueColor = new(0.2f, 0.72f, 0.32f);
    static readonly Color TitleColor = new(1f, 0.9f, 0.35f);

    // Offers share two slots: fire rate and range on the left, initial year and income on the right.
    static readonly Vector2 UpgradeSize = new(440f, 330f);
    const float UpgradeSlotX = 235f;
    /// <summary>The upgrade panel's place above the bottom edge, resting and when the level is over.</summary>
    public static readonly Vector2 UpgradePanelRest = new(0f, -70f);
    public static readonly Vector2 UpgradePanelRaised = new(0f, -150f);

    public void Register(ContentRegistry registry)
    {
        registry.AddLevelKind(SliderKind, BuildSlider);
        var data = registry.Data;
        registry.AddTemplate(HudTemplateKey, () => BuildHud(data));
        registry.AddLevelKind(HudKind, SpawnHud);
    }

    static void BuildSlider(LevelBuildContext ctx, PlacedObject placed)
    {
        var box = new GameObject("SliderBox");
        box.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), BoxSize, new Vector2(0f, placed.GetFloat("top", DefaultSliderTop)));
        WideHudLayout.Slider(box);
        var panel = box.AddComponent<Image>();
        panel.Color = PanelColor;
        panel.Roundness = 0.3f;
        ctx.Name(placed.Id ?? SliderKind, box);

        // Display pieces only: a tap on the box still reaches the start area behind.
        var fill = Display(box, "SliderFill", new Vector2(0.5f, 0.5f), new Vector2(340f, 44f)).AddComponent<Image>();
        fill.Color = BarFill;
        fill.BackColor = BarBack;
        fill.Roundness = 0.5f;
        fill.FillAmount = 0f;

        var slider = box.AddComponent<SliderController>();
        slider.data = ctx.Data;
        slider.IMA_SliderFill = fill;
        slider.SliderSens = placed.GetFloat("sens", DefaultSliderSens);
        slider.TMP_FromYear = Label(box, "FromYear", new Vector2(0f, 0.5f), new Vector2(120f, 70f), new Vector2(20f, 0f), 46f, TextAlign.Left);
        slider.TMP_ToYear = Label(box, "ToYear", new Vector2(1f, 0.5f), new Vector2(120f, 70f), new Vector2(-20f, 0f), 46f, TextAlign.Right);
    }

    static void SpawnHud(LevelBuildContext ctx, PlacedObject placed)
    {
        var template = ctx.Engine.Templates.Load(HudTemplateKey)
            ?? throw new InvalidOperationException($"template '{HudTemplateKey}' is not registered");
        var hud = Component.Instantiate(template);
        if (placed.Id is { } id) ctx.Name(id, hud);
        string sliderId = placed.GetString("sliderBox") ?? SliderKind;
        var ui = hud.GetComponent<UIManager>()!;
        ctx.AfterAll(() => ui.OBJ_SliderBox ??= ctx.Find(sliderId));
    }

    /// <summary>The detached HUD; every reference between its parts points inside it, so a copy is whole.</summary>
    static GameObject BuildHud(GameData data)
    {
        var root = Root("HUD");
        var ui = root.AddComponent<UIManager>();
        var shop = root.AddComponent<UpgradeManager>();
        shop.data = data;

        var levelBox = Box(root, "LevelBox", new Vector2(0f, 0f), new Vector2(300f, 130f), new Vector2(30f, 30f));
        ui.OBJ_LevelBox = levelBox;
        ui.TMP_LevelText = Label(levelBox, "LevelText", new Vector2(0.5f, 0.5f), new Vector2(280f, 110f), Vector2.Zero, 58f, TextAlign.Center);

        var moneyBox = Box(root, "MoneyBox", new Vector2(0.5f, 0f), new Vector2(340f, 130f), new Vector2(0f, 30f));
        WideHudLayout.Money(moneyBox);
        ui.TMP_TotalMoney = Label(moneyBox, "TotalMoney", new Vector2(0.5f, 0.5f), new Vector2(320f, 110f), Vector2.Zero, 64f, TextAlign.Center);
        ui.TMP_TotalMoney.Color = MoneyColor;

        var tap = Display(root, "TapToPlay", new Vector2(0.5f, 0.71f), new Vector2(900f, 170f));
        var tapText = tap.AddComponent<Text>();
        tapText.Value = "TAP TO PLAY";
        tapText.FontSize = 100f;
        // On a backing: the lane lines run right through this spot.
        var hint = Box(tap, "KeyHint", new Vector2(0.5f, 1f), new Vector2(480f, 76f), new Vector2(0f, 70f));
        Label(hint, "Text", new Vector2(0.5f, 0.5f), new Vector2(460f, 70f), Vector2.Zero, 44f, TextAlign.Center).Value = "click, or press Space";
        var pulse = tap.AddComponent<ScaleAnimation>();
        pulse.ScaleFactor = 1.08f;
        pulse.Duration = 0.7f;
        pulse.Ease = Ease.InOutSine;
        ui.OBJ_TapToPlay = tap;

        BuildUpgrades(root, ui, shop);
        BuildWinPanel(root, ui);
        return root;
    }

    static void BuildUpgrades(GameObject root, UIManager ui, UpgradeManager shop)
    {
        // Holds the buttons but takes no taps itself: between them the start area still answers.
        var panel = Display(root, "UpgradePanel", new Vector2(0.5f, 1f), new Vector2(1000f, UpgradeSize.Y), UpgradePanelRest);
        var anim = panel.AddComponent<Animator>();
        anim.AddMotion(new PanelSlideMotion { Off = UpgradePanelRest, On = UpgradePanelRaised });
        ui.UpgradePanelAnim = anim;

        var fireRate = UpgradeButton(panel, "FireRate", "FIRE RATE", -UpgradeSlotX, new Color(0.85f, 0.33f, 0.25f), out var fireCost, out var fireLevel);
        var range = UpgradeButton(panel, "Range", "RANGE", -UpgradeSlotX, new Color(0.25f, 0.55f, 0.9f), out var rangeCost, out var rangeLevel);
        var year = UpgradeButton(panel, "InitialYear", "START YEAR", UpgradeSlotX, new Color(0.62f, 0.4f, 0.85f), out var yearCost, out var yearLevel);
        var income = UpgradeButton(panel, "Income", "INCOME", UpgradeSlotX, new Color(0.25f, 0.68f, 0.4f), out var incomeCost, out var incomeLevel);

        (ui.OBJ_FireRate, ui.TMP_CostFireRate, ui.TMP_LevelFireRate, shop.BTN_FireRate) = (fireRate.GameObject, fireCost, fireLevel, fireRate);
        (ui.OBJ_Range, ui.TMP_CostRange, ui.TMP_LevelRange, shop.BTN_Range) = (range.GameObject, rangeCost, rangeLevel, range);
        (ui.OBJ_InitialYear, ui.TMP_CostInitialYear, ui.TMP_LevelInitialYear, shop.BTN_InitialYear) = (year.GameObject, yearCost, yearLevel, year);
        (ui.OBJ_Income, ui.TMP_CostIncome, ui.TMP_LevelIncome, shop.BTN_Income) = (income.GameObject, incomeCost, incomeLevel, income);
        ui.AllButtons.AddRange(new[] { fireRate.GameObject, range.GameObject, year.GameObject, income.GameObject });
        // Nothing is on offer until the scene's first frame picks the offers.
        foreach (var b in ui.AllButtons) b.SetActive(false);
    }

    static Button UpgradeButton(GameObject panel, string name, string title, float x, Color color, out Text cost, out Text level)
    {
        var go = Child(panel, name, Vector3.Zero);
        go.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), UpgradeSize, new Vector2(x, 0f), new Vector2(0.5f, 0.5f));
        var face = go.AddComponent<Image>();
        face.Color = color;
        face.Roundness = 0.12f;
        var button = go.AddComponent<Button>();

        Label(go, "Title", new Vector2(0.5f, 0f), new Vector2(420f, 90f), new Vector2(0f, 20f), 52f, TextAlign.Center).Value = title;
        level = Label(go, "Level", new Vector2(0.5f, 0.45f), new Vector2(420f, 90f), Vector2.Zero, 60f, TextAlign.Center);
        var strip = Display(go, "PriceStrip", new Vector2(0.5f, 1f), new Vector2(400f, 100f), new Vector2(0f, -18f));
        var stripImage = strip.AddComponent<Image>();
        stripImage.Color = PriceStrip;
        stripImage.Roundness = 0.4f;
        cost = Label(strip, "Cost", new Vector2(0.5f, 0.5f), new Vector2(380f, 90f), Vector2.Zero, 62f, TextAlign.Center);
        cost.Color = MoneyColor;
        return button;
    }

    static void BuildWinPanel(GameObject root, UIManager ui)
    {
        var win = Child(root, "WinPanel", Vector3.Zero);
        var rect = win.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.4f), new Vector2(900f, 620f));
        rect.SortOrder = WinPanelSortOrder;
        // A finished level takes no taps through its panel.
        rect.BlocksPointer = true;
        var back = win.AddComponent<Image>();
        back.Color = WinBack;
        back.Roundness = 0.08f;
        var title = Label(win, "Title", new Vector2(0.5f, 0f), new Vector2(860f, 150f), new Vector2(0f, 60f), 96f, TextAlign.Center);
        title.Value = "LEVEL COMPLETE";
        title.Color = TitleColor;
        var note = Label(win, "Note", new Vector2(0.5f, 0f), new Vector2(860f, 90f), new Vector2(0f, 220f), 50f, TextAlign.Center);
        note.Value = "Spend your money below";

        var go = Child(win, "ContinueButton", Vector3.Zero);
        go.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(560f, 170f), new Vector2(0f, -60f));
        var face = go.AddComponent<Image>();
        face.Color = ContinueColor;
        face.Roundness = 0.3f;
        ui.BTN_Continue = go.AddComponent<Button>();
        Label(go, "Caption", new Vector2(0.5f, 0.5f), new Vector2(540f, 150f), Vector2.Zero, 76f, TextAlign.Center).Value = "CONTINUE";

        ui.OBJ_WinPanel = win;
        win.SetActive(false);
    }

    static GameObject Box(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var box = Display(parent, name, anchor, size, offset);
        var image = box.AddComponent<Image>();
        image.Color = PanelColor;
        image.Roundness = 0.3f;
        return box;
    }

    static Text Label(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, float fontSize, TextAlign align)
    {
        var text = Display(parent, name, anchor, size, offset).AddComponent<Text>();
        text.FontSize = fontSize;
        text.Align = align;
        return text;
    }
}
