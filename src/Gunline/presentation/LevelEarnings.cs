using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Scene;

namespace Gunline.Presentation;

/// <summary>Where money of a level came from, as the win panel splits it.</summary>
public enum MoneySource { Pickup, Enemy, Stand }

/// <summary>
/// The level's money account, one per level scene on the HUD: what pickups paid, and the bounty
/// for each enemy defeated and each finish stand knocked down (a share of the income, paid here
/// with a floating "$" number), so shooting pays beside driving through money. Each defeated
/// object pays once, however often it is told it is out of hits, and nothing pays once the
/// level is over.
/// </summary>
public sealed class LevelEarnings : Singleton<LevelEarnings>
{
    /// <summary>A bounty is this share of one pickup's income, in whole money.</summary>
    public const float EnemyShare = 0.5f;
    public const float StandShare = 0.5f;
    static readonly Vector3 NumberRaise = new(0f, 1.2f, 0f);

    public float Pickups;
    public float Enemies;
    public float Stands;
    public int EnemiesDown;
    public int StandsDown;
    /// <summary>How many finish stands the level has; set by the level's builder.</summary>
    public Func<int>? CountStands;

    readonly HashSet<Component> _paid = new(ReferenceEqualityComparer.Instance);

    public float Total => Pickups + Enemies + Stands;

    // Room made at the level's start, so the first defeat in play grows nothing.
    protected internal override void Start() => _paid.EnsureCapacity(64);
    public int StandsInLevel => CountStands?.Invoke() ?? 0;

    /// <summary>What a defeated enemy or stand pays at <paramref name="income"/>: its share, in whole money, at least 1.</summary>
    public static int BountyOf(float income, MoneySource source) =>
        (int)MathF.Max(1f, MathF.Round(income * (source == MoneySource.Stand ? StandShare : EnemyShare)));

    /// <summary>Notes what a pickup credited (it may be negative at a very low income).</summary>
    public void Picked(float amount) => Pickups += amount;

    /// <summary>Pays the bounty of <paramref name="defeated"/> once; the amount paid, 0 the second time.</summary>
    public float Defeated(Component defeated, MoneySource source)
    {
        // Shots still in the air after the finish would pay past the panel's account.
        var gm = GameManager.Instance;
        var data = gm?.data;
        if (data is null || gm!._isGameFinished || !_paid.Add(defeated)) return 0f;
        float amount = BountyOf(data.upgradeVariables.Income, source);
        data.TotalMoney += amount;
        if (source == MoneySource.Stand) { Stands += amount; StandsDown++; }
        else { Enemies += amount; EnemiesDown++; }

        if (Engine.Templates.Load(NumberShown.TemplateKey) is { } template)
        {
            var copy = Instantiate(template, defeated.Transform.Position + NumberRaise, Quaternion.Identity);
            copy.GetComponent<NumberShown>()?.SetVisualProperties((int)amount, "$");
        }
        return amount;
    }
}
