using Gunline.Platform.Scene;

namespace Gunline.Core;

/// <summary>The start-up scene's component: starts the publisher SDK and, once it is ready, loads the saved level.</summary>
public sealed class LoadManager : Component
{
    public GameData data = null!;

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
        LoadScene();
    }

    public void LoadScene() => Engine.SceneManager.LoadScene(data.LevelCount);
}
