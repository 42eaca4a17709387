using System.Diagnostics;

namespace Gunline.Desktop.Hosting;

/// <summary>
/// With <see cref="Variable"/> set to 1, the steps of a start are written to stderr as
/// "startup: STEP at N ms", N counted from the process start; the startup benchmark reads them.
/// </summary>
internal static class StartupTrace
{
    public const string Variable = "GUNLINE_TRACE_STARTUP";

    public static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "1";
    static DateTime? _processStart;

    public static double Milliseconds
    {
        get
        {
            _processStart ??= Process.GetCurrentProcess().StartTime;
            return (DateTime.Now - _processStart.Value).TotalMilliseconds;
        }
    }

    public static void Mark(string step)
    {
        if (On) Console.Error.WriteLine($"startup: {step} at {Milliseconds:0} ms");
    }
}
