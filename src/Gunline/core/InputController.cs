using Gunline.Platform.Input;
using Gunline.Platform.Ui;

namespace Gunline.Core;

/// <summary>
/// The screen area whose first press starts the level. Fire, or Confirm while no screen button
/// has the focus, starts it from the keyboard or a pad the same way.
/// </summary>
public sealed class InputController : Platform.Scene.Component, IPointerDownHandler
{
    static GameManager? manager => GameManager.Instance;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (CanStartGame()) EventManager.Broadcast(GameEvent.OnStart);
    }

    protected internal override void Update()
    {
        var controls = Engine.Controls;
        if (!controls.Pressed(Control.Fire) && !controls.Pressed(Control.Confirm)) return;
        // A pad's A is Fire and Confirm at once: when it pressed a focused button, it starts nothing.
        if (Engine.Ui.ConfirmConsumed) return;
        if (CanStartGame()) EventManager.Broadcast(GameEvent.OnStart);
    }

    public bool CanStartGame()
    {
        var m = manager;
        return m is not null && !m._isGameStarted && !m._isGameFinished;
    }
}
