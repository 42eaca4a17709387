using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Input;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;

namespace Gunline.Presentation;

/// <summary>
/// First-play hints on level 1, in this order: after the tap, a pulsing finger that asks to hold
/// on a gun (gone once the player has held for a moment); then, while the first gate row is
/// near ahead, "Shoot a gate to raise it"; the first time the age moves, a pointer to the year bar. They only
/// show: taps and holds pass through them. Finishing the level remembers them as seen in the
/// preference <see cref="SeenKey"/>, so they come once (until the preferences are cleared). The
/// host switches them on only for a person playing in a window (<see cref="Allowed"/>).
/// </summary>
public sealed class Onboarding : Component
{
    public const string SeenKey = "HintsSeen";
    public const int Level = 1;
    /// <summary>Seconds of holding after which the hold hint has done its job.</summary>
    public const float HoldToLearn = 0.5f;
    /// <summary>Distances to the first gate row, in units, between which its hint shows.</summary>
    public const float GateHintFrom = 16f;
    public const float GateHintUntil = 3f;
    public const float YearHintTime = 3.5f;

    /// <summary>Set by the level's builder: false in a headless run, under the built-in player, in tests.</summary>
    public bool Allowed;
    public GameObject? OBJ_HoldHint;
    public GameObject? OBJ_GateHint;
    public GameObject? OBJ_YearHint;
    public Text? TMP_YearHint;
    /// <summary>What bobs or pulses in each hint.</summary>
    public UiRect? FingerRect;
    public UiRect? GateArrowRect;
    public UiRect? YearArrowRect;
    /// <summary>How far the rig is from the first gate row (infinity when there is none); set by the level's builder.</summary>
    public Func<float>? DistanceToFirstGate;

    bool _on, _gateDone, _yearDone;
    float _held, _yearShownFor = -1f, _time;
    int _startAge;
    Vector2 _fingerAt, _gateArrowAt, _yearArrowAt;

    /// <summary>True while this level shows hints at all.</summary>
    public bool On => _on;

    static GameData? Data => GameManager.Instance?.data;

    protected internal override void OnEnable()
    {
        EventManager.AddHandler(GameEvent.OnStart, OnStart);
        EventManager.AddHandler(GameEvent.OnFinish, OnFinish);
    }

    protected internal override void OnDisable()
    {
        EventManager.RemoveHandler(GameEvent.OnStart, OnStart);
        EventManager.RemoveHandler(GameEvent.OnFinish, OnFinish);
    }

    protected internal override void Start()
    {
        var data = Data;
        _on = Allowed && data is not null && data.LevelCount == Level && Engine.Prefs.GetInt(SeenKey) == 0;
        if (data is not null) _startAge = data.upgradeVariables.TotalAge;
        if (FingerRect.Alive()) _fingerAt = FingerRect.AnchoredPosition;
        if (GateArrowRect.Alive()) _gateArrowAt = GateArrowRect.AnchoredPosition;
        if (YearArrowRect.Alive()) _yearArrowAt = YearArrowRect.AnchoredPosition;
        Hide(OBJ_HoldHint);
        Hide(OBJ_GateHint);
        Hide(OBJ_YearHint);
    }

    public void OnStart()
    {
        if (!_on) return;
        if (OBJ_HoldHint.Alive()) OBJ_HoldHint.SetActive(true);
        // A start year bought before the tap is not the age moving in play.
        if (Data is { } data) _startAge = data.upgradeVariables.TotalAge;
    }

    public void OnFinish()
    {
        if (!_on) return;
        _on = false;
        Engine.Prefs.SetInt(SeenKey, 1);
        Hide(OBJ_HoldHint);
        Hide(OBJ_GateHint);
        Hide(OBJ_YearHint);
    }

    protected internal override void Update()
    {
        if (!_on || GameManager.Instance is not { _isGameStarted: true } || Data is not { } data) return;
        float dt = Engine.Time.DeltaTime;
        _time += dt;
        HoldHint(dt);
        GateHint();
        YearHint(data, dt);
    }

    void HoldHint(float dt)
    {
        if (!Shows(OBJ_HoldHint)) return;
        if (Engine.Pointer.Held || Engine.Controls.Held(Control.Fire)) _held += dt;
        if (_held >= HoldToLearn) { Hide(OBJ_HoldHint); return; }
        // A finger that presses down and lifts, a little under a second a time.
        float press = 0.5f + 0.5f * MathF.Sin(_time * 7f);
        if (FingerRect.Alive())
        {
            FingerRect.AnchoredPosition = _fingerAt + new Vector2(0f, 18f * press);
            float s = 1f - 0.12f * press;
            FingerRect.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    void GateHint()
    {
        if (_gateDone) return;
        float d = DistanceToFirstGate?.Invoke() ?? float.PositiveInfinity;
        if (d <= GateHintUntil) { _gateDone = true; Hide(OBJ_GateHint); return; }
        // One thing at a time: the gates can wait until the player holds.
        if (d > GateHintFrom || Shows(OBJ_HoldHint)) return;
        if (OBJ_GateHint.Alive() && !OBJ_GateHint.ActiveSelf) OBJ_GateHint.SetActive(true);
        Bob(GateArrowRect, _gateArrowAt, -14f);
    }

    void YearHint(GameData data, float dt)
    {
        if (_yearDone) return;
        if (_yearShownFor < 0f)
        {
            if (data.upgradeVariables.TotalAge == _startAge) return;
            _yearShownFor = 0f;
            // One hint at a time; the year's first move usually comes as the gate is taken anyway.
            _gateDone = true;
            Hide(OBJ_GateHint);
            if (TMP_YearHint.Alive()) TMP_YearHint.Value = YearHintText(data);
            if (OBJ_YearHint.Alive()) OBJ_YearHint.SetActive(true);
        }
        _yearShownFor += dt;
        if (_yearShownFor >= YearHintTime) { _yearDone = true; Hide(OBJ_YearHint); return; }
        Bob(YearArrowRect, _yearArrowAt, -12f);
    }

    /// <summary>"Your gun's year: new gun at 1820", or "Your gun's year" alone in the newest era.</summary>
    public static string YearHintText(GameData data)
    {
        int age = data.upgradeVariables.TotalAge;
        foreach (int start in data.AgeRanges)
            if (start > age) return "Your gun's year: new gun at " + NumberText.Of(start / 360);
        return "Your gun's year";
    }

    void Bob(UiRect? rect, Vector2 rest, float amount)
    {
        if (rect.Alive()) rect.AnchoredPosition = rest + new Vector2(0f, amount * (0.5f + 0.5f * MathF.Sin(_time * 6f)));
    }

    static bool Shows(GameObject? go) => go.Alive() && go.ActiveSelf;

    static void Hide(GameObject? go)
    {
        if (go.Alive() && go.ActiveSelf) go.SetActive(false);
    }
}
