using System.Numerics;
using Gunline.Content.Models;
using Gunline.Core;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;
using Gunline.Track;
using static Gunline.Content.Models.ModelParts;

namespace Gunline.Content;

/// <summary>Level kinds of the game flow: the game state, the tap area, the settings and the road.</summary>
public sealed class CoreContent : IContentModule
{
    public int Order => -100;

    public void Register(ContentRegistry registry)
    {
        registry.AddLevelKind("gameManager", BuildGameManager);
        registry.AddLevelKind("tapArea", BuildTapArea);
        registry.AddLevelKind("settings", BuildSettings);
        registry.AddLevelKind("track", BuildTrack);
    }

    static void BuildGameManager(LevelBuildContext ctx, PlacedObject placed)
    {
        ctx.Spawn(placed, nameof(GameManager)).AddComponent<GameManager>().data = ctx.Data;
    }

    // Behind every other widget: the level file places it before them.
    static void BuildTapArea(LevelBuildContext ctx, PlacedObject placed)
    {
        var go = ctx.Spawn(placed, "TapArea");
        go.AddComponent<UiRect>().Stretch();
        go.AddComponent<InputController>();
    }

    /// <summary>The settings are drawn above every other screen piece, the win panel included.</summary>
    public const int SettingsSortOrder = 10;

    static readonly Color PanelColor = new(0.05f, 0.07f, 0.12f, 0.92f);
    static readonly Color ButtonColor = new(0.16f, 0.2f, 0.3f, 0.85f);
    static readonly Color BoxColor = new(0.85f, 0.87f, 0.9f);
    static readonly Color MarkColor = new(0.2f, 0.78f, 0.35f);
    static readonly Color OffColor = new(0.45f, 0.47f, 0.52f);

    /// <summary>
    /// The settings: a round button at the top right that shows and hides the panel below it:
    /// music and effects volumes, the sound switch and, where something can vibrate, haptics. The
    /// panel sits in an area over the whole screen that closes it on a press outside it. The
    /// manager sits on the always-active root so the stored settings apply when the level is
    /// created, while the panel starts hidden.
    /// </summary>
    static void BuildSettings(LevelBuildContext ctx, PlacedObject placed)
    {
        var root = ctx.Spawn(placed, "Settings");

        var outside = Child(root, "SettingsOutside", Vector3.Zero);
        var outsideRect = outside.AddComponent<UiRect>().Stretch();
        outsideRect.SortOrder = SettingsSortOrder;

        bool haptics = ctx.Engine.Haptics.HasDevice;
        var panel = Child(outside, "SettingsPanel", Vector3.Zero);
        var rect = panel.AddComponent<UiRect>().Place(new Vector2(1f, 0f), new Vector2(560f, haptics ? 580f : 470f), new Vector2(-30f, 180f));
        // Taps on the panel's background must not reach the start area behind it, nor close it.
        rect.BlocksPointer = true;
        var back = panel.AddComponent<Image>();
        back.Color = PanelColor;
        back.Roundness = 0.08f;

        var manager = root.AddComponent<SettingsManager>();
        manager.OBJ_Panel = outside;
        manager.MusicSlider = AddSlider(panel, "MusicSlider", "Music", 20f);
        manager.EffectsSlider = AddSlider(panel, "EffectsSlider", "Effects", 130f);
        manager.SoundToggle = AddSwitch(panel, "SoundToggle", "Sound", 240f);
        manager.HapticToggle = AddSwitch(panel, "HapticToggle", "Haptics", 350f);
        // Bound as a designer would bind the value-changed notifications, before the manager wakes.
        manager.SoundToggle.AddListener(manager.SoundChange);
        manager.HapticToggle.AddListener(manager.HapticChange);
        root.AddComponent<ReduceMotionSwitch>().Toggle = AddSwitch(panel, "MotionToggle", "Motion", haptics ? 460f : 350f);
        manager.MusicSlider.AddListener(manager.MusicChange);
        manager.EffectsSlider.AddListener(manager.EffectsChange);
        // A press beside the panel closes it.
        outside.AddComponent<Button>().AddListener(() => manager.SetPanelOpen(false));
        outside.SetActive(false);

        var buttonGo = Child(root, "SettingsButton", Vector3.Zero);
        buttonGo.AddComponent<UiRect>().Place(new Vector2(1f, 0f), new Vector2(130f, 130f), new Vector2(-30f, 30f)).SortOrder = SettingsSortOrder;
        var face = buttonGo.AddComponent<Image>();
        face.Color = ButtonColor;
        face.Roundness = 0.5f;
        buttonGo.AddComponent<Button>().AddListener(() =>
        {
            manager.SetPanelOpen(!manager.IsPanelOpen);
            EventManager.Broadcast(GameEvent.OnPlaySound, SoundKeys.Click);
        });
        var caption = Label(buttonGo, "SET", 40f, TextAlign.Center);
        caption.Color = Color.White;
    }

