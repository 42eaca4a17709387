using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Animation;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;
using Gunline.Platform.Ui;
using Gunline.Presentation;
using Gunline.Presentation.ParticleFactoryStatic;
using Gunline.Rig.AmmoFactoryStatic;
using Gunline.Track;

namespace Gunline.Rig;

/// <summary>
/// A soldier on the track that fires back down the track while the rig is within range, shows
/// the hits it still takes, and at zero dies and drops a stack of money. Running into it costs
/// the rig one bounce and one year, once. Its collider being on is what keeps it alive.
/// </summary>
public sealed class Enemy : ObstacleAbstract, IHittable
{
    public const string FireTrigger = "_fire";
    public const string HitReactionTrigger = "_hitReaction";
    public const string DeadParameter = "_isDead";
    public const float Range = 15f;
    public const float BulletDistance = 8f;
    public const float BulletFlightTime = 0.625f;

    static readonly Vector3 MoneyDropOffset = new(0f, 0.25f, 0f);

    public int HitCount;
    public WorldText TMP_HitCount = null!;
    public float ShootCooldown;
    public float currentShootCooldown;
    public bool isShootable;
    public Transform ShootPoint = null!;
    public bool _alreadyTouched;

    Animator? _anim;
    Collider? _coll;

    public Animator? anim => _anim.Alive() ? _anim : _anim = GetComponent<Animator>();
    public Animator? animator => anim;
    public Collider? coll => _coll.Alive() ? _coll : _coll = GetComponent<Collider>();

    protected internal override void Start()
    {
        TextUpdate();
        InvokeRepeating(nameof(CheckPlayerDistance), 0.5f, 0.1f);
    }

    protected internal override void Update()
    {
        if (currentShootCooldown > 0f)
        {
            currentShootCooldown -= Engine.Time.DeltaTime;
            return;
        }
        var c = coll;
        if (isShootable && c is not null && c.Enabled) Shoot();
    }

    public void SetValues(int _hitCount)
    {
        HitCount = _hitCount;
        TextUpdate();
    }

    void TextUpdate()
    {
        if (TMP_HitCount is not null) TMP_HitCount.Text = NumberText.Of(HitCount);
    }

    public void CheckPlayerDistance()
    {
        var controller = GunsPackController.Instance;
        if (controller is null) return;
        isShootable = Vector3.Distance(Transform.Position, controller.Transform.Position) < Range;
    }

    void Shoot()
    {
        anim?.SetTrigger(FireTrigger);
        var start = ShootPoint.Position;
        AmmoFactory.SpawnAmmo(AmmoType.NormalAmmo, start, start + new Vector3(0f, 0f, -BulletDistance), BulletFlightTime, TagHolder.TAG_ObstacleBullet);
        currentShootCooldown = ShootCooldown;
    }

    public void TakeHit()
    {
        HitCount--;
        TextUpdate();
        if (HitCount <= 0) OutOfHit();
        if (HitCount >= 1)
        {
            anim?.SetTrigger(HitReactionTrigger);
            return;
        }
        anim?.SetTrigger(DeadParameter);
        var c = coll;
        if (c is not null) c.Enabled = false;
        isShootable = false;
    }

    public void OutOfHit()
    {
        ParticleFactory.SpawnParticle(ParticleType.MoneyStack, Transform.Position + MoneyDropOffset, null, 0);
        var c = coll;
        if (c is not null) c.Enabled = false;
        TMP_HitCount?.Transform.Parent?.GameObject.SetActive(false);
        anim?.SetBool(DeadParameter, true);
    }

    public bool IsOutOfHit() => HitCount <= 0;

    public void TouchTheEnemy(Transform bouncingObject)
    {
        if (_alreadyTouched) return;
        BounceBack(bouncingObject);
        _alreadyTouched = true;
        AddYear(-1);
        ThrowAside();
    }

    /// <summary>How far past the road's edge a soldier the rig ran into lands.</summary>
    public const float AsideMargin = 1.2f;
    public const float AsideTime = 0.45f;
    public const float AsideJump = 1.2f;

    // The rig is as wide as the road, so a soldier left standing where it was ends up inside the row
    // of guns once the rig drives on. It is thrown off the nearer edge instead, out of play: it no
    // longer fires and takes no bullets, and its count goes with it.
    void ThrowAside()
    {
        var c = coll;
        if (c is not null) c.Enabled = false;
        isShootable = false;
        TMP_HitCount?.Transform.Parent?.GameObject.SetActive(false);
        var track = Engine.SceneManager.ActiveScene.FindFirstActive<TrackLayout>();
        float half = (track?.Width ?? 6f) * 0.5f;
        var p = Transform.Position;
        float side = p.X < 0f ? -1f : 1f;
        var landing = new Vector3(side * (half + AsideMargin), p.Y, p.Z + 1f);
        Transform.DoJump(landing, AsideJump, 1, AsideTime).SetEase(Ease.OutQuad);
        Transform.DoRotate(new Vector3(0f, 0f, -side * 80f), AsideTime);
    }
}
