using Gunline.Platform;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;

namespace Gunline.Core;

public enum CMCam
{
    CMMain = 0,
    CMStart = 1,
    CMFinish = 2,
}

/// <summary>
/// Keeps one of the three camera rigs live: start view before the tap, main view while the rig
/// runs, finish view from the finish line on. The events only change the choice; the repeating
/// <see cref="CamControl"/> applies it, so anything that flips a rig is corrected within 0.1 s.
/// Hits that should be felt shake the main camera through <see cref="Shake"/>, unless the player
/// asked for less motion.
/// </summary>
public sealed class CameraManager : Singleton<CameraManager>
{
    public CMCam cMCamEnum;
    public GameObject? CMMain;
    public GameObject? CMStart;
    public GameObject? CMFinish;
    public List<GameObject?> CamList = new();

    protected internal override void OnEnable()
    {
        EventManager.AddHandler(GameEvent.OnStart, OnStart);
        EventManager.AddHandler(GameEvent.OnFinishLine, OnFinishLine);
    }

    protected internal override void OnDisable()
    {
        EventManager.RemoveHandler(GameEvent.OnStart, OnStart);
        EventManager.RemoveHandler(GameEvent.OnFinishLine, OnFinishLine);
    }

    protected internal override void Start()
    {
        CamList.Add(CMMain);
        CamList.Add(CMStart);
        CamList.Add(CMFinish);
        InvokeRepeating(nameof(CamControl), 0.1f, 0.1f);
    }

    public void CamControl()
    {
        switch (cMCamEnum)
        {
            case CMCam.CMMain: CamUpdate(CMMain); break;
            case CMCam.CMStart: CamUpdate(CMStart); break;
            case CMCam.CMFinish: CamUpdate(CMFinish); break;
        }
    }

    public void CamUpdate(GameObject? activeCam)
    {
        for (int i = 0; i < CamList.Count; i++)
        {
            var cam = CamList[i];
            // A rig the designer left unset or that is gone is skipped.
            if (!cam.Alive()) continue;
            cam.SetActive(ReferenceEquals(cam, activeCam));
        }
    }

    /// <summary>A knock-back: the row is thrown back, the view jolts with it.</summary>
    public const float KnockBackShake = 0.22f;
    /// <summary>A wall gives way: lighter than a knock-back, the player caused it.</summary>
    public const float WallBreakShake = 0.14f;
    public const float ShakeTime = 0.25f;

    /// <summary>Shakes the main camera of <paramref name="engine"/>; nothing with reduced motion or without a camera brain.</summary>
    public static void Shake(Engine engine, float strength, float duration = ShakeTime)
    {
        if (MotionPreference.IsReduced(engine)) return;
        engine.Rendering.MainCamera?.GetComponent<CameraBrain>()?.Shake(strength, duration);
    }

    public void OnStart() => cMCamEnum = CMCam.CMMain;

    public void OnFinishLine() => cMCamEnum = CMCam.CMFinish;
}