    static Toggle AddSwitch(GameObject panel, string name, string caption, float top)
    {
        var go = Child(panel, name, Vector3.Zero);
        go.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(520f, 100f), new Vector2(20f, top));
        var toggle = go.AddComponent<Toggle>();
        Label(go, caption, 44f, TextAlign.Left);

        // A pill at the right end that reads ON or OFF, its green mark showing while on.
        var box = Display(go, "Box", new Vector2(1f, 0.5f), new Vector2(150f, 76f), new Vector2(-10f, 0f));
        var boxImage = box.AddComponent<Image>();
        boxImage.Color = OffColor;
        boxImage.Roundness = 0.5f;
        var mark = Display(box, "Checkmark", new Vector2(0.5f, 0.5f), new Vector2(150f, 76f));
        var markImage = mark.AddComponent<Image>();
        markImage.Color = MarkColor;
        markImage.Roundness = 0.5f;
        toggle.Graphic = markImage;
        var state = Label(box, "ON", 38f, TextAlign.Center);
        state.Color = Color.White;
        toggle.Caption = state;
        return toggle;
    }

    static Slider AddSlider(GameObject panel, string name, string caption, float top)
    {
        var row = Child(panel, name + "Row", Vector3.Zero);
        row.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(520f, 100f), new Vector2(20f, top)).RaycastTarget = false;
        Label(row, caption, 44f, TextAlign.Left);
        var go = Display(row, name, new Vector2(1f, 0.5f), new Vector2(300f, 44f), new Vector2(-10f, 0f));
        go.GetComponent<UiRect>()!.RaycastTarget = true;
        var bar = go.AddComponent<Image>();
        bar.Color = MarkColor;
        bar.BackColor = BoxColor;
        bar.Roundness = 0.5f;
        var slider = go.AddComponent<Slider>();
        slider.Fill = bar;
        return slider;
    }

    static Text Label(GameObject parent, string value, float size, TextAlign align)
    {
        var label = Child(parent, "Label", Vector3.Zero);
        label.AddComponent<UiRect>().Stretch().RaycastTarget = false;
        var text = label.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Align = align;
        return text;
    }

    static readonly Color RoadColor = new(0.32f, 0.34f, 0.38f);
    static readonly Color RailColor = new(0.92f, 0.92f, 0.95f);
    static readonly Color LineColor = new(1f, 0.85f, 0.2f);

    /// <summary>Half a lane line and half a gap, in world units.</summary>
    const float DashLength = 2f;
    /// <summary>Road behind the start, so the camera never looks past its end.</summary>
    const float BackLength = 15f;

    /// <summary>The id the road is found by when its level file gives it none.</summary>
    public const string TrackId = "track";
    public const float DefaultTrackLength = 200f;
    public const float DefaultTrackWidth = 6f;

    static void BuildTrack(LevelBuildContext ctx, PlacedObject placed)
    {
        float length = MathF.Max(1f, placed.GetFloat("length", DefaultTrackLength));
        float width = MathF.Max(1f, placed.GetFloat("width", DefaultTrackWidth));
        var go = ctx.Spawn(placed, "Track");
        if (placed.Id is null) ctx.Name(TrackId, go);
        var layout = go.AddComponent<TrackLayout>();
        layout.Length = length;
        layout.Width = width;
        var road = new ModelBuilder();
        int asphalt = road.Material("Road", RoadColor);
        int rail = road.Material("Rail", RailColor);
        int line = road.Material("LaneLine", LineColor, 0.3f);

        float total = length + BackLength;
        float midZ = (length - BackLength) / 2f;
        road.Box(new Vector3(0f, -0.05f, midZ), new Vector3(width, 0.1f, total), asphalt);
        float railX = width / 2f + 0.1f;
        road.Box(new Vector3(-railX, 0.15f, midZ), new Vector3(0.2f, 0.3f, total), rail)
            .Box(new Vector3(railX, 0.15f, midZ), new Vector3(0.2f, 0.3f, total), rail);

        // Dashed lines split the road in three lanes; the dashes make the forward motion read.
        float laneX = width / 6f;
        for (float z = -BackLength + DashLength / 2f; z < length; z += DashLength * 2f)
        {
            road.Box(new Vector3(-laneX, 0.005f, z), new Vector3(0.12f, 0.01f, DashLength), line)
                .Box(new Vector3(laneX, 0.005f, z), new Vector3(0.12f, 0.01f, DashLength), line);
        }
        road.AddTo(go, isStatic: true);
    }
}
