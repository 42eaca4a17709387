using System.Collections.Concurrent;
using System.Globalization;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;
using Gunline.Platform.Ui;

namespace Gunline.Presentation;

/// <summary>
/// A floating label for money or age gained or lost: pops up, rises, shrinks away and destroys itself.
/// Labels shown close together stack: each one rises to a height no other label near it is headed
/// for, so a run of "-1 Year" reads as a column instead of one smudge.
/// </summary>
public sealed class NumberShown : Component
{
    public const string TemplateKey = "TMP_NumberShown";
    public const float RiseHeight = 2.5f;
    public const float RiseTime = 1f;
    public const float ScaleTime = 0.2f;
    /// <summary>Height between stacked labels: a letter height (0.6 at full size) and a little air.</summary>
    public const float StackSpacing = 0.75f;
    /// <summary>Labels closer than this across the track and along it share a column.</summary>
    public const float StackRadius = 1.5f;

    /// <summary>The height this label rises to.</summary>
    public float TargetY { get; private set; }
    bool _inColumn;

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
        TargetY = FreeHeight(Transform.Position.Y + RiseHeight);
        _inColumn = true;
        Transform.DoScale(1f, ScaleTime).SetEase(Ease.OutExpo);
        Transform.DoMoveY(TargetY, RiseTime).SetEase(Ease.OutExpo).OnComplete(_onRisen);
    }

    // The lowest height from `wanted` up that keeps a spacing from every live label of the column.
    // Pop-ups are few at a time, so a pass over the world labels per new one costs nothing to speak of.
    float FreeHeight(float wanted)
    {
        var labels = Engine.Ui.WorldTexts;
        var here = Transform.Position;
        float y = wanted;
        for (int pass = 0; pass <= labels.Count; pass++)
        {
            bool moved = false;
            for (int i = 0; i < labels.Count; i++)
            {
                var other = labels[i].GameObject.GetComponent<NumberShown>();
                if (other is null || other == this || !other._inColumn) continue;
                var p = other.Transform.Position;
                if (MathF.Abs(p.X - here.X) >= StackRadius || MathF.Abs(p.Z - here.Z) >= StackRadius) continue;
                if (MathF.Abs(other.TargetY - y) < StackSpacing)
                {
                    y = other.TargetY + StackSpacing;
                    moved = true;
                }
            }
            if (!moved) break;
        }
        return y;
    }

    void ShrinkAway()
    {
        Transform.DoScale(0f, ScaleTime).SetEase(Ease.Linear).OnComplete(_onShrunk);
    }

    void DestroySelf()
    {
        _inColumn = false;
        Destroy(GameObject);
    }

    protected internal override void OnDisable() => _inColumn = false;
}
