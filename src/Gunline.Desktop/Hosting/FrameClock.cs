using System.Diagnostics;
using Raylib_cs;

namespace Gunline.Desktop.Hosting;

/// <summary>
/// Where the window's frames go, as a player's machine runs them: the frame rate and the mean
/// milliseconds of the step, the scene, the canvas and the present over the last half second,
/// shown in a corner while F3 is toggled on. Capped, the present includes the wait for the cap.
/// </summary>
internal sealed class FrameClock
{
    public const int Step = 0, Scene = 1, Canvas = 2, Present = 3;
    const double Window = 0.5;
    static readonly string[] Names = { "step", "scene", "UI", "present" };

    readonly double[] _sums = new double[Names.Length];
    readonly double[] _shown = new double[Names.Length];
    long _last = Stopwatch.GetTimestamp();
    long _periodStart = Stopwatch.GetTimestamp();
    int _frames;
    double _fps;
    string? _text;

    public bool Visible { get; set; }

    /// <summary>The frame rate over the last finished half second.</summary>
    public double Fps => _fps;

    /// <summary>Mean milliseconds of a part over the last finished half second.</summary>
    public double Milliseconds(int part) => _shown[part];

    /// <summary>A frame begins: what passed since the last lap belongs to no part.</summary>
    public void Begin() => _last = Stopwatch.GetTimestamp();

    /// <summary>The part just done took the time since the last lap.</summary>
    public void Lap(int part)
    {
        long now = Stopwatch.GetTimestamp();
        _sums[part] += Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
        if (part != Present) return;
        _frames++;
        double period = Stopwatch.GetElapsedTime(_periodStart, now).TotalSeconds;
        if (period < Window) return;
        _fps = _frames / period;
        for (int i = 0; i < _sums.Length; i++) { _shown[i] = _sums[i] / _frames; _sums[i] = 0; }
        _frames = 0;
        _periodStart = now;
        _text = null;
    }

    /// <summary>A press of F3 (<paramref name="toggle"/>) shows or hides the overlay; drawn last, over the canvas, at the window's own size.</summary>
    public void Draw(bool toggle, int sceneWidth, int sceneHeight, int cap)
    {
        if (toggle) Visible = !Visible;
        if (!Visible) return;
        // The text changes twice a second, not every frame: no garbage in steady play.
        _text ??= $"{_fps:0} fps{(cap > 0 ? $" (cap {cap})" : "")}  step {_shown[Step]:0.00}  scene {_shown[Scene]:0.00}  UI {_shown[Canvas]:0.00}  present {_shown[Present]:0.00} ms  scene {sceneWidth}x{sceneHeight}";
        const int size = 20, pad = 6;
        int width = Raylib.MeasureText(_text, size);
        // The bottom-left corner: the HUD's level and money sit at the top.
        int top = Raylib.GetScreenHeight() - size - 2 * pad;
        Raylib.DrawRectangle(0, top, width + 2 * pad, size + 2 * pad, new Color(0, 0, 0, 170));
        Raylib.DrawText(_text, pad, top + pad, size, Color.RayWhite);
    }
}
