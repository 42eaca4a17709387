/*
 * Draws one editor frame from the session's state: the built level first, then guide lines and
 * boxes over it, then the panels, and the help on top when it is open. The lines that belong to
 * the world are projected to the screen by the editor's camera and drawn flat, so they need the
 * layout and the camera's view centre set at the start of the frame. Panels take their boxes from
 * the shared layout and their contents from the document, the palette and the current selection.
 * Drawing also writes some state: the layout after a resize, the problem list's scroll, and the
 * time of the first draw after an edit.
 */
using System.Numerics;
using Gunline.Content.Editor;
using Gunline.Desktop.Rendering;
using Gunline.Desktop.Ui;
using Gunline.Platform.Rendering;
using Raylib_cs;

namespace Gunline.Desktop.Editor;

public sealed partial class EditorSession
{
    /// <summary>
    /// The last number is the opacity out of 255: the snap steps at 40 are about 16% opaque, the
    /// armed kind's lanes at 200 about 78%.
    /// </summary>
    static readonly Raylib_cs.Color Faint = new(255, 255, 255, 40);
    static readonly Raylib_cs.Color Lane = new(120, 220, 255, 90);
    static readonly Raylib_cs.Color ArmedLane = new(120, 220, 255, 200);
    static readonly Raylib_cs.Color Edge = new(255, 255, 255, 120);
    static readonly Raylib_cs.Color HoverBox = new(255, 255, 255, 170);

    /// <summary>The frame: the level from the editor's camera, the guides over it, then the panels.</summary>
    internal void Draw(SceneRenderer scene, UiRenderer labels, EditorPainter painter, int width, int height)
    {
        // The boxes depend on the window's size and the palette's count alone, so they are worked
        // out again only when the size changes.
        if (Layout.Width != width || Layout.Height != height) Layout = new EditorLayout(width, height, Palette.Kinds.Count);
        // The view's centre is what the panels leave free, not the window's centre. It has to be
        // set before the camera is applied and before any guide is projected, or picture and lines
        // would disagree.
        Camera.ViewCentre = Layout.View.Centre;
        if (Preview?.Camera is { } camera)
        {
            Camera.Apply(camera, width, height);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            scene.Draw(Preview.Engine, width, height);
            // Raylib collects draw calls in a batch; flushing it here puts the scene's own calls
            // inside the measured time.
            Rlgl.DrawRenderBatchActive();
            // The flag asks for one measurement and is cleared after it, so the status line keeps
            // showing the first draw after an edit and not the latest frame.
            if (_timeNextDraw) DrawAfterEditMs = clock.Elapsed.TotalMilliseconds;
            _timeNextDraw = false;
            // The world labels (gate amounts, hit counts) only: the level's screen canvas is hidden.
            labels.Draw(Preview.Engine, width, height);
        }
        else Raylib.ClearBackground(Raylib_cs.Color.DarkGray);
        // Guides and boxes come before the panels because they are not clipped to the view: the
        // panels' fills cover the ends that run under them.
        Guides(painter, width, height);
        Highlights(width, height);
        Toolbar(painter);
        PaletteColumn(painter);
        ValuesPanel(painter);
        ProblemsPanel(painter);
        StatusLine(painter);
        if (HelpShown) HelpOverlay(painter);
    }

