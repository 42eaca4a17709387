using System.Globalization;
using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Physics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;
using Gunline.Platform.Ui;
using Gunline.Presentation;
using Gunline.Presentation.ParticleFactoryStatic;

namespace Gunline.Track;

/// <summary>
/// Base of every gate across the track. Touching a gate switches off its whole row (gates at the
/// same depth within reach), sinks it and writes its buff or nerf straight into the upgrade record.
/// </summary>
public abstract class GateAbstract : Component, IGate
{
    /// <summary>The physics layer of gate colliders; a row search looks at nothing else.</summary>
    public const int Layer = GameLayers.Gate;
    public const float RowRadius = 5f;
    /// <summary>Gates closer than this along the track count as one row.</summary>
    public const float RowDepth = 1f;
    public const float SunkHeight = -3f;
    public const float SinkDuration = 0.3f;

    static readonly string[] Names = { "Year", "Month", "Day", "Fire Rate", "Range" };
    // Years, months and days by bullet count 1..5.
    static readonly int[] BulletYears = { 5, 10, 15, 25, 50 };
    static readonly int[] BulletMonths = { 30, 36, 42, 48, 54 };
    static readonly int[] BulletDays = { 90, 180, 360, 550, 720 };

    public static readonly Color NegativeColor = new(1f, 0f, 0f, 1f);
    public static readonly Color PositiveColor = new(0f, 1f, 0f, 1f);

    // Each gate its own: two games may run side by side in one process.
    readonly Collider[] _row = new Collider[32];

    public GameData data = null!;
    public GateType gateType;
    public WorldText TMP_GateName = null!;
    public WorldText TMP_GateAmount = null!;
    public float GateAmount;
    public int GateLayer = 1 << Layer;

    /// <summary>A bullet flew in; a gate kind that takes shots overrides this.</summary>
    public virtual void ShootToGate() { }

    public abstract void TouchTheGate();

    public virtual void GiveBuffOrNerf()
    {
        var u = data.upgradeVariables;
        switch (gateType)
        {
            case GateType.Year: u.Years += (int)GateAmount; break;
            case GateType.Month: u.Months += (int)GateAmount; break;
            case GateType.Day: u.Days += (int)GateAmount; break;
            case GateType.FireRate: u.AddedFireRate += GateAmount; break;
            case GateType.Range: u.AddedRange += GateAmount; break;
        }
    }

    /// <summary>The age a bullet gate gives for <paramref name="BulletCount"/> bullets inside; nothing outside 1..5.</summary>
    public virtual void BulletGateBuff(int BulletCount)
    {
        if (BulletCount < 1 || BulletCount > BulletYears.Length) return;
        var u = data.upgradeVariables;
        int i = BulletCount - 1;
        switch (gateType)
        {
            case GateType.Year: u.Years += BulletYears[i]; break;
            case GateType.Month: u.Months += BulletMonths[i]; break;
            case GateType.Day: u.Days += BulletDays[i]; break;
        }
    }

    public virtual void CheckGateTexts()
    {
        if (TMP_GateName is not null) TMP_GateName.Text = NameOf(gateType);
        if (TMP_GateAmount is not null) TMP_GateAmount.Text = SignedText(GateAmount);
    }

    public virtual void DeactivateGatesAround()
    {
        float z = Transform.Position.Z;
        int count = Engine.Physics.OverlapSphere(Transform.Position, RowRadius, _row, GateLayer);
        for (int i = 0; i < count; i++)
        {
            var found = _row[i];
            _row[i] = null!;
            if (MathF.Abs(z - found.Transform.Position.Z) >= RowDepth) continue;
            var coll = found.GameObject.GetComponent<Collider>();
            if (coll is not null) coll.Enabled = false;
        }
    }

    /// <summary>
    /// The open gate of this one's row (same kind) nearest to <paramref name="x"/> across the track.
    /// The rig is as wide as the track and meets a whole row at once; the hand's side decides.
    /// </summary>
    public GateAbstract NearestInRow(float x)
    {
        var p = Transform.Position;
        GateAbstract best = this;
        float bestDistance = MathF.Abs(p.X - x);
        int count = Engine.Physics.OverlapSphere(p, RowRadius, _row, GateLayer);
        for (int i = 0; i < count; i++)
        {
            var found = _row[i];
            _row[i] = null!;
            if (!found.IsActiveAndEnabled) continue;
            var fp = found.Transform.Position;
            if (MathF.Abs(p.Z - fp.Z) >= RowDepth) continue;
            var gate = found.GameObject.GetComponent<GateAbstract>();
            if (gate is null || gate.GetType() != GetType()) continue;
            float d = MathF.Abs(fp.X - x);
            if (d < bestDistance) { best = gate; bestDistance = d; }
        }
        return best;
    }

    /// <summary>Where a taken gate bursts, above its foot: about the middle of its panel.</summary>
    public const float BurstHeight = 1.5f;
    public const float TakenFlashTime = 0.15f;

    public virtual void GateTouchAnimation()
    {
        // Taking a gate is the main choice of a run: it answers before it sinks away.
        HitFlash.On(GameObject, TakenFlashTime);
        ParticleFactory.SpawnParticle(ParticleType.Hit, Transform.Position + new Vector3(0f, BurstHeight, 0f), null, 0);
        Transform.DoMoveY(SunkHeight, SinkDuration).SetEase(Ease.Linear);
        // Labels draw over the scene: sunk with the gate they would still show through the track.
        HideLabel(TMP_GateName);
        HideLabel(TMP_GateAmount);
    }

    protected static void HideLabel(WorldText? label)
    {
        if (label is not null) label.Enabled = false;
    }

    public virtual void CheckTextColor(ref WorldText label, float amountValue)
    {
        if (label is null) return;
        label.Color = amountValue < 0f ? NegativeColor : PositiveColor;
    }

    /// <summary>The shown name of a gate type; empty outside the enumeration.</summary>
    public static string NameOf(GateType type) => (uint)type < (uint)Names.Length ? Names[(int)type] : "";

    /// <summary>"+" for zero or more, whole numbers without decimals, others to one decimal place.</summary>
    public static string SignedText(float amount)
    {
        if (amount == 0f) amount = 0f; // a negative zero would read "+-0"
        // Amounts in tenths are kept once made, so a gate shot again and again builds no strings.
        float tenths = amount * 10f;
        if (MathF.Abs(tenths) <= CachedTenths && tenths == MathF.Round(tenths))
            return SignedCache[(int)tenths + CachedTenths] ??= FormatSigned(amount);
        return FormatSigned(amount);
    }

    const int CachedTenths = 10_000;
    static readonly string?[] SignedCache = NewSignedCache();

    // Whole and half amounts, the usual steps of a stack, are made up front: a shot reaches a new one every time.
    static string?[] NewSignedCache()
    {
        var cache = new string?[2 * CachedTenths + 1];
        for (int halves = -400; halves <= 400; halves++) cache[halves * 5 + CachedTenths] = FormatSigned(halves * 0.5f);
        return cache;
    }

    static string FormatSigned(float amount)
    {
        string number = amount.ToString(amount % 1f == 0f ? "0" : "0.0", CultureInfo.InvariantCulture);
        return amount >= 0f ? "+" + number : number;
    }
}
