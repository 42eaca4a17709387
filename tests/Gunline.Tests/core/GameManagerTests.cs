/*
 * Follows the game state through start, finish and scene changes, using real GameManager and
 * InputController components in a test world. Three scenes are registered: two levels that share
 * one GameData, and one that has the tap object but no manager. Tests load a scene, press the tap
 * object or broadcast events, and read the manager's flags, the data and the log. A counting
 * handler on OnStart, added before any scene loads, records how often a level was started.
 */
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;

namespace Gunline.Tests.Core;

[Collection("GameStatics")]
public sealed class GameManagerTests : IDisposable
{
    readonly TestWorld _world = new();
    readonly GameData _data = new();
    readonly HeadlessHost _host;
    int _starts;
    readonly Action _countStart;

    public GameManagerTests()
    {
        // Kept in a field so that Dispose can remove the same handler from the static event table,
        // which would otherwise carry it into later tests.
        _countStart = () => _starts++;
        EventManager.AddHandler(GameEvent.OnStart, _countStart);
        var scenes = _engine.SceneManager;
        scenes.Register(1, "level1", _ => BuildLevel());
        scenes.Register(2, "level2", _ => BuildLevel());
        scenes.Register(3, "empty", _ => new GameObject("Tap").AddComponent<InputController>());
        _host = _world.Host;
    }

    Engine _engine => _world.Engine;

    void BuildLevel()
    {
        // Both levels receive the same data object, so what survives a scene change can be read
        // from _data.
        new GameObject("GameManager").AddComponent<GameManager>().data = _data;
        new GameObject("Tap").AddComponent<InputController>();
    }

    public void Dispose()
    {
        EventManager.RemoveHandler(GameEvent.OnStart, _countStart);
        _world.Dispose();
    }

    /// <summary>
    /// Looked up on each use, because loading a scene replaces the component and a stored reference
    /// would point at the old one.
    /// </summary>
    InputController Tap => _engine.SceneManager.ActiveScene.FindFirstActive<InputController>()!;
    static readonly PointerEventData Press = new();

    [Fact]
    public void Only_the_first_press_of_a_level_starts_it_and_the_finish_ends_it()
    {
        _engine.SceneManager.LoadSceneNow(1);
        var gm = GameManager.Instance!;
        Assert.Equal((false, false), (gm._isGameStarted, gm._isGameFinished));
        Assert.True(Tap.CanStartGame());

        Tap.OnPointerDown(Press);
        // The start must take effect during the first press itself. If the flag changed a frame
        // later, this second press would raise OnStart again.
        Tap.OnPointerDown(Press); // a second press in the same frame
        Assert.Equal(1, _starts);
        Assert.Equal((true, false), (gm._isGameStarted, gm._isGameFinished));

        EventManager.Broadcast(GameEvent.OnFinish);
        Assert.Equal((true, true), (gm._isGameStarted, gm._isGameFinished));
        // After the finish the started flag stays set, so a press still can't start the level
        // again.
        Tap.OnPointerDown(Press);
        Assert.Equal(1, _starts);
        Assert.False(Tap.CanStartGame());
    }

    [Fact]
    public void Add_year_events_change_years_without_bound_and_log_each_time()
    {
        _engine.SceneManager.LoadSceneNow(1);
        // Three broadcasts of -1 take Years from 0 to -3, so there is no lower limit at zero.
        for (int i = 0; i < 3; i++) EventManager.Broadcast(GameEvent.OnAddYear, -1);
        Assert.Equal(-3, _data.upgradeVariables.Years);
        Assert.Equal(3, _engine.Log.Count("yil ekledim"));
    }

    [Fact]
    public void A_new_level_scene_clears_the_level_values_and_brings_a_fresh_game_state()
    {
        int handlersBefore = EventManager.HandlerCount(GameEvent.OnStart);
        _engine.SceneManager.LoadSceneNow(1);
        // Set to another value so that the 60 seen later must come from the second level's
        // manager.
        _engine.Time.TargetFrameRate = -1;
        var first = GameManager.Instance!;
        EventManager.Broadcast(GameEvent.OnStart);
        var u = _data.upgradeVariables;
        u.AddedFireRate = 10; u.AddedRange = 5; u.Years = 2; u.Months = 3; u.Days = 4;
        u.InitialYear = 1820; _data.TotalMoney = 300;

        // The step lets the requested scene change take place before anything is checked.
        _engine.SceneManager.LoadScene(2);
        _host.Step();

        Assert.Equal((0f, 0f, 0, 0, 0), (u.AddedFireRate, u.AddedRange, u.Years, u.Months, u.Days));
        Assert.Equal((1820, 300f), (u.InitialYear, _data.TotalMoney));
        Assert.Equal(60, _engine.Time.TargetFrameRate);
        var second = GameManager.Instance!;
        Assert.False(first.Alive());
        Assert.NotSame(first, second);
        // Exactly one more handler than before any level was loaded: the new manager's. A leftover
        // from the first manager would make it two, and the next broadcast would be logged twice.
        Assert.False(second._isGameStarted);
        // The old manager removed its handlers: one tap, one start.
        Assert.Equal(handlersBefore + 1, EventManager.HandlerCount(GameEvent.OnStart));
        EventManager.Broadcast(GameEvent.OnAddYear, 1);
        Assert.Equal(1, _engine.Log.Count("yil ekledim"));
    }

    [Fact]
    public void Without_a_game_manager_the_instance_is_none_and_a_press_does_nothing()
    {
        _engine.SceneManager.LoadSceneNow(1);
        Assert.NotNull(GameManager.Instance);
        // The static instance was set by level 1, so this load shows that it is cleared when its
        // manager goes away.
        _engine.SceneManager.LoadSceneNow(3);
        Assert.Null(GameManager.Instance);
        Tap.OnPointerDown(Press);
        Assert.Equal(0, _starts);
    }
}
