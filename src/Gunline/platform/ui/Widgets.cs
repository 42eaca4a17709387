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
    }

    internal override void OnCloned(CloneMap map)
    {
        _listeners = map.MapDelegates(_listeners);
        _graphic = map.MapRef(_graphic);
    }
}
