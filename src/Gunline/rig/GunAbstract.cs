using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Animation;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;
using Gunline.Presentation.ParticleFactoryStatic;
using Gunline.Rig.AmmoFactoryStatic;

namespace Gunline.Rig;

/// <summary>
/// A gun model: one shot sends a bullet straight ahead for the current range and starts the
/// cooldown of the current fire rate, both read from the upgrade record at each shot.
/// </summary>
public abstract class GunAbstract : Component, IGun
{
    public const string RecoilTrigger = "Recoil";
    public const string RecoilSpeedParameter = "RecoilSpeed";
    // The default tag, so no contact handler takes a player's bullet for an enemy's.
    public const string PlayerBulletTag = GameObject.Untagged;
    public const float BatteryTurnDegrees = 60f;
    /// <summary>Seconds a shot takes per world unit of range.</summary>
    public const float FlightTimePerUnit = 0.125f;

    // Built once: a shot must not build strings.
    static readonly string[] ShootSounds = { "SoundShoot1", "SoundShoot2", "SoundShoot3" };

    public GameData data = null!;

    // Control Variables
    public GunType gunTypeEnum;

    public bool _gunActive;
    public float ShootCooldown;

    // Definitions
    public Transform ShootPoint = null!;
    public GameObject? Battery;
    public Transform HandHoldPoint = null!;

    Animator? _anim;

    public Animator? anim => _anim.Alive() ? _anim : _anim = GetComponent<Animator>();

    protected internal override void Update() => Shoot();

    /// <summary>Fires one shot, whatever the cooldown and the level state.</summary>
    public virtual void Shoot()
    {
        var start = ShootPoint.Position;
        var gun = Transform.Position;
        var upgrades = data.upgradeVariables;

        float distance = upgrades.TotalRange;
        float flightTime = FlightTimePerUnit * distance;
        var end = new Vector3(gun.X, gun.Y, gun.Z + distance);
        AmmoFactory.SpawnAmmo(AmmoType.NormalAmmo, start, end, flightTime, PlayerBulletTag);

        RotateBattery();
        ShootParticle();
        ShootVibration();

        ShootCooldown = upgrades.TotalFireRate;

        int n = Engine.Random.Range(1, 4);
        EventManager.Broadcast(GameEvent.OnPlaySound, ShootSounds[n - 1]);
    }

    public virtual void Recoil()
    {
        var a = anim;
        if (a is null) return;
        a.SetFloat(RecoilSpeedParameter, 1f / data.upgradeVariables.TotalFireRate);
        a.SetTrigger(RecoilTrigger);
    }

    public virtual void ShootVibration() => Engine.Haptics.LightImpact();

    public virtual void ShootParticle() =>
        ParticleFactory.SpawnParticle(ParticleType.Shoot, ShootPoint.Position + new Vector3(0f, 0f, 0.25f), null, 0);

    public virtual void RotateBattery()
    {
        if (gunTypeEnum != GunType.Revolver || !Battery.Alive()) return;
        var t = Battery.Transform;
        var euler = t.LocalEulerAngles;
        euler.Z -= BatteryTurnDegrees;
        t.DoLocalRotate(euler, 0.6f * data.upgradeVariables.TotalFireRate, RotateMode.Fast).SetEase(Ease.OutBack);
    }

    public Transform GetHandHoldPoint() => HandHoldPoint;

    public void CheckGunActivation(bool state) => _gunActive = state;

    /// <summary>The cooldown step alone: true once it has run out, otherwise counts it down.</summary>
    public bool ShootTimer()
    {
        if (ShootCooldown <= 0f) return true;
        ShootCooldown -= Engine.Time.DeltaTime;
        return false;
    }
}
