using Gunline.Platform.Scene;

namespace Gunline.Core;

/// <summary>The start-up scene's component: starts the publisher SDK and, once it is ready, loads the saved level.</summary>
public sealed class LoadManager : Component
{
    public GameData data = null!;
    /// <summary>A level to play instead of the saved one (a designer's --level); shown under its own number.</summary>
    public int? StartLevel;

    protected internal override void Awake()
    {
        // Registered before initialising, so a ready signal given during initialisation is not lost.
        var sdk = Engine.Sdk;
        sdk.RegisterReadyCallback(OnOrvantisReady);
        sdk.Initialise();
    }

    public void OnOrvantisReady()
    {
        SaveManager.LoadData(data);
        if (StartLevel is int level) data.LevelCount = data.UILevelCount = level;
        LoadScene();
    }

    /// <summary>
    /// Loads the level scene <c>data.LevelCount</c>. A saved index with no scene in the build
    /// would stop every launch, so it is logged and moved to the nearest level scene.
    /// </summary>
    public void LoadScene()
    {
        var scenes = Engine.SceneManager;
        if (!scenes.HasScene(data.LevelCount) || data.LevelCount <= 0)
        {
            int last = 1;
            while (scenes.HasScene(last + 1)) last++;
            int fallback = data.LevelCount > last ? last : 1;
            Platform.Debug.Log($"no level scene {data.LevelCount} in the build; loading level scene {fallback}");
            data.LevelCount = fallback;
        }
        scenes.LoadScene(data.LevelCount);
    }
}
