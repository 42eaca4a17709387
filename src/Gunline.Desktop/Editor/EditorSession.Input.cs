/*
 * Turns each frame of input into camera moves, selection changes and edits of the level document.
 * Update runs the keys first and the pointer second, then applies the wheel, rebuilds the preview
 * if the document changed, and stores the input in _last for the next frame to compare with.
 * Toolbar clicks and keys meet in Do, so both give the same edits and messages. Objects are held
 * by handle and looked up again at each use, since undo or delete can remove them between frames.
 */
using System.Numerics;
using Gunline.Content.Editor;
using Raylib_cs;

namespace Gunline.Desktop.Editor;

public sealed partial class EditorSession
{
    /// <summary>One frame of input on a window of this size: clicks, drags, the wheel and the keys.</summary>
    public void Update(EditorInput input, int width, int height)
    {
        // Time advances by a fixed sixtieth per call, not by a clock, so MayClose's four-second
        // window lasts 240 updates.
        _now += 1.0 / 60.0;
        // Comes before Keys and Pointer because the hit tests need rectangles that match the
        // current window size.
        if (Layout.Width != width || Layout.Height != height) Layout = new EditorLayout(width, height, Palette.Kinds.Count);
        Camera.ViewCentre = Layout.View.Centre;
        Keys(input);
        Pointer(input, width, height);
        if (input.Wheel != 0f && !Layout.OverPanel(input.Pointer))
        {
            // Scrolling scales with camera distance: one notch moves 3 units at distance 24 and 6
            // at distance 48.
            if (input.Ctrl) Camera.Zoom(input.Wheel);
            else Camera.FocusZ += input.Wheel * WheelScroll * Camera.Distance / 24f;
            Camera.ClampTo(Document.TrackEnd);
        }
        else if (input.Wheel != 0f && Layout.Problems.Contains(input.Pointer))
            ProblemScroll = Math.Clamp(ProblemScroll - Math.Sign(input.Wheel), 0, Math.Max(0, Document.Problems.Count - Layout.ProblemLines));
        // Runs after all of the frame's edits, so several of them cost one build; it returns at
        // once when the version is unchanged.
        Rebuild();
        _last = Snapshot(input);
    }

    /// <summary>
    /// Keeps just the pointer and the two button states, which is what Pointer needs to detect
    /// presses, releases and movement.
    /// </summary>
    static EditorInput Snapshot(EditorInput input) => new() { Pointer = input.Pointer, Left = input.Left, Pan = input.Pan };

    void Keys(EditorInput input)
    {
        bool ctrl = input.Ctrl;
        if (input.KeyPressed(KeyboardKey.F1)) HelpShown = !HelpShown;
        if (input.KeyPressed(KeyboardKey.F3)) TimesShown = !TimesShown;
        if (input.KeyPressed(KeyboardKey.F5))
        {
            // Do resets PlayFrom to null, so the Shift case must set it afterwards; with the view
            // at z 50 it becomes 44.
            Do(EditorAction.PlayTest);
            // Shift+F5: from a little before the middle of the view, so what is there comes up at once.
            if (input.Shift) PlayFrom = Camera.FocusZ - PlayLeadIn;
        }
        // Each press undoes one layer: the help, then the armed kind, then the selection.
        if (input.KeyPressed(KeyboardKey.Escape))
        {
            if (HelpShown) HelpShown = false;
            else if (Armed is not null) Armed = null;
            else Selected = null;
        }
        if (input.KeyPressed(KeyboardKey.Delete) || input.KeyPressed(KeyboardKey.Backspace)) Do(EditorAction.Delete);
        if (ctrl && input.KeyPressed(KeyboardKey.D)) Do(EditorAction.Duplicate);
        if (ctrl && input.KeyPressed(KeyboardKey.Z)) Do(input.Shift ? EditorAction.Redo : EditorAction.Undo);
        if (ctrl && input.KeyPressed(KeyboardKey.Y)) Do(EditorAction.Redo);
        if (ctrl && input.KeyPressed(KeyboardKey.S)) Do(EditorAction.Save);
        if (input.KeyPressed(KeyboardKey.Equal) || input.KeyPressed(KeyboardKey.KpAdd)) Camera.Zoom(1f);
        if (input.KeyPressed(KeyboardKey.Minus) || input.KeyPressed(KeyboardKey.KpSubtract)) Camera.Zoom(-1f);
        // An arrow moves 5 units and a page key 20; both in the same frame still move once, by 20.
        if (input.KeyPressed(KeyboardKey.Up) || input.KeyPressed(KeyboardKey.PageUp)) Camera.FocusZ += KeyScroll * (input.KeyPressed(KeyboardKey.PageUp) ? 4f : 1f);
        if (input.KeyPressed(KeyboardKey.Down) || input.KeyPressed(KeyboardKey.PageDown)) Camera.FocusZ -= KeyScroll * (input.KeyPressed(KeyboardKey.PageDown) ? 4f : 1f);
        if (input.KeyPressed(KeyboardKey.Home)) Camera.FocusZ = Document.TrackStart;
        if (input.KeyPressed(KeyboardKey.End)) Camera.FocusZ = Document.TrackEnd;
        // The key moves above write FocusZ unchecked, so this one clamp covers them.
        Camera.ClampTo(Document.TrackEnd);
    }

