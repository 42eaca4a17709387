using Gunline.Core;
using Gunline.Platform.Animation;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;

namespace Gunline.Logistics;

/// <summary>
/// Stands at the end of the conveyor: takes over the bullets of every battery that rides in and,
/// one load motion at a time, turns them into gate bullets for the row. A load starts with a
/// single bullet waiting but always uses three, so the count can run into debt that later
/// batteries pay off.
/// </summary>
public sealed class BulletLoader : Component
{
    public const string LoadTrigger = "_loadToGate";
    /// <summary>The animation event at the end of the load motion.</summary>
    public const string LoadCompletedEvent = nameof(LoadCompleted);
    public const string SoundBulletGateLoad = "SoundBulletGateLoad";
    public const int BulletsPerLoad = 3;

    public int BulletCountInLoader;
    public bool _isInLoadingProcess;
    public Transform BulletStackPoint = null!;

    BulletsGateController? _controller;
    Animator? _animator;

    BulletsGateController? Controller => _controller.Alive() ? _controller : _controller = GetComponentInParent<BulletsGateController>();

    protected internal override void OnEnable()
    {
        _animator = GetComponent<Animator>();
        _animator?.SetEventHandler(LoadCompletedEvent, LoadCompleted);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != TagHolder.TAG_BatteryInBand) return;
        var battery = other.GameObject.GetComponent<BatteryController>();
        if (battery is not null) AddBatteryBulletsToLoader(battery);
    }

    public void AddBatteryBulletsToLoader(BatteryController battery)
    {
        // Its hop onto the stack can carry it out of the volume and back in: count it once.
        var ride = battery.GetComponent<MovementOnConveyor>();
        if (ride is not null && ride._hasLoadedToBattery) return;
        BulletCountInLoader += battery.GetBulletCountInBattery();
        battery.BatteryLoading();
        if (BulletStackPoint is not null) battery.LoadingAnimation(BulletStackPoint);
    }

    protected internal override void Update() => LoadBulletsToGates();

    // Only a battery riding in (a contact, which wakes the loader) gives it bullets to load.
    protected internal override bool Resting => BulletCountInLoader < 1;

    public bool CanLoadToGate() =>
        BulletCountInLoader >= 1 && !_isInLoadingProcess && Controller?.SelectAvailableGate() is not null;

    public void LoadBulletsToGates()
    {
        if (!CanLoadToGate()) return;
        _animator?.SetTrigger(LoadTrigger);
        _isInLoadingProcess = true;
        BulletCountInLoader -= BulletsPerLoad;
        EventManager.Broadcast(GameEvent.OnPlaySound, SoundBulletGateLoad);
    }

    public void LoadCompleted()
    {
        _isInLoadingProcess = false;
        Controller?.SendBulletToSelectedGate(this);
    }
}