    /// <summary>Track edges, the lanes faintly (the armed kind's brighter), and the snap steps with a mark every 5 units.</summary>
    void Guides(EditorPainter painter, int width, int height)
    {
        // With no track in the level the guides centre on x 0.
        float x0 = Document.Track?.Position.X ?? 0f, half = Document.TrackWidth * 0.5f;
        // The stretch drawn grows with the camera's distance and is held to the track: looking at
        // z 50 from a distance of 10 gives 25 to 90, and a track ending at 80 cuts that to 80.
        // Nothing is drawn when the track lies wholly outside it.
        float from = Math.Max(Document.TrackStart, Camera.FocusZ - Camera.Distance * 2.5f);
        float to = Math.Min(Document.TrackEnd, Camera.FocusZ + Camera.Distance * 4f);
        if (to <= from) return;
        GroundLine(new Vector3(x0 - half, 0.02f, from), new Vector3(x0 - half, 0.02f, to), 2f, Edge, width, height);
        GroundLine(new Vector3(x0 + half, 0.02f, from), new Vector3(x0 + half, 0.02f, to), 2f, Edge, width, height);
        // The kind about to be placed decides the bright lanes; without one, the selected object's
        // kind does. An object with no palette entry gives none.
        var armed = Armed is { } a ? Palette.Find(a) : Selected is int s && Document.Find(s) is { } o ? LevelDocument.PaletteOf(o) : null;
        foreach (float lane in new[] { -1.5f, 0f, 1.5f })
            GroundLine(new Vector3(x0 + lane, 0.03f, from), new Vector3(x0 + lane, 0.03f, to), 1f, Lane, width, height);
        // Drawn after the faint lanes, so a bright line covers the faint one at the same x.
        if (armed is not null)
            foreach (float lane in armed.Lanes)
                GroundLine(new Vector3(x0 + lane, 0.04f, from), new Vector3(x0 + lane, 0.04f, to), 2f, ArmedLane, width, height);
        // Each snap step is drawn only while steps stay a few pixels apart.
        float stepPixels = LevelDocument.Step / Camera.UnitsPerPixel(height);
        // Steps are counted from the track's start, not from the edge of the view, so the lines
        // stay put on the road while the view scrolls. With a start of 0, a step of 0.5 and a view
        // from 12.3, the first line would be at 12.5.
        float first = Document.TrackStart + MathF.Ceiling((from - Document.TrackStart) / LevelDocument.Step) * LevelDocument.Step;
        for (float z = first; z <= to; z += LevelDocument.Step)
        {
            // IEEERemainder gives the signed distance to the nearest multiple of 5. Adding steps
            // up in floats may land on 9.999, which gives -0.001 and still counts as a mark; the %
            // operator would give 4.999 and miss it.
            bool mark = MathF.Abs(MathF.IEEERemainder(z - Document.TrackStart, 5f)) < 0.01f;
            // Marks stay at any zoom; only the lines between them drop out when they would crowd
            // together.
            if (!mark && stepPixels < 6f) continue;
            GroundLine(new Vector3(x0 - half, 0.02f, z), new Vector3(x0 + half, 0.02f, z), mark ? 1.5f : 1f, mark ? Edge : Faint, width, height);
            // Every tenth unit says how far along the track it is, left of the road.
            if (mark && MathF.Abs(MathF.IEEERemainder(z - Document.TrackStart, 10f)) < 0.01f)
            {
                var at = Camera.WorldToScreen(new Vector3(x0 - half - 0.4f, 0f, z), width, height);
                // The number shown is the world z, while the marks are counted from the track's
                // start.
                var text = $"z {z:0}";
                var size = painter.Measure(text, Layout.SmallText);
                // The first test drops points behind the camera or too close to it, whose screen
                // position means nothing. The second tests the label's left end, so a label that
                // would start under the palette is left out.
                if (at.Z > 0.5f && Layout.View.Contains(new Vector2(at.X - size.X, at.Y)))
                {
                    EditorPainter.Fill(new Box(at.X - size.X - 3, at.Y - size.Y * 0.5f - 1, size.X + 6, size.Y + 2), new Raylib_cs.Color(0, 0, 0, 140));
                    painter.Text(text, new Vector2(at.X - size.X, at.Y - size.Y * 0.5f), Layout.SmallText, EditorPainter.TextColor);
                }
            }
        }
    }

    void Highlights(int width, int height)
    {
        if (Preview is null) return;
        // The selected object gets its own thicker box below, so hovering over it adds none.
        if (Hovered is int hover && hover != Selected && IndexOf(hover) is int hi) BoxLines(Preview.BoundsOf(hi), 1.5f, HoverBox, width, height);
        // An object whose kind is not in the palette gets no selection box.
        if (Selected is int sel && IndexOf(sel) is int si && LevelDocument.PaletteOf(Document.Objects[si]) is not null)
            BoxLines(Preview.BoundsOf(si), 3f, EditorPainter.Highlight, width, height);
        if (DragTarget is Vector3 target && Selected is int moving && IndexOf(moving) is int mi)
        {
            var b = Preview.BoundsOf(mi);
            // The preview's box still stands where the object was built, so it is moved by the
            // difference between the target and the document's position. An object at z 40 dragged
            // to 45 shows its box 5 units further on.
            var shift = target - Document.Objects[mi].Position;
            BoxLines(new Bounds(b.Min + shift, b.Max + shift), 2f, EditorPainter.Good, width, height);
        }
        // Problems' objects carry a red box, so a glance finds them.
        foreach (var problem in Document.Problems)
            if (problem.Handle is int h && h != Selected && IndexOf(h) is int pi) BoxLines(Preview.BoundsOf(pi), 1.5f, EditorPainter.Problem, width, height);
    }

