/*
 * Turns the OnStart and OnFinish events into two flags; InputController.CanStartGame reads both
 * and lets a press start the level only while neither is set.
 */
using Gunline.Platform;

namespace Gunline.Core;

/// <summary>The level's phase: waiting for the tap, running, finished. Also adds the years that OnAddYear carries.</summary>
public sealed class GameManager : Singleton<GameManager>
{
    public GameData data = null!;
    public bool _isGameStarted;
    public bool _isGameFinished;

    protected internal override void Awake()
    {
        Engine.Time.TargetFrameRate = 60;
        // data must be assigned before Awake runs, which calls straight into it.
        data.ResetVariablesChangingInLevel();
    }

    protected internal override void OnEnable()
    {
        EventManager.AddHandler(GameEvent.OnStart, OnStart);
        EventManager.AddHandler(GameEvent.OnFinish, OnFinish);
        EventManager.AddHandler(GameEvent.OnAddYear, OnAddYear);
    }

    protected internal override void OnDisable()
    {
        EventManager.RemoveHandler(GameEvent.OnStart, OnStart);
        EventManager.RemoveHandler(GameEvent.OnFinish, OnFinish);
        EventManager.RemoveHandler(GameEvent.OnAddYear, OnAddYear);
    }

    public void OnStart() => _isGameStarted = true;

    public void OnFinish() => _isGameFinished = true;

    public void OnAddYear(object yearValue)
    {
        // The payload must be a boxed int: the unboxing cast throws on another type, a long
        // included. A negative value lowers Years.
        data.upgradeVariables.Years += (int)yearValue;
        Debug.Log("yil ekledim");
    }
}