    /// <summary>Runs a toolbar action (the keys run the same ones).</summary>
    public void Do(EditorAction action)
    {
        switch (action)
        {
            case EditorAction.Place:
                // LastKind starts as the palette's first kind, so Place works before anything has
                // been armed.
                PlaceAt(Armed ?? LastKind, new Vector3(0f, 0f, Camera.FocusZ));
                break;
            case EditorAction.Delete:
                // The object is fetched before the delete because the message still has to
                // describe it once the document has dropped it.
                if (Selected is int del && Document.Find(del) is { } gone)
                {
                    if (Document.Delete(del)) { Say($"deleted {Describe(gone)} (Ctrl+Z takes it back)"); Selected = null; }
                    else Fail($"the {gone.Kind} is part of the level's scene and stays");
                }
                else Fail("select an object to delete first");
                break;
            case EditorAction.Duplicate:
                if (Selected is int dup && Document.Find(dup) is { } original)
                {
                    if (Document.Duplicate(dup) is int copy) { Selected = copy; Say($"duplicated {Describe(original)}"); }
                    else Fail($"the {original.Kind} cannot be duplicated here (no free spot, or the level holds the most of it)");
                }
                else Fail("select an object to duplicate first");
                break;
            case EditorAction.Undo:
                // Read before Undo runs, so the message names the step that is being taken back.
                var undone = Document.UndoLabel;
                if (Document.Undo()) Say($"undid: {undone}");
                else Fail("nothing to undo");
                KeepSelection();
                break;
            case EditorAction.Redo:
                var redone = Document.RedoLabel;
                if (Document.Redo()) Say($"redid: {redone}");
                else Fail("nothing to redo");
                KeepSelection();
                break;
            case EditorAction.Save:
                var result = Document.Save(_options.LevelsDir, DataDir);
                LastSave = result;
                if (result.Ok) Say(result.Message);
                else Fail(result.Message);
                break;
            case EditorAction.PlayTest:
                // Nothing starts here: this raises a flag, and StartPlayTest later hands PlayFrom
                // to the document.
                PlayTestAsked = true;
                PlayFrom = null;
                break;
            case EditorAction.Help:
                HelpShown = !HelpShown;
                break;
        }
    }

    /// <summary>
    /// Undo and redo can remove the selected object, which would leave a handle that finds nothing.
    /// </summary>
    void KeepSelection()
    {
        if (Selected is int h && Document.Find(h) is null) Selected = null;
    }

    /// <summary>
    /// Kinds without a palette entry fall back to their raw file kind.
    /// </summary>
    static string Describe(EditorObject obj) => Palette.ForFileKind(obj.Kind)?.Label.ToLowerInvariant() ?? obj.Kind;

    void PlaceAt(string kind, Vector3 point)
    {
        var entry = Palette.Find(kind);
        if (Document.Place(kind, point) is int handle)
        {
            Selected = handle;
            // The position is read back from the document, as snapping may have moved it away from
            // the clicked point.
            Say($"placed {entry?.Label.ToLowerInvariant() ?? kind} at z {Document.Find(handle)!.Position.Z:0.#}");
        }
        else Fail($"the level holds the most {entry?.Label.ToLowerInvariant() ?? kind} objects it may");
    }

