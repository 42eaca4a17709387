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

    // No cooldown running and nobody in range to shoot at: Update does nothing.
    protected internal override bool Resting => currentShootCooldown <= 0f && !(isShootable && coll is { Enabled: true });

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
            EventManager.Broadcast(GameEvent.OnPlaySound, SoundKeys.EnemyHit);
            return;
        }
        EventManager.Broadcast(GameEvent.OnPlaySound, SoundKeys.EnemyDown);
        anim?.SetTrigger(DeadParameter);
        var c = coll;
        if (c is not null) c.Enabled = false;
        isShootable = false;
    }

    public void OutOfHit()
    {
        ParticleFactory.SpawnParticle(ParticleType.MoneyStack, Transform.Position + MoneyDropOffset, null, 0);
        LevelEarnings.Instance?.Defeated(this, MoneySource.Enemy);
        var c = coll;
        if (c is not null) c.Enabled = false;
        TMP_HitCount?.Transform.Parent?.GameObject.SetActive(false);
        anim?.SetBool(DeadParameter, true);
    }

    public bool IsOutOfHit() => HitCount <= 0;

    public void TouchTheEnemy(Transform bouncingObject)
    {
        // Every run-in shoves the soldier ahead; only the first one costs a bounce and a year.
        ShoveAhead();
        if (_alreadyTouched) return;
        BounceBack(bouncingObject);
        _alreadyTouched = true;
        AddYear(-1);
    }

    /// <summary>How far along the road a soldier the rig runs into is shoved.</summary>
    public const float ShoveDistance = 4f;
    public const float ShoveTime = 0.4f;
    public const float ShoveJump = 0.8f;

    // The rig is as wide as the road: a soldier left where it stood ended up inside the row of guns
    // once the rig drove on. Shoved ahead it stays in play, in front of the guns, to be shot down;
    // the shove knocks it off its aim for one cooldown.
    void ShoveAhead()
    {
        currentShootCooldown = ShootCooldown;
        var p = Transform.Position;
        Transform.DoJump(new Vector3(p.X, p.Y, p.Z + ShoveDistance), ShoveJump, 1, ShoveTime).SetEase(Ease.OutQuad);
    }
}
