using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;

namespace Gunline.Presentation;

/// <summary>
/// A level opens from black: a cover over the whole window that clears over <see cref="FadeTime"/>
/// seconds and then switches itself off, so the change from the win panel to the next road reads
/// as a dip to black instead of a hard cut. It takes no taps.
/// </summary>
public sealed class ScreenFade : Component
{
    public const float FadeTime = 0.25f;
    /// <summary>Above everything, the settings included.</summary>
    public const int SortOrder = 50;

    Image _cover = null!;
    float _elapsed;

    /// <summary>Builds the cover on its own top-level object.</summary>
    public static ScreenFade Create()
    {
        var go = new GameObject("ScreenFade");
        var rect = go.AddComponent<UiRect>().Stretch();
        rect.RaycastTarget = false;
        rect.SortOrder = SortOrder;
        var fade = go.AddComponent<ScreenFade>();
        fade._cover = go.AddComponent<Image>();
        fade._cover.Color = new Color(0f, 0f, 0f, 1f);
        return fade;
    }

    protected internal override void Update()
    {
        _elapsed += Engine.Time.DeltaTime;
        float t = Math.Clamp(_elapsed / FadeTime, 0f, 1f);
        _cover.Color = new Color(0f, 0f, 0f, (1f - t) * (1f - t));
        if (t >= 1f) GameObject.SetActive(false);
    }
}