    /// <summary>
    /// Follows a left press from start to release. A press on an object starts as Pending and
    /// becomes Move or Pan once it passes the threshold; a press on empty ground starts as Pan.
    /// Presses and releases are found by comparing with _last.
    /// </summary>
    void Pointer(EditorInput input, int width, int height)
    {
        var p = input.Pointer;
        bool down = input.Left && !_last.Left;
        bool up = !input.Left && _last.Left;
        Hovered = Layout.OverPanel(p) ? null : PickAt(p, width, height);

        // The view is dragged by the right or middle button anywhere over it.
        if (input.Pan && _last.Pan) PanBy(_last.Pointer, p, width, height);

        if (down)
        {
            _pressed = true;
            _pressAt = p;
            _drag = Drag.None;
            // Open help swallows the click. Here and in the branches below, clearing _pressed
            // keeps the held and release code from treating a handled click as a drag.
            if (HelpShown) { HelpShown = false; _pressed = false; return; }
            if (Layout.ToolAt(p) is EditorAction action) { Do(action); _pressed = false; return; }
            if (Layout.PaletteAt(p) is int item) { ArmPalette(item); _pressed = false; return; }
            if (Layout.Panel.Contains(p)) { PanelClick(p, input.Shift); _pressed = false; return; }
            if (Layout.Problems.Contains(p)) { ProblemClick(p); _pressed = false; return; }
            if (Layout.OverPanel(p)) { _pressed = false; return; }
            // If the pointer's ray misses the ground, nothing is placed and the click goes on to
            // selection.
            if (Armed is { } kind && Camera.ScreenToGround(p, width, height) is Vector3 ground)
            {
                PlaceAt(kind, ground);
                if (!input.Shift) Armed = null;
                _pressed = false;
                return;
            }
            int picked = PickAt(p, width, height) ?? -1;
            if (picked >= 0)
            {
                Selected = picked;
                _drag = Drag.Pending;
                var obj = Document.Find(picked)!;
                // Keeps the object from jumping to the pointer: grabbed at ground z 50 while
                // standing at z 52, the offset is 2, so a pointer at z 60 aims for 62 before
                // snapping.
                _grabOffset = Camera.ScreenToGround(p, width, height) is Vector3 g ? obj.Position - g : Vector3.Zero;
            }
            else
            {
                // The empty road selects the track (its length and width are edited so); off it, nothing.
                Selected = OnTrack(p, width, height) ? Document.Track?.Handle : null;
                _drag = Drag.Pan;
            }
            return;
        }
        if (_pressed && input.Left)
        {
            // Decided once per press: an object without a palette entry cannot be moved, so
            // dragging it pans the view.
            if (_drag == Drag.Pending && Vector2.Distance(p, _pressAt) >= DragThreshold)
                _drag = Selected is int s && Document.Find(s) is { } o && LevelDocument.PaletteOf(o) is not null ? Drag.Move : Drag.Pan;
            // Updates the target alone; the document is untouched until release, so a whole drag
            // makes a single Move call. While the pointer is off the ground, the last target
            // stands.
            if (_drag == Drag.Move && Selected is int moving && Document.Find(moving) is { } obj && LevelDocument.PaletteOf(obj) is { } entry
                && Camera.ScreenToGround(p, width, height) is Vector3 ground)
                DragTarget = Document.Snap(entry, ground + (_grabOffset ?? Vector3.Zero));
            if (_drag == Drag.Pan && Vector2.Distance(p, _pressAt) >= DragThreshold) PanBy(_last.Pointer, p, width, height);
        }
        if (up && _pressed)
        {
            _pressed = false;
            if (_drag == Drag.Move && Selected is int moved && DragTarget is Vector3 to)
            {
                var obj = Document.Find(moved)!;
                if (Document.Move(moved, to)) Say($"moved {Describe(obj)} to z {to.Z:0.#}");
            }
            // Cleared on every release of a tracked press, moved or not, so the landing box
            // disappears.
            DragTarget = null;
            _drag = Drag.None;
        }
    }

    /// <summary>Moves the view so the ground under the pointer stays under it.</summary>
    void PanBy(Vector2 from, Vector2 to, int width, int height)
    {
        if (Camera.ScreenToGround(from, width, height) is not Vector3 a || Camera.ScreenToGround(to, width, height) is not Vector3 b) return;
        // The view shifts along z only: dragging from ground z 30 to z 28 adds 2 to the focus.
        Camera.FocusZ += a.Z - b.Z;
        Camera.ClampTo(Document.TrackEnd);
    }

