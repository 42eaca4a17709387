using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;

namespace Gunline.Presentation;

/// <summary>
/// The short banner that greets a newer gun model: "NEW GUN" over the era's year and name
/// ("1840 - revolver"). It pops in, holds and fades out on its own; a second era reached while it
/// shows starts it over with the newer text. It shows only; taps pass through it.
/// </summary>
public sealed class EraBanner : Singleton<EraBanner>
{
    public const float PopTime = 0.25f;
    public const float ShowTime = 2.2f;
    public const float FadeTime = 0.35f;

    /// <summary>A readable name per era, oldest first, in the order of the age ranges.</summary>
    public List<string> EraNames = new();
    public GameObject? OBJ_Banner;
    public Text? TMP_EraText;
    public Text? TMP_Title;
    public Image? IMA_Back;

    float _shownFor = -1f;

    /// <summary>The text last shown; empty before the first era change of the level.</summary>
    public string Shown { get; private set; } = "";
    public bool IsShowing => _shownFor >= 0f;

    /// <summary>"1840 · revolver": the era's first year and its name (just the year for an era without one).</summary>
    public static string EraText(int year, string? name) =>
        string.IsNullOrEmpty(name) ? NumberText.Of(year) : NumberText.Of(year) + " · " + name;

    public string NameOf(int era) => era >= 0 && era < EraNames.Count ? EraNames[era] : "";

    readonly Dictionary<(int, int), string> _texts = new();

    // The texts of the level's thresholds are made before play; an era change then builds none.
    protected internal override void Start()
    {
        if (GameManager.Instance?.data is not { } data) return;
        for (int i = 0; i < data.AgeRanges.Count; i++) TextOf(i, data.AgeRanges[i] / 360);
    }

    string TextOf(int era, int year)
    {
        if (!_texts.TryGetValue((era, year), out var text)) _texts[(era, year)] = text = EraText(year, NameOf(era));
        return text;
    }

    /// <summary>Shows the banner of era <paramref name="era"/>, which starts at <paramref name="year"/>.</summary>
    public void Announce(int era, int year)
    {
        Shown = TextOf(era, year);
        if (TMP_EraText.Alive()) TMP_EraText.Value = Shown;
        _shownFor = 0f;
        if (OBJ_Banner.Alive()) OBJ_Banner.SetActive(true);
        Apply();
    }

    protected internal override void Update()
    {
        if (_shownFor < 0f) return;
        _shownFor += Engine.Time.DeltaTime;
        if (_shownFor >= ShowTime)
        {
            _shownFor = -1f;
            if (OBJ_Banner.Alive()) OBJ_Banner.SetActive(false);
            return;
        }
        Apply();
    }

    // A quick overshoot in, a fade out at the end.
    void Apply()
    {
        if (!OBJ_Banner.Alive()) return;
        float t = _shownFor;
        float pop = t < PopTime ? t / PopTime : 1f;
        float scale = t < PopTime ? 0.6f + 0.55f * pop - 0.15f * pop * pop : 1f;
        OBJ_Banner.Transform.LocalScale = new Vector3(scale, scale, 1f);
        float alpha = t > ShowTime - FadeTime ? MathF.Max(0f, (ShowTime - t) / FadeTime) : 1f;
        if (TMP_EraText.Alive()) TMP_EraText.Color = TMP_EraText.Color.WithAlpha(alpha);
        if (TMP_Title.Alive()) TMP_Title.Color = TMP_Title.Color.WithAlpha(alpha);
        if (IMA_Back.Alive()) IMA_Back.Color = IMA_Back.Color.WithAlpha(BackAlpha * alpha);
    }

    const float BackAlpha = 0.78f;
}
