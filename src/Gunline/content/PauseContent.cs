/*
 * Builds the whole menu in code when a level places it: a root object, a full-screen child that is
 * shown or hidden as one, and two boxes on it, one for the choices and one for the quit question.
 * The builder hands the PauseMenu component its objects and focus targets, and wires its methods
 * to the buttons. The helpers place buttons and captions by their distance from the top of a box.
 * Building ends with the screen hidden.
 */
using System.Numerics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;
using Gunline.Presentation;
using static Gunline.Content.Models.ModelParts;

namespace Gunline.Content;

/// <summary>The pause menu: a dimmed screen with Resume, Settings and Quit, and the question before quitting.</summary>
public sealed class PauseContent : IContentModule
{
    public int Order => 100;

    /// <summary>Above the HUD and the win panel, below the settings panel it opens.</summary>
    public const int PauseSortOrder = CoreContent.SettingsSortOrder - 1;

    static readonly Color DimColor = new(0f, 0f, 0f, 0.6f);
    static readonly Color BoxColor = new(0.06f, 0.08f, 0.14f, 0.92f);
    static readonly Color ButtonColor = new(0.2f, 0.26f, 0.4f);
    static readonly Color ResumeColor = new(0.2f, 0.72f, 0.32f);
    static readonly Color QuitColor = new(0.78f, 0.24f, 0.22f);
    static readonly Color TitleColor = new(1f, 0.9f, 0.35f);
    static readonly Vector2 ButtonSize = new(560f, 140f);

    public void Register(ContentRegistry registry) => registry.AddLevelKind("pauseMenu", BuildPauseMenu);

    static void BuildPauseMenu(LevelBuildContext ctx, PlacedObject placed)
    {
        var root = ctx.Spawn(placed, "Pause");
        var menu = Child(root, "PauseScreen", Vector3.Zero);
        var screen = menu.AddComponent<UiRect>().Stretch();
        screen.SortOrder = PauseSortOrder;
        // Nothing behind the menu takes a press while it shows.
        screen.BlocksPointer = true;
        menu.AddComponent<Image>().Color = DimColor;

        // Sits on the root, not on the screen, so hiding the screen leaves this component's own
        // object active. It must exist before the buttons, whose listeners are its methods.
        var pause = root.AddComponent<PauseMenu>();
        pause.OBJ_Menu = menu;

        var main = Box(menu, "PauseMain", 760f);
        Caption(main, "PAUSED", 96f, 40f, TitleColor);
        // Button tops step by 170, a height of 140 plus a gap of 30. The last ends at 530 + 140 =
        // 670, just above the hint at 690, so a further button needs a taller box.
        pause.Focus_Resume = AddButton(main, "Resume", "RESUME", 190f, ResumeColor, pause.Resume);
        AddButton(main, "Settings", "SETTINGS", 360f, ButtonColor, pause.OpenSettings);
        AddButton(main, "Quit", "QUIT", 530f, QuitColor, pause.AskQuit);
        Caption(main, "Esc, P or Start to go on", 36f, 690f, new Color(1f, 1f, 1f, 0.6f));
        pause.OBJ_Main = main;

        var confirm = Box(menu, "PauseConfirm", 590f);
        Caption(confirm, "Quit the game?", 72f, 50f, Color.White);
        AddButton(confirm, "QuitYes", "QUIT", 190f, QuitColor, pause.Quit);
        pause.Focus_Back = AddButton(confirm, "QuitNo", "BACK", 360f, ButtonColor, pause.Back);
        // Hidden separately, so that activating the screen alone shows the main box without the
        // question over it.
        confirm.SetActive(false);
        pause.OBJ_Confirm = confirm;

        menu.SetActive(false);
    }

    static GameObject Box(GameObject parent, string name, float height)
    {
        var go = Child(parent, name, Vector3.Zero);
        go.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(700f, height)).BlocksPointer = true;
        var image = go.AddComponent<Image>();
        image.Color = BoxColor;
        image.Roundness = 0.06f;
        return go;
    }

    static UiRect AddButton(GameObject box, string name, string caption, float top, Color color, Action onClick)
    {
        var go = Child(box, name, Vector3.Zero);
        var rect = go.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), ButtonSize, new Vector2(0f, top), new Vector2(0.5f, 0f));
        var face = go.AddComponent<Image>();
        face.Color = color;
        face.Roundness = 0.3f;
        go.AddComponent<Button>().AddListener(onClick);
        var label = Child(go, "Label", Vector3.Zero);
        // The label covers the whole face, so it is kept out of raycasts to leave presses to the
        // button.
        label.AddComponent<UiRect>().Stretch().RaycastTarget = false;
        var text = label.AddComponent<Text>();
        text.Value = caption;
        text.FontSize = 60f;
        text.Color = Color.White;
        return rect;
    }

    /// <summary>
    /// The text area is 1.4 times the font size high: the 96 title takes 134.4 and, starting at 40,
    /// ends at 174.4, clear of the button at 190.
    /// </summary>
    static void Caption(GameObject box, string value, float size, float top, Color color)
    {
        var go = Child(box, "Caption", Vector3.Zero);
        go.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(660f, size * 1.4f), new Vector2(0f, top), new Vector2(0.5f, 0f)).RaycastTarget = false;
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
    }
}
