using System.Numerics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;
using Gunline.Presentation;
using static Gunline.Content.Models.ModelParts;

namespace Gunline.Content;

/// <summary>
/// The level kind "yearSlider": the slider box near the top of the screen with its back panel,
/// the filled bar and the years of the current age range on either side. Values: "sens"
/// (how fast the bar follows, per second, 4 unless set), "top" (reference pixels from the top).
/// </summary>
public sealed class HudContent : IContentModule
{
    public const string SliderKind = "yearSlider";
    public const float DefaultSliderSens = 4f;

    static readonly Vector2 BoxSize = new(620f, 130f);
    static readonly Color PanelColor = new(0.08f, 0.1f, 0.16f, 0.55f);
    static readonly Color BarBack = new(1f, 1f, 1f, 0.25f);
    static readonly Color BarFill = new(1f, 0.78f, 0.15f);

    public void Register(ContentRegistry registry) => registry.AddLevelKind(SliderKind, BuildSlider);

    static void BuildSlider(LevelBuildContext ctx, PlacedObject placed)
    {
        var box = new GameObject("SliderBox");
        box.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), BoxSize, new Vector2(0f, placed.GetFloat("top", 40f)));
        var panel = box.AddComponent<Image>();
        panel.Color = PanelColor;
        panel.Roundness = 0.3f;
        if (placed.Id is { } id) ctx.Name(id, box);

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
        slider.TMP_FromYear = Label(box, "FromYear", new Vector2(0f, 0.5f), TextAlign.Left);
        slider.TMP_ToYear = Label(box, "ToYear", new Vector2(1f, 0.5f), TextAlign.Right);
    }

    static Text Label(GameObject box, string name, Vector2 anchor, TextAlign align)
    {
        var text = Display(box, name, anchor, new Vector2(120f, 70f), new Vector2(anchor.X < 0.5f ? 20f : -20f, 0f)).AddComponent<Text>();
        text.FontSize = 46f;
        text.Align = align;
        return text;
    }
}
