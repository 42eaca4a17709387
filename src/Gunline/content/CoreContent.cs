using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;

namespace Gunline.Content;

/// <summary>Level kinds of the game flow: the game state, the tap area, the settings panel and the road.</summary>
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

    static void BuildSettings(LevelBuildContext ctx, PlacedObject placed)
    {
        var panel = ctx.Spawn(placed, "SettingsPanel");
        var rect = panel.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(1f, 0f);
        rect.AnchoredPosition = new Vector2(-30f, 30f);
        rect.SizeDelta = new Vector2(340f, 250f);
        panel.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.35f);

        var manager = panel.AddComponent<SettingsManager>();
        manager.SoundToggle = AddSwitch(panel, "SoundToggle", "Sound", 20f);
        manager.HapticToggle = AddSwitch(panel, "HapticToggle", "Haptics", 130f);
        // Bound as a designer would bind the value-changed notifications, before the manager wakes.
        manager.SoundToggle.AddListener(manager.SoundChange);
        manager.HapticToggle.AddListener(manager.HapticChange);
    }

    static Toggle AddSwitch(GameObject panel, string name, string caption, float top)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(panel.Transform, worldPositionStays: false);
        var rect = go.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 0f);
        rect.Pivot = new Vector2(0f, 0f);
        rect.AnchoredPosition = new Vector2(20f, top);
        rect.SizeDelta = new Vector2(300f, 100f);
        var toggle = go.AddComponent<Toggle>();

        var label = new GameObject("Label");
        label.Transform.SetParent(go.Transform, worldPositionStays: false);
        var labelRect = label.AddComponent<UiRect>().Stretch();
        labelRect.RaycastTarget = false;
        var text = label.AddComponent<Text>();
        text.Value = caption;
        text.FontSize = 44f;
        text.Align = TextAlign.Left;
        return toggle;
    }

    static readonly Color RoadColor = new(0.32f, 0.34f, 0.38f);
    static readonly Color RailColor = new(0.92f, 0.92f, 0.95f);
    static readonly Color LineColor = new(1f, 0.85f, 0.2f);

    /// <summary>Half a lane line and half a gap, in world units.</summary>
    const float DashLength = 2f;
    /// <summary>Road behind the start, so the camera never looks past its end.</summary>
    const float BackLength = 15f;

    static void BuildTrack(LevelBuildContext ctx, PlacedObject placed)
    {
        float length = MathF.Max(1f, placed.GetFloat("length", 200f));
        float width = MathF.Max(1f, placed.GetFloat("width", 6f));
        var go = ctx.Spawn(placed, "Track");
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Materials = new[]
        {
            new Material("Road", RoadColor),
            new Material("Rail", RailColor),
            new Material("LaneLine", LineColor) { Emission = 0.3f },
        };

        float total = length + BackLength;
        float midZ = (length - BackLength) / 2f;
        var parts = renderer.Parts;
        parts.Add(new MeshPart(PrimitiveMesh.Box, new Vector3(0f, -0.05f, midZ), new Vector3(width, 0.1f, total), 0));
        float railX = width / 2f + 0.1f;
        parts.Add(new MeshPart(PrimitiveMesh.Box, new Vector3(-railX, 0.15f, midZ), new Vector3(0.2f, 0.3f, total), 1));
        parts.Add(new MeshPart(PrimitiveMesh.Box, new Vector3(railX, 0.15f, midZ), new Vector3(0.2f, 0.3f, total), 1));

        // Dashed lines split the road in three lanes; the dashes make the forward motion read.
        float laneX = width / 6f;
        for (float z = -BackLength + DashLength / 2f; z < length; z += DashLength * 2f)
        {
            parts.Add(new MeshPart(PrimitiveMesh.Box, new Vector3(-laneX, 0.005f, z), new Vector3(0.12f, 0.01f, DashLength), 2));
            parts.Add(new MeshPart(PrimitiveMesh.Box, new Vector3(laneX, 0.005f, z), new Vector3(0.12f, 0.01f, DashLength), 2));
        }
    }
}
