namespace Gunline.Desktop.Audio;

/// <summary>
/// Whether a sound output can exist before the device is opened. On Linux, opening the device
/// where there is none makes the ALSA library print dozens of lines of errors; the game rather
/// says so in one line. Anything unsure counts as an output, so a real device is never skipped.
/// </summary>
public static class AudioOutputCheck
{
    public const string CardsFile = "/proc/asound/cards";
    /// <summary>A system-wide sound server's socket.</summary>
    public const string SystemPulseSocket = "/run/pulse/native";

    /// <summary>The check for this machine: always true off Linux.</summary>
    public static bool MayHaveOutput()
    {
        if (!OperatingSystem.IsLinux()) return true;
        return MayHaveOutput(CardsFile, ServerSockets(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR")),
            Environment.GetEnvironmentVariable("PULSE_SERVER"));
    }

    /// <summary>
    /// True when the kernel lists a sound card, a sound server is named in the environment, or one
    /// of the server sockets exists.
    /// </summary>
    public static bool MayHaveOutput(string cardsFile, IEnumerable<string> serverSockets, string? pulseServer)
    {
        if (HasCard(cardsFile) || !string.IsNullOrWhiteSpace(pulseServer)) return true;
        foreach (var socket in serverSockets)
            if (File.Exists(socket)) return true;
        return false;
    }

    /// <summary>Where the per-user sound servers (PulseAudio, PipeWire) put their sockets.</summary>
    public static List<string> ServerSockets(string? runtimeDir)
    {
        var sockets = new List<string>();
        if (!string.IsNullOrEmpty(runtimeDir))
        {
            sockets.Add(Path.Combine(runtimeDir, "pulse", "native"));
            sockets.Add(Path.Combine(runtimeDir, "pipewire-0"));
        }
        sockets.Add(SystemPulseSocket);
        return sockets;
    }

    static bool HasCard(string cardsFile)
    {
        if (!File.Exists(cardsFile)) return false;
        string text;
        try { text = File.ReadAllText(cardsFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
        return text.Trim().Length > 0 && !text.Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
    }
}
