using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;

namespace Gunline.Platform.Ui;

public enum TextAlign { Left, Center, Right }

/// <summary>A screen text label on a <see cref="UiRect"/>.</summary>
public sealed class Text : Component
{
    public string Value { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Letter height in reference pixels.</summary>
    public float FontSize { get; set; } = 48f;
    public TextAlign Align { get; set; } = TextAlign.Center;
}

/// <summary>A click target; clicks reach listeners only while <see cref="Interactable"/> is on.</summary>
public sealed class Button : Component
{
    List<Action> _listeners = new();
    List<Action> _refused = new();
    public bool Interactable { get; set; } = true;
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    /// <summary>Heard instead of the click listeners while not interactable, so a greyed button can still answer "no".</summary>
    public void AddRefusedListener(Action listener) => _refused.Add(listener);
    public void RemoveRefusedListener(Action listener) => _refused.Remove(listener);

    /// <summary>What a click does; while not interactable only the refused listeners hear it.</summary>
    public void Click()
    {
        foreach (var l in (Interactable ? _listeners : _refused).ToArray()) l();
    }

    // A copy's button acts on the copy's objects, never on the template's.
    internal override void OnCloned(CloneMap map)
    {
        _listeners = map.MapDelegates(_listeners);
        _refused = map.MapDelegates(_refused);
    }
}

/// <summary>An on/off switch. Its value-changed listeners hear every change of state, from a tap or from code.</summary>
public sealed class Toggle : Component
{
    List<Action<bool>> _listeners = new();
    bool _isOn = true;
    Image? _graphic;

    public bool Interactable { get; set; } = true;

    /// <summary>A label that reads "ON" or "OFF" with the state.</summary>
    public Text? Caption
    {
        get => _caption;
        set { _caption = value; ShowState(); }
    }
    Text? _caption;

    /// <summary>The mark that shows the on state: enabled while on, disabled while off.</summary>
    public Image? Graphic
    {
        get => _graphic;
        set { _graphic = value; ShowState(); }
    }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ShowState();
            foreach (var l in _listeners.ToArray()) l(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) { _isOn = value; ShowState(); }
    public void AddListener(Action<bool> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<bool> listener) => _listeners.Remove(listener);

    void ShowState()
    {
        if (_graphic.Alive()) _graphic.Enabled = _isOn;
        if (_caption.Alive()) _caption.Value = _isOn ? "ON" : "OFF";
    }

    internal override void OnCloned(CloneMap map)
    {
        _listeners = map.MapDelegates(_listeners);
        _graphic = map.MapRef(_graphic);
        _caption = map.MapRef(_caption);
    }
}

/// <summary>
/// A value from 0 to 1 set by pressing or dragging along the element (the screen layer moves it
/// while the press lasts), or by left and right while it has the focus. Its fill image shows the
/// value; value-changed listeners hear every change, from the pointer or from code.
/// </summary>
public sealed class Slider : Component
{
    List<Action<float>> _listeners = new();
    float _value = 1f;
    Image? _fill;

    public bool Interactable { get; set; } = true;
    /// <summary>How far one press of left or right moves it.</summary>
    public float Step { get; set; } = 0.1f;

    /// <summary>The image whose fill shows the value.</summary>
    public Image? Fill
    {
        get => _fill;
        set { _fill = value; ShowValue(); }
    }

    /// <summary>Kept within 0..1.</summary>
    public float Value
    {
        get => _value;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _value) return;
            _value = v;
            ShowValue();
            foreach (var l in _listeners.ToArray()) l(v);
        }
    }

    public void SetValueWithoutNotify(float value) { _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); ShowValue(); }
    public void AddListener(Action<float> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<float> listener) => _listeners.Remove(listener);

    /// <summary>The value under a window x across the element's last layout, in whole hundredths.</summary>
    internal void MoveTo(float screenX)
    {
        if (!Interactable || GameObject.GetComponent<UiRect>() is not { } rect || rect.ScreenRect.Width <= 0f) return;
        Value = MathF.Round((screenX - rect.ScreenRect.X) / rect.ScreenRect.Width * 100f) / 100f;
    }

    void ShowValue()
    {
        if (_fill.Alive()) _fill.FillAmount = _value;
    }

    internal override void OnCloned(CloneMap map)
    {
        _listeners = map.MapDelegates(_listeners);
        _fill = map.MapRef(_fill);
    }
}
