using Gunline.Core;
using Gunline.Platform.Animation;
using Gunline.Platform.Physics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;

namespace Gunline.Track;

/// <summary>One of a gate's two looks: the material of its panel and the wall model it shows.</summary>
public sealed class GateVisualProp
{
    public Material GateMat = null!;
    public GameObject GateWall = null!;
}

/// <summary>
/// A buff/nerf gate. Every bullet that flies in adds the stack amount to the amount, so a bad gate
/// can be shot into a good one; the look follows the sign of the amount (entry 0 below zero,
/// entry 1 from zero up), so the player sees the turn as it happens.
/// </summary>
public sealed class GateNormal : GateAbstract
{
    public const string HitTrigger = "_isHit";
    const int NegativeLook = 0, PositiveLook = 1;

    public WorldText TMP_GateStackAmount = null!;
    public float GateStackAmount;
    public List<GateVisualProp> gateVisualProps = new();
    public List<GameObject> AllGateWalls = new();

    // The looks are plain records: without this a copy would point at its template's walls.
    internal override void OnCloned(CloneMap map)
    {
        for (int i = 0; i < gateVisualProps.Count; i++)
        {
            var look = gateVisualProps[i];
            gateVisualProps[i] = new GateVisualProp { GateMat = look.GateMat, GateWall = map.MapRef(look.GateWall) };
        }
    }

    protected internal override void Start()
    {
        CheckGateTexts();
        CheckGateVisualProp();
        CheckTextColor(ref TMP_GateStackAmount, GateStackAmount);
    }

    public void SetGateValues(GateType _gateType, int _gateAmount, float _gateStackAmount)
    {
        gateType = _gateType;
        GateStackAmount = _gateStackAmount;
        GateAmount = _gateAmount;
        CheckGateTexts();
    }

    public override void ShootToGate()
    {
        GateAmount += GateStackAmount;
        CheckGateTexts();
        CheckGateVisualProp();
        CheckTextColor(ref TMP_GateStackAmount, GateStackAmount);
        GetComponent<Animator>()?.SetTrigger(HitTrigger);
    }

    public override void TouchTheGate()
    {
        DeactivateGatesAround();
        GateTouchAnimation();
        GiveBuffOrNerf();
        EventManager.Broadcast(GameEvent.OnPlaySound, SoundKeys.GateTaken(GateAmount >= 0f));
    }

    public override void GateTouchAnimation()
    {
        base.GateTouchAnimation();
        HideLabel(TMP_GateStackAmount);
    }

    public override void CheckGateTexts()
    {
        if (TMP_GateStackAmount is not null) TMP_GateStackAmount.Text = SignedText(GateStackAmount);
        base.CheckGateTexts();
    }

    /// <summary>Index of the look for the current amount: zero counts as a buff.</summary>
    public int LookIndex => GateAmount < 0f ? NegativeLook : PositiveLook;

    public void CheckGateVisualProp()
    {
        int index = LookIndex;
        if (index >= gateVisualProps.Count) return;
        var look = gateVisualProps[index];
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is not null)
        {
            // Swapped in place: a shot must not allocate a new material set.
            var materials = renderer.Materials;
            if (materials.Length > 0) materials[0] = look.GateMat;
            else renderer.Material = look.GateMat;
        }
        for (int i = 0; i < AllGateWalls.Count; i++)
            AllGateWalls[i].SetActive(ReferenceEquals(AllGateWalls[i], look.GateWall));
    }
}
