using Gunline.Platform.Ui;

namespace Gunline.Core;

/// <summary>The screen area whose first press starts the level.</summary>
public sealed class InputController : Platform.Scene.Component, IPointerDownHandler
{
    GameManager? manager => GameManager.Instance;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (CanStartGame()) EventManager.Broadcast(GameEvent.OnStart);
    }

    public bool CanStartGame()
    {
        var m = manager;
        return m is not null && !m._isGameStarted && !m._isGameFinished;
    }
}
