using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Scene;
using Gunline.Presentation;

namespace Gunline.Tests;

/// <summary>
/// An engine made current, one loaded scene built by the test, and a headless host stepping it
/// with a fixed frame time. Disposing unloads the scene, so its components drop their handlers,
/// and then forgets what the game keeps process-wide (pools, bus handlers), so nothing reaches the
/// next test. Tests that rely on that state run in the "GameStatics" collection.
/// </summary>
public class TestWorld : IDisposable
{
    public const int SceneIndex = 0;

    /// <summary>Builds and loads the scene at once.</summary>
    public TestWorld(Action<Scene>? build = null, EngineOptions? options = null, float frameTime = HeadlessHost.DefaultFrameTime,
        int screenWidth = 540, int screenHeight = 960, string sceneName = "test")
        : this(options, frameTime, screenWidth, screenHeight) => Load(build, sceneName);

    /// <summary>An engine and host without a scene yet: the caller registers content, then calls <see cref="Load"/>.</summary>
    public static TestWorld Unloaded(EngineOptions? options = null, float frameTime = HeadlessHost.DefaultFrameTime,
        int screenWidth = 540, int screenHeight = 960) => new(options, frameTime, screenWidth, screenHeight);

    protected TestWorld(EngineOptions? options, float frameTime, int screenWidth, int screenHeight)
    {
        ResetGameState();
        Engine = new Engine(options).MakeCurrent();
        Seed = options?.Seed ?? new EngineOptions().Seed;
        Host = new HeadlessHost(Engine, frameTime, screenWidth, screenHeight);
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public int Seed { get; }
    public Scene Scene => Engine.SceneManager.ActiveScene;

    /// <summary>Builds the scene and makes it the active one, replacing any scene loaded before.</summary>
    public void Load(Action<Scene>? build, string sceneName = "test")
    {
        Engine.SceneManager.Register(SceneIndex, sceneName, scene => build?.Invoke(scene));
        Engine.SceneManager.LoadSceneNow(SceneIndex);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Engine.MakeCurrent();
        Engine.SceneManager.UnloadActiveScene();
        ResetGameState();
        GC.SuppressFinalize(this);
    }

    /// <summary>Forgets the game's process-wide state; fixtures that build a whole game call it too.</summary>
    internal static void ResetGameState()
    {
        ObjectPool.ResetPools();
        EventManager.ClearHandlers();
    }
}
