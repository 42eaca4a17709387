using System.Globalization;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;
using Gunline.Platform.Ui;

namespace Gunline.Presentation;

/// <summary>A floating label for money or age gained or lost: pops up, rises, shrinks away and destroys itself.</summary>
public sealed class NumberShown : Component
{
    public const string TemplateKey = "TMP_NumberShown";
    public const float RiseHeight = 2.5f;
    public const float RiseTime = 1f;
    public const float ScaleTime = 0.2f;

    Action? _onRisen;
    Action? _onShrunk;

    public WorldText? TMP_Number => GetComponent<WorldText>();

    public void SetVisualProperties(int number, string endText)
    {
        var label = TMP_Number;
        if (label is not null)
        {
            label.Text = (number > 0 ? "+" : "") + number.ToString(CultureInfo.InvariantCulture) + " " + endText;
            label.Color = number > 0 ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f);
        }
        MoveUp();
    }

    void MoveUp()
    {
        _onRisen ??= ShrinkAway;
        Transform.DoScale(1f, ScaleTime).SetEase(Ease.OutExpo);
        Transform.DoMoveY(Transform.Position.Y + RiseHeight, RiseTime).SetEase(Ease.OutExpo).OnComplete(_onRisen);
    }

    void ShrinkAway()
    {
        _onShrunk ??= DestroySelf;
        Transform.DoScale(0f, ScaleTime).SetEase(Ease.Linear).OnComplete(_onShrunk);
    }

    void DestroySelf() => Destroy(GameObject);
}