    /// <summary>
    /// Turns an object's handle into its place in the document's list, which is how the preview
    /// keeps its boxes. Both lists must be in the same order. Null means the document no longer
    /// holds that handle, and callers then draw nothing.
    /// </summary>
    int? IndexOf(int handle)
    {
        var objects = Document.Objects;
        for (int i = 0; i < objects.Count; i++) if (objects[i].Handle == handle) return i;
        return null;
    }

    void BoxLines(Bounds b, float thickness, Raylib_cs.Color color, int width, int height)
    {
        // The preview gives an empty box for an object it did not find in the scene.
        if (b.IsEmpty) return;
        Span<Vector3> c = stackalloc Vector3[8];
        // The bits of the corner's number choose its side: 1 for x, 2 for y, 4 for z, each taking
        // the maximum when set. Corner 5 is therefore maximum x, minimum y, maximum z.
        for (int i = 0; i < 8; i++)
            c[i] = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
        // An edge joins two corners that differ in one bit. Starting only from the corner where
        // that bit is clear draws each of the 12 edges once: corner 1 goes to 3 and 5, and its
        // edge to 0 was drawn from 0.
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) GroundLine(c[i], c[i | bit], thickness, color, width, height);
    }

    /// <summary>A world segment drawn flat over the picture through the view's own projection, cut where it passes behind the camera.</summary>
    void GroundLine(Vector3 a, Vector3 b, float thickness, Raylib_cs.Color color, int width, int height)
    {
        // The least depth, in the Z that WorldToScreen returns, at which a projected point is
        // still used.
        const float near = 0.5f;
        var sa = Camera.WorldToScreen(a, width, height);
        var sb = Camera.WorldToScreen(b, width, height);
        if (sa.Z < near && sb.Z < near) return;
        if (sa.Z < near || sb.Z < near)
        {
            // The share of the way from a to b where the depth reaches the limit. Depths of -1 and
            // 2 give (0.5 + 1) / 3 = 0.5. One end is below the limit and the other is not, so the
            // divisor cannot be zero.
            float t = (near - sa.Z) / (sb.Z - sa.Z);
            // The cut is made in the world and projected again, because the screen position of the
            // end behind the camera cannot be used to interpolate.
            var cut = Camera.WorldToScreen(Vector3.Lerp(a, b, t), width, height);
            if (sa.Z < near) sa = cut; else sb = cut;
        }
        Raylib.DrawLineEx(new Vector2(sa.X, sa.Y), new Vector2(sb.X, sb.Y), thickness, color);
    }

    void Toolbar(EditorPainter painter)
    {
        var l = Layout;
        EditorPainter.Fill(l.Toolbar, EditorPainter.PanelFill);
        var pointer = Raylib.GetMousePosition();
        for (int i = 0; i < EditorLayout.ActionNames.Length; i++)
        {
            // The index stands for both the name and the action, so ActionNames and EditorAction
            // must keep the same order and length.
            var action = (EditorAction)i;
            var box = l.Tool(action);
            // Delete and Duplicate need a selected object that still exists and has a palette
            // entry; the track, say, would not do if the palette has no kind for it.
            bool enabled = action switch
            {
                EditorAction.Delete or EditorAction.Duplicate => Selected is int s && Document.Find(s) is { } o && LevelDocument.PaletteOf(o) is not null,
                EditorAction.Undo => Document.CanUndo,
                EditorAction.Redo => Document.CanRedo,
                _ => true,
            };
            // Save stays lit for as long as there are unsaved changes, and Help while its overlay
            // is open.
            bool active = (action == EditorAction.Help && HelpShown) || (action == EditorAction.Save && Document.Dirty);
            painter.Button(box, EditorLayout.ActionNames[i], l.TextSize, box.Contains(pointer), active, enabled);
        }
    }

    void PaletteColumn(EditorPainter painter)
    {
        var l = Layout;
        EditorPainter.Fill(l.Palette, EditorPainter.PanelFill);
        var pointer = Raylib.GetMousePosition();
        for (int i = 0; i < l.PaletteCount; i++)
        {
            // The layout was made with the palette's count, so each of its boxes has a kind at the
            // same index.
            var kind = Palette.Kinds[i];
            var box = l.PaletteItem(i);
            bool armed = Armed == kind.Name;
            Raylib.DrawRectangleRounded(new Rectangle(box.X, box.Y, box.W, box.H), 0.15f, 4,
                armed ? EditorPainter.ButtonActive : box.Contains(pointer) ? EditorPainter.ButtonHover : EditorPainter.ButtonFill);
            float label = l.SmallText;
            // The picture is a square from the height left above the label, at least 8 pixels,
            // then held to the box's width. At unit 1, a box 82 by 97 leaves 78.5 in height, and
            // the width brings it down to 74.
            float picture = MathF.Max(box.H - label - 6 * l.Unit, 8f);
            picture = MathF.Min(picture, box.W - 8);
            // A kind without a picture still gets its button and label.
            if (Icons is not null && Icons.TryGet(kind.FileKind, out var tex))
            {
                // Render textures are stored bottom row first.
                var src = new Rectangle(0, 0, tex.Width, -tex.Height);
                var dst = new Rectangle(box.Centre.X - picture * 0.5f, box.Y + 2 * l.Unit, picture, picture);
                Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, Raylib_cs.Color.White);
            }
            painter.Centred(kind.Label, new Box(box.X, box.Bottom - label - 4 * l.Unit, box.W, label + 2 * l.Unit), label, EditorPainter.TextColor);
        }
    }

    void ValuesPanel(EditorPainter painter)
    {
        var l = Layout;
        EditorPainter.Fill(l.Panel, EditorPainter.PanelFill);
        var at = new Vector2(l.Panel.X + 8 * l.Unit, l.Panel.Y + 6 * l.Unit);
        // A selection whose object has gone from the document is treated as no selection.
        if (Selected is not int h || Document.Find(h) is not { } obj)
        {
            // The armed name must be one the palette knows, since the result is used without a
            // check.
            painter.Text(Armed is { } a ? $"placing: {Palette.Find(a)!.Label}" : "nothing selected", at, l.TextSize, EditorPainter.TextColor, l.Panel.W - 16 * l.Unit);
            painter.Text("click an object, or a palette kind then the track", at + new Vector2(0, l.RowHeight), l.SmallText, EditorPainter.TextDim, l.Panel.W - 16 * l.Unit);
            return;
        }
        // Kinds outside the palette show their file name with a capital, so "track" becomes
        // "Track". An empty kind is passed through as it is, because taking its first letter would
        // throw.
        var title = $"{Palette.ForFileKind(obj.Kind)?.Label ?? (obj.Kind.Length > 0 ? char.ToUpperInvariant(obj.Kind[0]) + obj.Kind[1..] : obj.Kind)}   x {obj.Position.X:0.##}  z {obj.Position.Z:0.##}";
        painter.Text(title, at, l.TextSize, EditorPainter.Highlight, l.Panel.W - 16 * l.Unit);
        var values = Document.Values(h);
        if (values.Count == 0)
            painter.Text("no values of its own: drag it to move it", at + new Vector2(0, l.RowHeight), l.SmallText, EditorPainter.TextDim, l.Panel.W - 16 * l.Unit);
        var pointer = Raylib.GetMousePosition();
        for (int row = 0; row < values.Count && row < l.ValueRows; row++)
        {
            var v = values[row];
            var box = l.ValueRow(row);
            // The space left of the minus button is shared between label and value. With 200
            // pixels there, the label may take 120, and the value starts at 124 and may take 76,
            // ending at the button.
            var (minus, plus) = l.Steppers(box);
            var label = v.FromTable ? $"{v.Label} (table)" : v.Label;
            painter.Text(label, new Vector2(box.X, box.Y + 3 * l.Unit), l.SmallText, v.FromTable ? EditorPainter.Good : EditorPainter.TextColor, (minus.X - box.X) * 0.6f);
            // A value the file does not hold is shown dimmed and marked as a default, to set it
            // apart from one written with the same number.
            var shown = Shown(v) + (v.Written ? "" : " (default)");
            painter.Text(shown, new Vector2(box.X + (minus.X - box.X) * 0.62f, box.Y + 3 * l.Unit), l.SmallText, v.Written ? EditorPainter.TextColor : EditorPainter.TextDim, (minus.X - box.X) * 0.38f);
            painter.Button(minus, v.IsChoice ? "<" : "-", l.TextSize, minus.Contains(pointer));
            painter.Button(plus, v.IsChoice ? ">" : "+", l.TextSize, plus.Contains(pointer));
        }
        if (values.Count > l.ValueRows) painter.Text($"… {values.Count - l.ValueRows} more (a taller window shows them)", new Vector2(at.X, l.Panel.Bottom - l.RowHeight), l.SmallText, EditorPainter.TextDim, l.Panel.W - 16 * l.Unit);
    }

    void ProblemsPanel(EditorPainter painter)
    {
        var l = Layout;
        EditorPainter.Fill(l.Problems, new Raylib_cs.Color(34, 24, 28, 230));
        var problems = Document.Problems;
        var at = new Vector2(l.Problems.X + 8 * l.Unit, l.Problems.Y + 4 * l.Unit);
        painter.Text(problems.Count == 0 ? "no problems: levels check passes it" : $"{problems.Count} problem{(problems.Count == 1 ? "" : "s")} (click one to go to it)",
            at, l.SmallText, problems.Count == 0 ? EditorPainter.Good : EditorPainter.Problem, l.Problems.W - 16 * l.Unit);
        // The list can shrink after an edit or the panel after a resize, so the scroll is pulled
        // back into range before it is used. With 12 problems and 5 lines it may run from 0 to 7;
        // when all fit it is 0.
        ProblemScroll = Math.Clamp(ProblemScroll, 0, Math.Max(0, problems.Count - l.ProblemLines));
        for (int line = 0; line < l.ProblemLines; line++)
        {
            int i = line + ProblemScroll;
            if (i >= problems.Count) break;
            var box = l.ProblemLine(line);
            bool selected = problems[i].Handle is int h && h == Selected;
            EditorPainter.Fill(box, selected ? new Raylib_cs.Color(90, 50, 50, 255) : new Raylib_cs.Color(52, 36, 40, 255));
            // The text is shortened before it is wrapped, so the break is chosen for the words
            // that are shown.
            var (first, second) = Wrap(painter, ShortProblem(problems[i].Text), l.SmallText, box.W - 8 * l.Unit);
            painter.Text(first, new Vector2(box.X + 4 * l.Unit, box.Y + 2 * l.Unit), l.SmallText, EditorPainter.TextColor, box.W - 8 * l.Unit);
            painter.Text(second, new Vector2(box.X + 4 * l.Unit, box.Y + 2 * l.Unit + l.SmallText * 1.2f), l.SmallText, EditorPainter.TextColor, box.W - 8 * l.Unit);
        }
    }

    /// <summary>The words of <paramref name="text"/> that fit one line, and the rest for the second (cut there if need be).</summary>
    static (string First, string Second) Wrap(EditorPainter painter, string text, float size, float width)
    {
        if (painter.Measure(text, size).X <= width) return (text, "");
        int cut = -1;
        // Tries each space in turn and keeps the last one whose text before it fits. A space at
        // the very start is not taken as a break, as it would leave the first line empty.
        for (int i = text.IndexOf(' '); i > 0; i = text.IndexOf(' ', i + 1))
        {
            if (painter.Measure(text[..i], size).X > width) break;
            cut = i;
        }
        // When even the first word is too wide, the whole text goes to the first line, and the
        // painter shrinks or cuts it. Otherwise the space at the break is dropped.
        return cut < 0 ? (text, "") : (text[..cut], text[(cut + 1)..]);
    }

    /// <summary>The check's line without the file's name, which every line of one level repeats.</summary>
    string ShortProblem(string text) => ProblemLine(Document.FileName, text);

    /// <summary>
    /// Captures the kind, x and z of a leading object description; the height between them is
    /// matched but not kept.
    /// </summary>
    static readonly System.Text.RegularExpressions.Regex ObjectPrefix = new(@"^object \d+ '(\w+)' at \[([^,\]]+), [^,\]]+, ([^\]]+)\]: ");
    /// <summary>
    /// Takes a following " area" into the match, so that the replacement can decide whether to keep
    /// the word.
    /// </summary>
    static readonly System.Text.RegularExpressions.Regex QuotedKind = new(@"'(\w+)'( area)?");

    /// <summary>
    /// A problem as the panel shows it: without the file's name, and in the palette's words, so
    /// "object 7 'finish' at [0, 0, 80]" reads "Finish area at x 0 z 80" (the whole line stays in the status line).
    /// </summary>
    internal static string ProblemLine(string fileName, string text)
    {
        var prefix = fileName + ": ";
        if (text.StartsWith(prefix, StringComparison.Ordinal)) text = text[prefix.Length..];
        // This must run before the quoted kinds are replaced: the pattern needs the kind still in
        // its quotes. A kind the palette lacks leaves the text as it was.
        text = ObjectPrefix.Replace(text, m => Palette.ForFileKind(m.Groups[1].Value) is { } kind
            ? $"{kind.Label} at x {m.Groups[2].Value} z {m.Groups[3].Value}: " : m.Value, 1);
        // A label that already ends in " area" replaces the word too, so "'finish' area" reads
        // "Finish area" and not "Finish area area". Other labels keep the word if it was there.
        return QuotedKind.Replace(text, m => Palette.ForFileKind(m.Groups[1].Value) is { } kind
            ? kind.Label + (kind.Label.EndsWith(" area", StringComparison.Ordinal) ? "" : m.Groups[2].Value) : m.Value);
    }

    void StatusLine(EditorPainter painter)
    {
        var l = Layout;
        EditorPainter.Fill(l.Status, EditorPainter.PanelFill);
        var where = Document.SourceDir ?? LevelDocument.DefaultFolder(DataDir);
        var times = TimesShown ? $"edit: build {RebuildMs:0.0} ms, next draw {DrawAfterEditMs:0.0} ms · " : "";
        var right = $"{times}level {Document.Number}{(Document.Dirty ? " · unsaved" : "")} · F1 help";
        // The right side is measured first and drawn whole; the message gets what is left. The 24
        // units taken off below are the margin at each end and a gap of 8 between the two.
        float rightWidth = painter.Measure(right, l.SmallText).X;
        painter.Text(right, new Vector2(l.Width - rightWidth - 8 * l.Unit, l.Status.Y + 5 * l.Unit), l.SmallText, Document.Dirty ? EditorPainter.Highlight : EditorPainter.TextDim);
        // The folder shows whenever there is no message.
        var line = Message.Length > 0 ? Message : where;
        painter.Text(line, new Vector2(8 * l.Unit, l.Status.Y + 5 * l.Unit), l.SmallText, MessageIsError ? EditorPainter.Problem : EditorPainter.TextColor, l.Width - rightWidth - 24 * l.Unit);
    }

    /// <summary>
    /// The first entry is the heading, which the overlay draws larger and in another colour.
    /// </summary>
    internal static readonly string[] HelpLines =
    {
        "Level editor — keys and mouse",
        "click a palette kind, then the track: place it (Shift+click: place more)",
        "click an object: select it; drag it: move it (snapped to lanes and steps)",
        "Delete: remove the selected object    Ctrl+D: duplicate it",
        "- / + beside a value: step it (Shift: ten steps)",
        "Ctrl+Z: undo    Ctrl+Y or Ctrl+Shift+Z: redo",
        "Ctrl+S: save the level and its table rows",
        "F5: play-test from the start    Shift+F5: from the middle of the view    Escape: back",
        "wheel, drag of the track, right or middle drag, Up / Down: scroll",
        "Ctrl+wheel or + / -: zoom    Home / End: the track's start / end",
        "click a problem: select its object    F1 or Escape: close this help",
    };

    void HelpOverlay(EditorPainter painter)
    {
        var l = Layout;
        float size = l.TextSize;
        float lineHeight = size * 1.55f;
        float w = MathF.Min(l.Width - 20 * l.Unit, 720 * l.Unit);
        // One line more than the text, shared as half a line above and half below. At a text size
        // of 15 a line is 23.25 pixels, so the 11 entries make a box 279 high.
        float h = lineHeight * (HelpLines.Length + 1);
        var box = new Box((l.Width - w) * 0.5f, (l.Height - h) * 0.5f, w, h);
        // Dims the whole window, panels included, before the help's own box is drawn over it.
        EditorPainter.Fill(new Box(0, 0, l.Width, l.Height), new Raylib_cs.Color(0, 0, 0, 120));
        EditorPainter.Fill(box, new Raylib_cs.Color(20, 24, 34, 245));
        EditorPainter.Outline(box, 2f, EditorPainter.Highlight);
        for (int i = 0; i < HelpLines.Length; i++)
            painter.Text(HelpLines[i], new Vector2(box.X + 14 * l.Unit, box.Y + lineHeight * (i + 0.5f)), i == 0 ? size * 1.1f : size * 0.9f,
                i == 0 ? EditorPainter.Highlight : EditorPainter.TextColor, w - 28 * l.Unit);
    }
}
