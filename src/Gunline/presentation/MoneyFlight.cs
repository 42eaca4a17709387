using System.Numerics;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;

namespace Gunline.Presentation;

/// <summary>
/// A coin that flies from a money pickup on the road to the money counter on the screen, on an arc
/// above the straight line, and is gone when it lands: the player sees where the money went.
/// It lives on the canvas (reference pixels), drawn over the HUD and taking no taps. Coins are made
/// with the level and reused (<see cref="MoneyFlights"/>); a resting coin stays active but clear,
/// so a pickup neither makes anything nor adds a component to the engine's lists in play.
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
    bool _flying;
    UiRect _rect = null!;
    Image _coin = null!;
    Text _mark = null!;

    public Vector2 From => _from;
    public Vector2 To => _to;
    public bool IsFlying => _flying;

    /// <summary>A resting coin under <paramref name="parent"/>.</summary>
    internal static MoneyFlight Build(Transform parent)
    {
        var go = new GameObject("Coin");
        go.Transform.SetParent(parent, worldPositionStays: false);
        var flight = go.AddComponent<MoneyFlight>();
        flight._rect = go.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(CoinSize, CoinSize), Vector2.Zero, new Vector2(0.5f, 0.5f));
        flight._rect.RaycastTarget = false;
        flight._rect.SortOrder = SortOrder;
        flight._coin = go.AddComponent<Image>();
        flight._coin.Roundness = 0.5f;
        var mark = new GameObject("Mark");
        mark.Transform.SetParent(go.Transform, worldPositionStays: false);
        mark.AddComponent<UiRect>().Stretch().RaycastTarget = false;
        flight._mark = mark.AddComponent<Text>();
        flight._mark.FontSize = CoinSize * 0.7f;
        flight._mark.Color = MarkColor;
        flight.Show(false);
        return flight;
    }

    void Show(bool on)
    {
        _flying = on;
        _coin.Color = on ? CoinColor : new Color(CoinColor.R, CoinColor.G, CoinColor.B, 0f);
        _mark.Value = on ? "$" : "";
    }

    /// <summary>Sends the coin from <paramref name="from"/> to <paramref name="to"/> (reference pixels).</summary>
    internal void Fly(Vector2 from, Vector2 to)
    {
        _from = from;
        _to = to;
        _elapsed = 0f;
        _rect.AnchoredPosition = from;
        Transform.LocalScale = Vector3.One;
        Show(true);
    }

    protected internal override void Update()
    {
        if (!_flying) return;
        _elapsed += Engine.Time.DeltaTime;
        float t = Math.Clamp(_elapsed / FlightTime, 0f, 1f);
        // Eased in, so the coin leaves the road slowly and snaps into the counter.
        float e = t * t;
        var straight = Vector2.Lerp(_from, _to, e);
        float lift = Vector2.Distance(_from, _to) * Bow * 4f * e * (1f - e);
        _rect.AnchoredPosition = straight - new Vector2(0f, lift);
        float s = 1f - 0.4f * e;
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (t >= 1f) Show(false);
    }
}

/// <summary>The level's few flying coins; a pickup while every one is in the air sends none.</summary>
public sealed class MoneyFlights : Singleton<MoneyFlights>
{
    public const int CoinCount = 4;

    readonly List<MoneyFlight> _coins = new();

    public IReadOnlyList<MoneyFlight> Coins => _coins;

    public static MoneyFlights Create()
    {
        var go = new GameObject("MoneyFlights");
        var flights = go.AddComponent<MoneyFlights>();
        for (int i = 0; i < CoinCount; i++) flights._coins.Add(MoneyFlight.Build(go.Transform));
        return flights;
    }

    /// <summary>
    /// Sends a coin from <paramref name="world"/> to <paramref name="counter"/>; none without the
    /// level's coins, a camera, a laid-out screen or a live counter, or with the point behind the camera.
    /// </summary>
    public static MoneyFlight? Launch(Engine engine, Vector3 world, UiRect? counter)
    {
        var flights = Instance;
        var ui = engine.Ui;
        var camera = engine.Rendering.MainCamera;
        if (flights is null || camera is null || counter is null || !counter.IsActiveAndEnabled || ui.LayoutWidth <= 0 || !(ui.CanvasScale > 0f)) return null;
        var p = camera.WorldToScreenPoint(world, ui.LayoutWidth, ui.LayoutHeight);
        if (!(p.Z > camera.NearClip)) return null;
        for (int i = 0; i < flights._coins.Count; i++)
        {
            var coin = flights._coins[i];
            if (coin.IsFlying) continue;
            coin.Fly((new Vector2(p.X, p.Y) - ui.CanvasOffset) / ui.CanvasScale, (counter.ScreenRect.Center - ui.CanvasOffset) / ui.CanvasScale);
            return coin;
        }
        return null;
    }
}
