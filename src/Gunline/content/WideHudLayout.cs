using System.Numerics;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;

namespace Gunline.Content;

/// <summary>
/// The HUD on a landscape window: the road runs up the middle of the picture, so the pieces that
/// sit above it on the portrait screen (the money and the year bar) go into the left margin, in
/// a column under the level box. Portrait keeps its own layout untouched.
/// </summary>
internal static class WideHudLayout
{
    const float Margin = 30f;
    const float Gap = 30f;
    /// <summary>The level box's height: the column starts below it.</summary>
    const float LevelBoxHeight = 130f;

    public static void Money(GameObject moneyBox) =>
        Place(moneyBox, new Vector2(Margin, Margin + LevelBoxHeight + Gap));

    public static void Slider(GameObject sliderBox) =>
        Place(sliderBox, new Vector2(Margin, Margin + 2f * (LevelBoxHeight + Gap)));

    static void Place(GameObject go, Vector2 fromTopLeft)
    {
        if (go.GetComponent<UiRect>() is { } rect) rect.Wide = new WidePlace(Vector2.Zero, fromTopLeft);
    }
}