    /// <summary>
    /// Edges count as on the track: a width of 10 centred on x 0 accepts -5 to 5. Without a track
    /// object the centre is taken as 0.
    /// </summary>
    bool OnTrack(Vector2 p, int width, int height) =>
        Camera.ScreenToGround(p, width, height) is Vector3 g && MathF.Abs(g.X - (Document.Track?.Position.X ?? 0f)) <= Document.TrackWidth * 0.5f
        && g.Z >= Document.TrackStart && g.Z <= Document.TrackEnd;

    /// <summary>The handle of the object under a window point (the track and scenery left out), or null.</summary>
    public int? PickAt(Vector2 p, int width, int height)
    {
        // There is no preview until Start has run, so nothing can be picked before then.
        if (Preview is null) return null;
        int i = Preview.Pick(Camera.Ray(p, width, height), kind => Palette.ForFileKind(kind) is not null);
        // The pick is an index into the built scene, which must follow the order of
        // Document.Objects for the handle to be right.
        return i >= 0 && i < Document.Objects.Count ? Document.Objects[i].Handle : null;
    }

    void ArmPalette(int item)
    {
        var kind = Palette.Kinds[item];
        // Clicking the armed kind again disarms it; LastKind keeps its value for the toolbar's
        // Place.
        Armed = Armed == kind.Name ? null : kind.Name;
        if (Armed is not null)
        {
            LastKind = kind.Name;
            Say($"{kind.Label}: click the track to place it (Shift+click places more; Escape stops)");
        }
    }

    void ProblemClick(Vector2 p)
    {
        var problems = Document.Problems;
        for (int line = 0; line < Layout.ProblemLines; line++)
        {
            int i = line + ProblemScroll;
            if (i >= problems.Count || !Layout.ProblemLine(line).Contains(p)) continue;
            // The whole line, which the panel may have had to cut, goes to the status line.
            Fail(problems[i].Text);
            // A problem with no handle, or whose object is gone, shows its text and leaves the
            // selection and camera alone.
            if (problems[i].Handle is int h && Document.Find(h) is { } obj)
            {
                Selected = h;
                Camera.FocusZ = obj.Position.Z;
                Camera.ClampTo(Document.TrackEnd);
            }
            return;
        }
    }

    void PanelClick(Vector2 p, bool shift)
    {
        if (Selected is not int h) return;
        var values = Document.Values(h);
        // Rows beyond what the layout can show are not tested, so they take no clicks.
        for (int row = 0; row < values.Count && row < Layout.ValueRows; row++)
        {
            var (minus, plus) = Layout.Steppers(Layout.ValueRow(row));
            int sign = minus.Contains(p) ? -1 : plus.Contains(p) ? 1 : 0;
            if (sign == 0) continue;
            Step(h, values[row], sign * (shift ? 10 : 1));
            return;
        }
    }

    /// <summary>Steps a value by <paramref name="steps"/> of its step (a choice goes to the next or the previous choice).</summary>
    public bool Step(int handle, EditorValue value, int steps)
    {
        bool changed;
        if (value.IsChoice)
        {
            var choices = value.Choices!;
            if (choices.Count == 0) { Fail($"no {value.Label.ToLowerInvariant()} to choose from"); return false; }
            // A current choice missing from the list counts as the first; no choice at all gives
            // -1, so a forward step lands on index 0.
            int at = value.Choice is { } c ? Math.Max(0, choices.ToList().IndexOf(c)) : -1;
            // Sign limits Shift+click to one choice. The second modulo wraps negatives: from 0
            // back one among 3 gives -1, then 2, the last choice.
            int next = ((at + Math.Sign(steps)) % choices.Count + choices.Count) % choices.Count;
            changed = Document.SetChoice(handle, value.Key, choices[next]);
        }
        else changed = Document.SetValue(handle, value.Key, value.Value + steps * value.Step);
        // The passed value was read before the edit, so it serves for the refusal, while success
        // reads the new one from the document.
        if (!changed) Fail($"{value.Label} stays at {Shown(value)} (its range is {value.Min:0.##} … {value.Max:0.##})");
        else Say($"{value.Label}: {Shown(Document.Values(handle).First(v => v.Key == value.Key))}");
        return changed;
    }

    /// <summary>
    /// Whole values print without decimals and others with up to three, so 0.12345 shows as 0.123.
    /// </summary>
    internal static string Shown(EditorValue v) =>
        v.IsChoice ? v.Choice ?? "none" : v.Whole ? $"{v.Value:0}" : $"{v.Value:0.###}";
}
