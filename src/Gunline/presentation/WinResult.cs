using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;

namespace Gunline.Presentation;

/// <summary>
/// What the win panel tells of the level: the money earned, split into pickups, enemies and
/// stands and counted up one row after another, then 1 to 3 stars for the share of finish stands
/// knocked down, the best stars of the level kept in <see cref="StarsFile"/>, and confetti. On
/// the last row of the level table, the first time, one line says that play goes on from an
/// earlier level.
/// </summary>
public sealed class WinResult : Singleton<WinResult>
{
    public const float CountStart = 0.3f;
    public const float RowStagger = 0.35f;
    public const float CountTime = 0.6f;
    /// <summary>When the last count has ended and the stars pop in, one after another.</summary>
    public const float StarsStart = CountStart + 2 * RowStagger + CountTime + 0.1f;
    public const float StarStagger = 0.25f;
    public const float StarPop = 0.3f;
    /// <summary>Shares of the level's stands down for two and three stars.</summary>
    public const float TwoStarShare = 0.5f;
    public const float ThreeStarShare = 0.9f;
    public const string DefaultNote = "Spend your money below";

    public LevelEarnings? Earnings;
    public Text? TMP_Pickups;
    public Text? TMP_Enemies;
    public Text? TMP_Stands;
    public Text? TMP_StandsLabel;
    public Text? TMP_Total;
    public Text? TMP_Note;
    public Text? TMP_Best;
    public List<Image> IMA_Stars = new();
    public Confetti? Confetti;

    static readonly Color StarOn = new(1f, 0.82f, 0.2f);
    static readonly Color StarOff = new(1f, 1f, 1f, 0.16f);

    readonly float[] _target = new float[4];
    readonly long[] _shown = new long[4];
    float _since = -1f;

    /// <summary>Stars of this run, and the best of the level before it (0 when it had none); set at the finish.</summary>
    public int Stars { get; private set; }
    public int BestBefore { get; private set; }
    /// <summary>True when this finish is the first on the last row of the level table.</summary>
    public bool FirstWrap { get; private set; }
    /// <summary>Done counting: every row shows its whole amount and the stars are in.</summary>
    public bool Settled => _since >= StarsStart + StarStagger * (LevelStarsShown - 1) + StarPop;

    int LevelStarsShown => Math.Max(1, Stars);

    /// <summary>1 star for a finish, 2 from half the stands down, 3 from nine in ten (all of few); a level without stands gives 3.</summary>
    public static int StarsFor(int down, int total)
    {
        if (total <= 0) return 3;
        float share = (float)Math.Clamp(down, 0, total) / total;
        return share >= ThreeStarShare ? 3 : share >= TwoStarShare ? 2 : 1;
    }

    /// <summary>The line of the last level's panel the first time play goes round.</summary>
    public static string WrapText(int replayFrom) => "All levels done! Replaying from level " + NumberText.Of(replayFrom);

    protected internal override void OnEnable() => EventManager.AddHandler(GameEvent.OnFinish, OnFinish);
    protected internal override void OnDisable() => EventManager.RemoveHandler(GameEvent.OnFinish, OnFinish);

    public void OnFinish()
    {
        if (_since >= 0f) return;
        var data = GameManager.Instance?.data;
        var e = Earnings;
        int down = e?.StandsDown ?? 0, total = e?.StandsInLevel ?? 0;
        (_target[0], _target[1], _target[2], _target[3]) = (e?.Pickups ?? 0f, e?.Enemies ?? 0f, e?.Stands ?? 0f, e?.Total ?? 0f);
        Array.Fill(_shown, long.MinValue);
        Stars = StarsFor(down, total);
        if (data is not null)
        {
            BestBefore = StarsFile.Record(Engine.Storage, Engine.Log, data.LevelCount, Stars);
            FirstWrap = data.LevelCount >= data.levels.Count - 1 && data.UILevelCount < data.levels.Count;
        }
        Write(TMP_StandsLabel, "Stands " + NumberText.Of(down) + "/" + NumberText.Of(total));
        Write(TMP_Note, FirstWrap ? WrapText(UIManager.ReplayFromLevel) : DefaultNote);
        Write(TMP_Best, BestBefore == 0 ? "" : Stars > BestBefore ? "NEW BEST!" : "Best: " + NumberText.Of(BestBefore) + " stars");
        if (TMP_Best.Alive()) TMP_Best.GameObject.SetActive(false);
        for (int i = 0; i < IMA_Stars.Count; i++)
        {
            if (!IMA_Stars[i].Alive()) continue;
            IMA_Stars[i].Color = StarOff;
            IMA_Stars[i].Transform.LocalScale = Vector3.One;
        }
        _since = 0f;
        Show();
        if (Confetti.Alive()) Confetti.Play();
    }

    protected internal override void Update()
    {
        if (_since < 0f || Settled) return;
        _since += Engine.Time.DeltaTime;
        Show();
    }

    void Show()
    {
        for (int row = 0; row < 4; row++)
        {
            // The total counts over the whole run of the three rows.
            float start = row < 3 ? CountStart + row * RowStagger : CountStart;
            float time = row < 3 ? CountTime : 2 * RowStagger + CountTime;
            float t = Math.Clamp((_since - start) / time, 0f, 1f);
            float eased = 1f - (1f - t) * (1f - t);
            long value = (long)MathF.Round(_target[row] * eased);
            if (_shown[row] == value) continue;
            _shown[row] = value;
            Write(row switch { 0 => TMP_Pickups, 1 => TMP_Enemies, 2 => TMP_Stands, _ => TMP_Total }, MoneyText(value));
        }
        for (int i = 0; i < IMA_Stars.Count && i < Stars; i++)
        {
            var star = IMA_Stars[i];
            float t = (_since - StarsStart - i * StarStagger) / StarPop;
            if (!star.Alive() || t < 0f) continue;
            star.Color = StarOn;
            float s = t >= 1f ? 1f : 1f + 0.45f * MathF.Sin(MathF.PI * t);
            star.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        if (TMP_Best.Alive() && TMP_Best.Value.Length > 0 && _since >= StarsStart + StarStagger * (LevelStarsShown - 1))
            TMP_Best.GameObject.SetActive(true);
    }

    /// <summary>"$1.5k", or "-$4" for a loss.</summary>
    public static string MoneyText(long value) =>
        value < 0 ? "-$" + PrettyCurrency.ShortenText(-value) : "$" + PrettyCurrency.ShortenText(value);

    static void Write(Text? label, string value)
    {
        if (label.Alive()) label.Value = value;
    }
}
