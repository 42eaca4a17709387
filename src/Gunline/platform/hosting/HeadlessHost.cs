using System.Numerics;

namespace Gunline.Platform.Hosting;

/// <summary>
/// Runs an engine without a window: fixed frame time (1/60 s unless told), pointer input injected
/// by the caller. Tests and the --headless command line use it.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>The window's step too (<see cref="Time.StepClock.Step"/>), so both hosts run the same steps.</summary>
    public const float DefaultFrameTime = Time.StepClock.Step;

    public HeadlessHost(Engine engine, float frameTime = DefaultFrameTime, int screenWidth = 540, int screenHeight = 960)
    {
        Engine = engine;
        FrameTime = frameTime;
        engine.Pointer.SetScreenSize(screenWidth, screenHeight);
    }

    public Engine Engine { get; }
    public float FrameTime { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(FrameTime);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    public void Hold(Vector2 screenPosition) => Engine.Pointer.Press(screenPosition);
    public void MovePointer(Vector2 screenPosition) => Engine.Pointer.SetPosition(screenPosition);
    public void Release() => Engine.Pointer.Release();

    /// <summary>Presses for one frame and releases: a tap.</summary>
    public void Tap(Vector2 screenPosition)
    {
        Hold(screenPosition);
        Step();
        Release();
        Step();
    }
}
