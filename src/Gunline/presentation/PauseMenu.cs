using Gunline.Core;
using Gunline.Platform.Input;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;

namespace Gunline.Presentation;

/// <summary>
/// Pauses the level and offers Resume, Settings and Quit. Pause (Escape, P, the pad's Start)
/// closes what is on top first: the settings panel, then the question whether to quit; with
/// nothing on top it pauses or resumes. Losing the window's focus pauses. While paused the engine
/// runs nothing but the screen widgets, so this listens to the engine's input rather than to
/// frames. Quit asks once; leaving on the win panel keeps the win, as the continue button would.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>The dimmed screen with the menu on it.</summary>
    public GameObject OBJ_Menu = null!;
    /// <summary>Resume, Settings and Quit.</summary>
    public GameObject OBJ_Main = null!;
    /// <summary>"Quit the game?" with Quit and Back.</summary>
    public GameObject OBJ_Confirm = null!;
    public UiRect? Focus_Resume;
    public UiRect? Focus_Back;

    // Only a focus once had and then lost pauses: a window never given the focus (a virtual display) plays on.
    bool _hadFocus;
    bool _navigationBefore;

    public bool IsPaused => Engine.Paused;

    protected internal override void OnEnable()
    {
        Engine.InputRead += Poll;
        Engine.Quitting += KeepWin;
    }

    protected internal override void OnDisable()
    {
        Engine.InputRead -= Poll;
        Engine.Quitting -= KeepWin;
        // A scene that goes while paused must not leave the next one frozen.
        if (Engine.Paused) Resume();
    }

    SettingsManager? Settings => GameObject.Scene?.FindFirstActive<SettingsManager>();

    void Poll()
    {
        var controls = Engine.Controls;
        if (controls.Pressed(Control.Mute)) Settings?.ToggleSound();

        bool focus = Engine.HasFocus;
        if (_hadFocus && !focus && !Engine.Paused) Pause();
        _hadFocus = focus;

        var settings = Settings;
        if (controls.Pressed(Control.Pause))
        {
            if (settings is { IsPanelOpen: true }) settings.SetPanelOpen(false);
            else if (OBJ_Confirm.ActiveSelf) ShowMain();
            else if (Engine.Paused) Resume();
            else Pause();
        }
        // The settings panel closed (a press beside it): back to the menu.
        if (Engine.Paused && !OBJ_Main.ActiveSelf && !OBJ_Confirm.ActiveSelf && settings is not { IsPanelOpen: true }) ShowMain();
    }

    public void Pause()
    {
        if (Engine.Paused) return;
        Engine.Paused = true;
        _navigationBefore = Engine.Ui.NavigationEnabled;
        Engine.Ui.NavigationEnabled = true;
        OBJ_Menu.SetActive(true);
        ShowMain();
    }

    public void Resume()
    {
        Settings?.SetPanelOpen(false);
        OBJ_Menu.SetActive(false);
        if (!Engine.Paused) return;
        Engine.Paused = false;
        Engine.Ui.NavigationEnabled = _navigationBefore;
        Engine.Ui.Focus(null);
    }

    public void OpenSettings()
    {
        OBJ_Main.SetActive(false);
        Settings?.SetPanelOpen(true);
    }

    public void AskQuit()
    {
        OBJ_Main.SetActive(false);
        OBJ_Confirm.SetActive(true);
        Engine.Ui.Focus(Focus_Back);
    }

    public void Quit() => Engine.Quit();

    /// <summary>Not quitting after all: back to the menu.</summary>
    public void Back() => ShowMain();

    void ShowMain()
    {
        OBJ_Confirm.SetActive(false);
        OBJ_Main.SetActive(true);
        Engine.Ui.Focus(Focus_Resume);
    }

    static void KeepWin() => UIManager.Instance?.KeepWin();
}
