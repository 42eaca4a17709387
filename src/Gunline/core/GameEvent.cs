namespace Gunline.Core;

/// <summary>Game-wide happenings carried by <see cref="EventManager"/>. Values are part of the contract.</summary>
public enum GameEvent
{
    OnStart = 0,
    OnFinishLine = 1,
    OnFinish = 2,
    OnSendRayToSelectGun = 3,
    OnChangeGun = 4,
    OnJumpToConveyor = 5,
    OnUnloadTheBattery = 6,
    OnBounceBackStart = 7,
    OnBounceBackEnd = 8,
    OnAddYear = 9,
    OnPlaySound = 10,
    OnPlaySoundVolume = 11,
    OnPlaySoundPitch = 12,
    OnPlaySoundBg = 13,
}
