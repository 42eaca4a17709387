using System.Numerics;
using Gunline.Content;
using Gunline.Content.Editor;
using Gunline.Desktop.Hosting;
using Gunline.Platform.Storage;
using Raylib_cs;

namespace Gunline.Desktop.Editor;

/// <summary>
/// One editing session over a <see cref="LevelDocument"/>: the view's camera, the selection, the
/// armed palette kind, a drag in progress, and the line of news at the bottom. It turns a frame of
/// <see cref="EditorInput"/> into edits of the document (which does the snapping, the ranges and
/// undo) and keeps the <see cref="EditorPreview"/> built from the document's latest version.
/// Everything but the drawing runs headless.
/// </summary>
public sealed partial class EditorSession : IDisposable
{
    /// <summary>A press that moves less than this many pixels is a click; more, and it drags.</summary>
    const float DragThreshold = 4f;
    const float WheelScroll = 3f;
    const float KeyScroll = 5f;

    readonly LaunchOptions _options;
    int _builtVersion = -1;
    EditorInput _last = new();
    Vector2 _pressAt;
    Vector3? _grabOffset;
    bool _pressed;
    Drag _drag;
    double _now;
    double _closeArmedUntil = double.NegativeInfinity;

    enum Drag { None, Pending, Move, Pan }

    EditorSession(LaunchOptions options, LevelDocument document)
    {
        _options = options;
        Document = document;
        Camera.FocusZ = document.TrackStart + 12f;
    }

    public LevelDocument Document { get; }
    public EditorCamera Camera { get; } = new();
    public EditorPreview? Preview { get; private set; }
    public PaletteIcons? Icons { get; private set; }
    /// <summary>The handle of the selected object, or null.</summary>
    public int? Selected { get; private set; }
    /// <summary>The palette kind the next click on the track places, or null.</summary>
    public string? Armed { get; private set; }
    /// <summary>The palette kind the toolbar's Place puts in the middle of the view: the last one armed.</summary>
    public string LastKind { get; private set; } = Palette.Kinds[0].Name;
    public bool HelpShown { get; private set; }
    /// <summary>The line at the bottom: what the last action did, or why it did nothing.</summary>
    public string Message { get; private set; } = "";
    public bool MessageIsError { get; private set; }
    /// <summary>Where a dragged object would land, shown as a box until the button is let go.</summary>
    public Vector3? DragTarget { get; private set; }
    public int? Hovered { get; private set; }
    public bool PlayTestAsked { get; set; }
    /// <summary>Where along the track the asked play-test starts the rig; null for the level's start.</summary>
    public float? PlayFrom { get; private set; }
    const float PlayLeadIn = 6f;
    public bool QuitAsked { get; private set; }
    public int ProblemScroll { get; private set; }
    /// <summary>Where the last save wrote, for the window test and the status line.</summary>
    public SaveResult? LastSave { get; private set; }
    public EditorLayout Layout { get; private set; } = new(1280, 800, Palette.Kinds.Count);
    /// <summary>What the last edit cost: the preview built again, and the draw of the frame after it (the renderer merges the new scenery then). F3 shows them.</summary>
    public double RebuildMs { get; private set; }
    public double DrawAfterEditMs { get; private set; }
    public bool TimesShown { get; private set; }
    bool _timeNextDraw;

    /// <summary>The session of a launch, or null with its one-line reason (a file that cannot be read).</summary>
    public static EditorSession? Open(LaunchOptions options, TextWriter stderr)
    {
        var document = LevelDocument.Load(options.Edit ?? 1, options.LevelsDir, out var error);
        if (document is null)
        {
            stderr.WriteLine($"gunline: {error}");
            return null;
        }
        return new EditorSession(options, document);
    }

    /// <summary>For tests: a session over a document already made.</summary>
    internal static EditorSession For(LaunchOptions options, LevelDocument document) => new(options, document);

    /// <summary>Builds the preview (and, in a window, the palette's pictures).</summary>
    public void Start(bool icons = true)
    {
        Preview = new EditorPreview();
        if (icons)
        {
            Icons = new PaletteIcons();
            Icons.Render(Preview, Palette.Kinds.Select(k => k.FileKind).ToList());
        }
        Rebuild();
        Say(Document.SourceDir is null
            ? $"editing level {Document.Number}; Ctrl+S saves to {LevelDocument.DefaultFolder(DataDir)}"
            : $"editing level {Document.Number} of {Document.SourceDir}");
    }

    string DataDir => _options.DataDir ?? DataStorage.DefaultDirectory();

    /// <summary>Builds the preview again when the document has changed since it was built.</summary>
    public void Rebuild()
    {
        if (Preview is null || _builtVersion == Document.Version) return;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Preview.Build(Document.ToLevelFile(), Document.Number, Document.ToRow());
        _builtVersion = Document.Version;
        RebuildMs = clock.Elapsed.TotalMilliseconds;
        _timeNextDraw = true;
        Camera.ClampTo(Document.TrackEnd);
    }

    /// <summary>After a play-test: the preview comes back from the document (it was let go while the game ran).</summary>
    public void Resume()
    {
        Preview?.Engine.MakeCurrent();
        _builtVersion = -1;
        Rebuild();
        Say("back from the play-test");
    }

    /// <summary>Starts a play-test of the document, or says why it cannot.</summary>
    internal PlayTest? StartPlayTest(TextWriter log)
    {
        var set = Document.PlaySet(_options.LevelsDir, out var error, PlayFrom);
        if (set is null)
        {
            Fail($"cannot play-test: {error}");
            return null;
        }
        // The preview's components would hear the play's events on the game's shared bus.
        Preview?.Unload();
        try { return PlayTest.Start(_options, set, Document.Number, log); }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Resume();
            Fail($"cannot play-test: {e.Message}");
            return null;
        }
    }

    void Say(string message)
    {
        Message = message;
        MessageIsError = false;
    }

    void Fail(string message)
    {
        Message = message;
        MessageIsError = true;
    }

    /// <summary>True when the window may close now: nothing unsaved, or a second close soon after the warning.</summary>
    public bool MayClose()
    {
        if (!Document.Dirty || _now <= _closeArmedUntil) return true;
        _closeArmedUntil = _now + 4.0;
        Fail("unsaved edits: Ctrl+S saves them; close again to leave without saving");
        return false;
    }

    public void Dispose()
    {
        Icons?.Dispose();
        Preview?.Dispose();
    }
}
