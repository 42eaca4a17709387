using Gunline.Core;
using Gunline.Platform.Numerics;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;

namespace Gunline.Presentation;

/// <summary>
/// The year bar: how far the gun's age has come within its current age range, with the range's
/// first and last year beside it. Follows the age every frame.
/// </summary>
public sealed class SliderController : Component
{
    /// <summary>End of the last range: the year 2100 in days.</summary>
    public const int LastRangeEnd = 756000;

    public GameData data = null!;
    public Image? IMA_SliderFill;
    public float SliderSens;
    public Text? TMP_FromYear;
    public Text? TMP_ToYear;
    /// <summary>What the next threshold brings ("next: revolver at 1840"); optional.</summary>
    public Text? TMP_NextEra;
    /// <summary>A readable name per era, oldest first; the next-era line needs them.</summary>
    public List<string> EraNames = new();

    /// <summary>Shown on the next-era line once the newest era is reached.</summary>
    public const string NewestEraText = "newest gun reached";

    int _nextEraShownFor = -1;

    protected internal override void Update()
    {
        if (data is null || data.AgeRanges.Count == 0) return;
        // One walk of the ranges serves both the bar and the labels.
        GetSmallerAndLargerYear(out int smaller, out int larger);
        if (IMA_SliderFill.Alive())
        {
            float fraction = MathEx.Clamp01(Engine.Time.DeltaTime * SliderSens);
            float fill = IMA_SliderFill.FillAmount;
            IMA_SliderFill.FillAmount = fill + (SliderAmount(smaller, larger) - fill) * fraction;
        }
        if (TMP_FromYear.Alive()) TMP_FromYear.Value = NumberText.Of(ConvertToYear(smaller));
        if (TMP_ToYear.Alive()) TMP_ToYear.Value = NumberText.Of(ConvertToYear(larger));
        // Rewritten only when the range changes, so a steady bar builds no strings.
        int range = GetCurrentRangeIndex();
        if (range != _nextEraShownFor && TMP_NextEra.Alive())
        {
            _nextEraShownFor = range;
            TMP_NextEra.Value = range >= 0 && range < _nextEraTexts.Length ? _nextEraTexts[range] : NextEraText(range);
        }
    }

    string[] _nextEraTexts = Array.Empty<string>();

    // Each range's line is made once, before play, so crossing a threshold builds no string.
    protected internal override void Start()
    {
        if (data is null || !TMP_NextEra.Alive()) return;
        _nextEraTexts = new string[data.AgeRanges.Count];
        for (int i = 0; i < _nextEraTexts.Length; i++) _nextEraTexts[i] = NextEraText(i);
    }

    /// <summary>The line under the bar: the model the next threshold gives and its year.</summary>
    public string NextEraText(int range)
    {
        var ranges = data.AgeRanges;
        if (range + 1 >= ranges.Count) return NewestEraText;
        string year = NumberText.Of(ConvertToYear(ranges[range + 1]));
        return range + 1 < EraNames.Count ? "next: " + EraNames[range + 1] + " at " + year : "next gun at " + year;
    }

    public int ConvertToYear(int number) => number / 360;

    /// <summary>
    /// The range holding the age: the last one whose start is at or below it. An age below the
    /// first start shows the first range, as the gun model does; -1 when there are no ranges.
    /// </summary>
    public int GetCurrentRangeIndex()
    {
        var ranges = data.AgeRanges;
        if (ranges.Count == 0) return -1;
        int age = data.upgradeVariables.TotalAge;
        for (int i = 0; i < ranges.Count; i++)
            if (ranges[i] > age) return Math.Max(0, i - 1);
        return ranges.Count - 1;
    }

    /// <summary>Start of the current range and start of the next one (or the fixed end), in days; both 0 without ranges.</summary>
    public void GetSmallerAndLargerYear(out int smaller, out int larger)
    {
        int i = GetCurrentRangeIndex();
        if (i < 0) { smaller = larger = 0; return; }
        var ranges = data.AgeRanges;
        smaller = ranges[i];
        larger = i + 1 < ranges.Count ? ranges[i + 1] : LastRangeEnd;
    }

    /// <summary>The fill the bar heads for: the age's share of the current range, within 0..1.</summary>
    public float GetSliderAmount()
    {
        GetSmallerAndLargerYear(out int smaller, out int larger);
        return SliderAmount(smaller, larger);
    }

    float SliderAmount(float smaller, float larger)
    {
        float age = data.upgradeVariables.TotalAge;
        if (smaller == larger) return 0f;
        return MathEx.Clamp01((age - smaller) / (larger - smaller));
    }
}
