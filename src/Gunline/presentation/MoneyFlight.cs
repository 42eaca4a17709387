using System.Numerics;
using Gunline.Platform;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;

namespace Gunline.Presentation;

/// <summary>
/// A coin that flies from a money pickup on the road to the money counter on the screen, on an arc
/// above the straight line, and is gone when it lands: the player sees where the money went.
/// It lives on the canvas (reference pixels), drawn over the HUD and taking no taps.
/// </summary>
public sealed class MoneyFlight : Component
{
    public const float FlightTime = 0.55f;
    public const float CoinSize = 64f;
    /// <summary>Above the HUD, below the win panel.</summary>
    public const int SortOrder = 4;
    /// <summary>How far the arc bows up from the straight line, as a share of the way.</summary>
    const float Bow = 0.25f;
    static readonly Color CoinColor = new(1f, 0.8f, 0.2f);
    static readonly Color MarkColor = new(0.55f, 0.38f, 0.05f);

    Vector2 _from, _to;
    float _elapsed;
    UiRect _rect = null!;

    public Vector2 From => _from;
    public Vector2 To => _to;

    /// <summary>
    /// Starts a coin at <paramref name="world"/> toward <paramref name="counter"/>; none without a
    /// camera, a laid-out screen, a live counter, or with the point behind the camera.
    /// </summary>
    public static MoneyFlight? Launch(Engine engine, Vector3 world, UiRect? counter)
    {
        var ui = engine.Ui;
        var camera = engine.Rendering.MainCamera;
        if (camera is null || counter is null || !counter.IsActiveAndEnabled || ui.LayoutWidth <= 0 || !(ui.CanvasScale > 0f)) return null;
        var p = camera.WorldToScreenPoint(world, ui.LayoutWidth, ui.LayoutHeight);
        if (!(p.Z > camera.NearClip)) return null;

        var go = new GameObject("MoneyFlight");
        var flight = go.AddComponent<MoneyFlight>();
        flight._from = (new Vector2(p.X, p.Y) - ui.CanvasOffset) / ui.CanvasScale;
        flight._to = (counter.ScreenRect.Center - ui.CanvasOffset) / ui.CanvasScale;
        flight._rect = go.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(CoinSize, CoinSize), flight._from, new Vector2(0.5f, 0.5f));
        flight._rect.RaycastTarget = false;
        flight._rect.SortOrder = SortOrder;
        var coin = go.AddComponent<Image>();
        coin.Color = CoinColor;
        coin.Roundness = 0.5f;
        var mark = new GameObject("Mark");
        mark.Transform.SetParent(go.Transform, worldPositionStays: false);
        mark.AddComponent<UiRect>().Stretch().RaycastTarget = false;
        var text = mark.AddComponent<Text>();
        text.Value = "$";
        text.FontSize = CoinSize * 0.7f;
        text.Color = MarkColor;
        return flight;
    }

    protected internal override void Update()
    {
        _elapsed += Engine.Time.DeltaTime;
        float t = Math.Clamp(_elapsed / FlightTime, 0f, 1f);
        // Eased in, so the coin leaves the road slowly and snaps into the counter.
        float e = t * t;
        var straight = Vector2.Lerp(_from, _to, e);
        float lift = Vector2.Distance(_from, _to) * Bow * 4f * e * (1f - e);
        _rect.AnchoredPosition = straight - new Vector2(0f, lift);
        float s = 1f - 0.4f * e;
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (t >= 1f) Destroy(GameObject);
    }
}
