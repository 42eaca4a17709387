using System.Collections.Concurrent;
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

    // Made with the template, so each copy gets its own rebound pair and a recycled one keeps it.
    readonly Action _onRisen;
    readonly Action _onShrunk;

    public NumberShown()
    {
        _onRisen = ShrinkAway;
        _onShrunk = DestroySelf;
    }

    public WorldText? TMP_Number => GetComponent<WorldText>();

    public void SetVisualProperties(int number, string endText)
    {
        var label = TMP_Number;
        if (label is not null)
        {
            label.Text = LabelOf(number, endText);
            label.Color = number > 0 ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f);
        }
        MoveUp();
    }

    const int MaxLabels = 1024;
    static readonly ConcurrentDictionary<(int, string), string> Labels = new();

    /// <summary>Builds the labels of the amounts <paramref name="from"/> to <paramref name="to"/> now, so that showing them in play builds none.</summary>
    public static void PrepareLabels(int from, int to, string endText)
    {
        for (int n = from; n <= to; n++) LabelOf(n, endText);
    }

    // The same few amounts float up again and again; each text is built once.
    static string LabelOf(int number, string endText)
    {
        if (Labels.TryGetValue((number, endText), out var label)) return label;
        label = (number > 0 ? "+" : "") + number.ToString(CultureInfo.InvariantCulture) + " " + endText;
        if (Labels.Count < MaxLabels) Labels[(number, endText)] = label;
        return label;
    }

    void MoveUp()
    {
        Transform.DoScale(1f, ScaleTime).SetEase(Ease.OutExpo);
        Transform.DoMoveY(Transform.Position.Y + RiseHeight, RiseTime).SetEase(Ease.OutExpo).OnComplete(_onRisen);
    }

    void ShrinkAway()
    {
        Transform.DoScale(0f, ScaleTime).SetEase(Ease.Linear).OnComplete(_onShrunk);
    }

    void DestroySelf() => Destroy(GameObject);
}
