using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Animation;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;
using Gunline.Platform.Ui;
using Gunline.Presentation;
using Gunline.Rig;
using Gunline.Track;
using static Gunline.Content.Models.ModelParts;

namespace Gunline.Content;

/// <summary>
/// The screen of a level, on the 1080 × 1920 portrait reference:
/// - "yearSlider": the slider box below the top row, with its back panel, the filled bar and the
///   years of the current age range on either side, and under it the line that names the next gun
///   model and its year. Values: "sens" (how fast the bar follows, per second, 4 unless set), "top"
///   (reference pixels from the top).
/// - "hud": a copy of the template "PRE_HUD": the level box and the money label at the top, the
///   tap-to-play prompt, the four upgrade buttons at the bottom (two on offer at a time, one slot
///   each side), the win panel with the level's result (<see cref="WinResult"/>: the money split,
///   stars, confetti) and the continue button, the banner of a newer gun (<see cref="EraBanner"/>),
///   the first-play hints (<see cref="Onboarding"/>), and the <see cref="UIManager"/>,
///   <see cref="UpgradeManager"/> and <see cref="LevelEarnings"/> behind them. It hides the slider
///   box of the level at the finish line: the one placed with the id in its value "sliderBox",
///   else the level's "yearSlider".
/// - "PRE_EraBurst": the gold sparks the row throws off each pack at a newer gun.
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

    /// <summary>A short readable name per gun model, in the order of <see cref="Models.GunModels.Eras"/>.</summary>
    public static readonly IReadOnlyList<string> EraNames = new[]
    {
        "flintlock", "percussion rifle", "revolver", "lever-action rifle", "bolt-action rifle",
        "submachine gun", "assault rifle", "light machine gun", "tactical rifle", "energy gun",
    };

    public void Register(ContentRegistry registry)
    {
        registry.AddLevelKind(SliderKind, BuildSlider);
        registry.AddTemplate(GunsPackController.EraBurstKey, BuildEraBurst).RecycleCopies = true;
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
        // Under the box, on a strip of its own: what the next gates are worth reaching.
        var next = Display(box, "NextEra", new Vector2(0.5f, 1f), new Vector2(560f, 64f), new Vector2(0f, 8f));
        next.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0f);
        var strip = next.AddComponent<Image>();
        strip.Color = PanelColor;
        strip.Roundness = 0.5f;
        slider.TMP_NextEra = Label(next, "Text", new Vector2(0.5f, 0.5f), new Vector2(540f, 60f), Vector2.Zero, 38f, TextAlign.Center);
        slider.TMP_NextEra.Color = BarFill;
        slider.EraNames.AddRange(EraNames);
    }

    /// <summary>Gold sparks thrown up off a pack when the row reaches a newer gun.</summary>
    static GameObject BuildEraBurst()
    {
        var go = Root("EraBurst");
        // Above the pack it is made under, about the height of the guns.
        go.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        go.AddComponent<DestroyAfterTime>()._timeToDespawn = 1.1f;
        go.AddComponent(new ParticleSystem
        {
            BurstCount = 28, Lifetime = 0.9f, StartSpeed = 3.2f, StartSize = 0.14f, EndSize = 0.02f, SpreadAngle = 60f,
            GravityModifier = 0.7f, Shape = PrimitiveMesh.Box, StartColor = new Color(1f, 0.9f, 0.4f), EndColor = new Color(1f, 0.55f, 0.15f, 0f),
        });
        return go;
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
        ctx.AfterAll(() => ReserveForPlay(ctx));
        var hints = hud.GetComponent<Onboarding>()!;
        hints.Allowed = ctx.Hints;
        hints.DistanceToFirstGate = FirstGateDistance(ctx.Scene);
        // Counted when the level ends, so stands placed by any builder are in.
        var scene = ctx.Scene;
        var stands = new List<FinalStand>();
        hud.GetComponent<LevelEarnings>()!.CountStands = () =>
        {
            stands.Clear();
            scene.FindActive(stands);
            return stands.Count;
        };
    }

    /// <summary>
    /// Made while the level is built, so play makes none: a burst per pack for a newer gun, and the
    /// floating texts of the bounties.
    /// </summary>
    static void ReserveForPlay(LevelBuildContext ctx)
    {
        var burst = ctx.Engine.Templates.Load(GunsPackController.EraBurstKey);
        // Nothing of the scene is active while it is built: look through it all.
        int packs = 0;
        foreach (var root in ctx.Scene.RootObjects)
            if (root.GetComponentInChildren<GunsPackController>(includeInactive: true) is { } rig)
                packs += Math.Max(rig.PacksCount, rig.AllGunsPacks.Count);
        if (burst is { RecycleCopies: true } && packs > 0)
        {
            Templates.Reserve(burst, packs);
            ObjectPool.MakeRoom(burst, packs);
        }
        float income = ctx.Data.upgradeVariables.Income;
        foreach (var source in new[] { MoneySource.Enemy, MoneySource.Stand })
        {
            int bounty = LevelEarnings.BountyOf(income, source);
            NumberShown.PrepareLabels(bounty, bounty, "$");
        }
    }

    /// <summary>How far the rig's front is from the nearest gate row of the level's start, found at the first ask; infinity without gates or a rig.</summary>
    static Func<float> FirstGateDistance(Platform.Scene.Scene scene)
    {
        float? first = null;
        return () =>
        {
            if (first is null)
            {
                var gates = new List<GateNormal>();
                scene.FindActive(gates);
                first = gates.Count == 0 ? float.PositiveInfinity : gates.Min(g => g.Transform.Position.Z);
            }
            var rig = GunsPackController.Instance;
            return rig.Alive() ? first.Value - rig.Transform.Position.Z : float.PositiveInfinity;
        };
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
        BuildEraBanner(root);
        BuildHints(root);
        return root;
    }

    static readonly Color HintBack = new(0.05f, 0.1f, 0.2f, 0.8f);
    static readonly Color HintText = new(1f, 1f, 1f);

    /// <summary>The first-play hints: all display pieces, hidden until <see cref="Onboarding"/> shows one.</summary>
    static void BuildHints(GameObject root)
    {
        var hints = root.AddComponent<Onboarding>();

        // The finger rests on the middle gun of the row as the main camera shows it, the words above the row.
        var hold = Display(root, "HoldHint", new Vector2(0.5f, 0.6f), new Vector2(900f, 420f));
        HintBox(hold, "Text", new Vector2(0.5f, 0f), new Vector2(760f, 110f), Vector2.Zero).Value = "HOLD on a gun to fire";
        var finger = Display(hold, "Finger", new Vector2(0.5f, 1f), new Vector2(120f, 120f), new Vector2(0f, -40f));
        var fingerDisc = finger.AddComponent<Image>();
        fingerDisc.Color = new Color(1f, 1f, 1f, 0.85f);
        fingerDisc.Roundness = 0.5f;
        var ring = Display(finger, "Ring", new Vector2(0.5f, 0.5f), new Vector2(84f, 84f)).AddComponent<Image>();
        ring.Color = new Color(1f, 0.78f, 0.15f, 0.9f);
        ring.Roundness = 0.5f;
        hints.FingerRect = finger.GetComponent<UiRect>();
        hints.OBJ_HoldHint = hold;

        // Below the row of gates as it comes near, pointing up at it.
        var gate = Display(root, "GateHint", new Vector2(0.5f, 0.5f), new Vector2(900f, 240f));
        var up = Label(gate, "Arrow", new Vector2(0.5f, 0f), new Vector2(160f, 120f), Vector2.Zero, 120f, TextAlign.Center);
        up.Value = "^";
        up.Color = BarFill;
        hints.GateArrowRect = up.GetComponent<UiRect>();
        HintBox(gate, "Text", new Vector2(0.5f, 1f), new Vector2(760f, 110f), Vector2.Zero).Value = "Shoot a gate to raise it";
        hints.OBJ_GateHint = gate;

        // Just under the year bar and its next-gun line.
        var year = Display(root, "YearHint", new Vector2(0.5f, 0f), new Vector2(900f, 200f), new Vector2(0f, DefaultSliderTop + BoxSize.Y + 80f));
        var toBar = Label(year, "Arrow", new Vector2(0.5f, 0f), new Vector2(160f, 100f), Vector2.Zero, 120f, TextAlign.Center);
        toBar.Value = "^";
        toBar.Color = BarFill;
        hints.YearArrowRect = toBar.GetComponent<UiRect>();
        hints.TMP_YearHint = HintBox(year, "Text", new Vector2(0.5f, 1f), new Vector2(880f, 100f), Vector2.Zero);
        hints.TMP_YearHint.FontSize = 48f;
        hints.OBJ_YearHint = year;

        hints.OBJ_HoldHint.SetActive(false);
        hints.OBJ_GateHint.SetActive(false);
        hints.OBJ_YearHint.SetActive(false);
    }

    static Text HintBox(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var box = Display(parent, name, anchor, size, offset);
        var back = box.AddComponent<Image>();
        back.Color = HintBack;
        back.Roundness = 0.4f;
        var text = Label(box, "Label", new Vector2(0.5f, 0.5f), size - new Vector2(20f, 10f), Vector2.Zero, 56f, TextAlign.Center);
        text.Color = HintText;
        return text;
    }

    static void BuildEraBanner(GameObject root)
    {
        var banner = root.AddComponent<EraBanner>();
        banner.EraNames.AddRange(EraNames);
        var panel = Display(root, "EraBanner", new Vector2(0.5f, 0.3f), new Vector2(900f, 230f));
        banner.IMA_Back = panel.AddComponent<Image>();
        banner.IMA_Back.Color = new Color(0.1f, 0.07f, 0.02f, 0.78f);
        banner.IMA_Back.Roundness = 0.25f;
        banner.TMP_Title = Label(panel, "Title", new Vector2(0.5f, 0f), new Vector2(860f, 80f), new Vector2(0f, 22f), 60f, TextAlign.Center);
        banner.TMP_Title.Value = "NEW GUN!";
        banner.TMP_Title.Color = TitleColor;
        banner.TMP_EraText = Label(panel, "EraText", new Vector2(0.5f, 1f), new Vector2(860f, 110f), new Vector2(0f, -24f), 80f, TextAlign.Center);
        banner.OBJ_Banner = panel;
        panel.SetActive(false);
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
        var rect = win.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.4f), new Vector2(900f, WinPanelHeight));
        rect.SortOrder = WinPanelSortOrder;
        // A finished level takes no taps through its panel.
        rect.BlocksPointer = true;
        var back = win.AddComponent<Image>();
        back.Color = WinBack;
        back.Roundness = 0.06f;
        var title = Label(win, "Title", new Vector2(0.5f, 0f), new Vector2(860f, 130f), new Vector2(0f, 36f), 92f, TextAlign.Center);
        title.Value = "LEVEL COMPLETE";
        title.Color = TitleColor;

        var result = root.AddComponent<WinResult>();
        result.Earnings = root.AddComponent<LevelEarnings>();
        for (int i = 0; i < 3; i++)
        {
            var star = Display(win, "Star" + (i + 1), new Vector2(0.5f, 0f), new Vector2(140f, 140f), new Vector2((i - 1) * 180f, 240f));
            star.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
            star.Transform.LocalPosition = Vector3.Zero;
            var disc = star.AddComponent<Image>();
            disc.Roundness = 0.5f;
            result.IMA_Stars.Add(disc);
            var mark = Label(star, "Mark", new Vector2(0.5f, 0.5f), new Vector2(140f, 140f), new Vector2(0f, 4f), 112f, TextAlign.Center);
            mark.Value = "★";
            mark.Color = WinBack.WithAlpha(0.9f);
        }
        result.TMP_Best = Label(win, "Best", new Vector2(0.5f, 0f), new Vector2(860f, 60f), new Vector2(0f, 318f), 44f, TextAlign.Center);
        result.TMP_Best.Color = TitleColor;

        result.TMP_Pickups = ResultRow(win, "Pickups", 392f, 54f, out _).Value;
        result.TMP_Enemies = ResultRow(win, "Enemies", 466f, 54f, out _).Value;
        (result.TMP_StandsLabel, result.TMP_Stands) = ResultRow(win, "Stands", 540f, 54f, out _);
        var rule = Display(win, "Rule", new Vector2(0.5f, 0f), new Vector2(740f, 4f), new Vector2(0f, 626f)).AddComponent<Image>();
        rule.Color = new Color(1f, 1f, 1f, 0.3f);
        var (earned, total) = ResultRow(win, "Earned", 640f, 70f, out _);
        earned.Color = total.Color = MoneyColor;
        result.TMP_Total = total;

        result.TMP_Note = Label(win, "Note", new Vector2(0.5f, 0f), new Vector2(860f, 70f), new Vector2(0f, 738f), 44f, TextAlign.Center);
        result.TMP_Note.Value = WinResult.DefaultNote;

        var go = Child(win, "ContinueButton", Vector3.Zero);
        go.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(560f, 170f), new Vector2(0f, -40f));
        var face = go.AddComponent<Image>();
        face.Color = ContinueColor;
        face.Roundness = 0.3f;
        ui.BTN_Continue = go.AddComponent<Button>();
        Label(go, "Caption", new Vector2(0.5f, 0.5f), new Vector2(540f, 150f), Vector2.Zero, 76f, TextAlign.Center).Value = "CONTINUE";

        result.Confetti = BuildConfetti(root);
        ui.OBJ_WinPanel = win;
        win.SetActive(false);
    }

    const float WinPanelHeight = 1040f;
    const int ConfettiPieces = 48;

    /// <summary>A row of the result: its name on the left, the amount on the right.</summary>
    static (Text Name, Text Value) ResultRow(GameObject win, string name, float y, float fontSize, out GameObject row)
    {
        row = Display(win, name + "Row", new Vector2(0.5f, 0f), new Vector2(740f, fontSize + 24f), new Vector2(0f, y));
        var label = Label(row, "Name", new Vector2(0f, 0.5f), new Vector2(500f, fontSize + 20f), Vector2.Zero, fontSize, TextAlign.Left);
        label.Value = name;
        var value = Label(row, "Value", new Vector2(1f, 0.5f), new Vector2(300f, fontSize + 20f), Vector2.Zero, fontSize, TextAlign.Right);
        value.Value = "$0";
        return (label, value);
    }

    /// <summary>Over the win panel and the whole screen, hidden until the finish.</summary>
    static Confetti BuildConfetti(GameObject root)
    {
        var layer = Child(root, "Confetti", Vector3.Zero);
        var rect = layer.AddComponent<UiRect>().Stretch();
        rect.RaycastTarget = false;
        rect.SortOrder = WinPanelSortOrder + 1;
        var confetti = layer.AddComponent<Confetti>();
        for (int i = 0; i < ConfettiPieces; i++)
        {
            var bit = Display(layer, "Bit", new Vector2(0.5f, 0f), i % 3 == 0 ? new Vector2(22f, 34f) : new Vector2(16f, 26f));
            bit.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
            bit.AddComponent<Image>().Roundness = 0.2f;
            confetti.Pieces.Add(bit.GetComponent<UiRect>()!);
        }
        layer.SetActive(false);
        return confetti;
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
