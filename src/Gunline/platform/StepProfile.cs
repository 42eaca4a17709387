using System.Diagnostics;
using Gunline.Platform.Scene;

namespace Gunline.Platform;

/// <summary>
/// Where the frames' time went: by phase of <see cref="Engine.Step"/>, and by component type for
/// FixedUpdate, Update and LateUpdate together. A bench sets <see cref="Engine.Profile"/>; in play
/// it is null and costs one test a phase. Times are <see cref="Stopwatch"/> ticks.
/// </summary>
public sealed class StepProfile
{
    public Dictionary<string, long> Phases { get; } = new();
    public Dictionary<Type, long> Components { get; } = new();
    public long Frames { get; internal set; }

    internal long Lap(string phase, long since)
    {
        long now = Stopwatch.GetTimestamp();
        Phases[phase] = Phases.GetValueOrDefault(phase) + (now - since);
        return now;
    }

    internal void Timed(Component c, Action<Component> call)
    {
        long start = Stopwatch.GetTimestamp();
        call(c);
        var type = c.GetType();
        Components[type] = Components.GetValueOrDefault(type) + (Stopwatch.GetTimestamp() - start);
    }
}
