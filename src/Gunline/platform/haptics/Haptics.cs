namespace Gunline.Platform.Haptics;

public interface IHapticsBackend
{
    void LightImpact();
}

public sealed class RecordingHapticsBackend : IHapticsBackend
{
    public int Pulses { get; private set; }
    public void LightImpact() => Pulses++;
}

/// <summary>
/// Light-impact pulses behind a global switch: while <see cref="Enabled"/> is off no pulse reaches
/// the device, though every request is still counted. The device is an
/// <see cref="IHapticsBackend"/>: <see cref="RecordingHapticsBackend"/> counts pulses for tests and
/// headless runs, <see cref="NoHapticsDevice"/> drops them on machines that cannot vibrate.
/// </summary>
public sealed class HapticsService(IHapticsBackend backend)
{
    public IHapticsBackend Backend { get; } = backend;
    public bool Enabled { get; set; } = true;
    public int Requested { get; private set; }
    /// <summary>False where nothing can vibrate: the settings then leave the switch out.</summary>
    public bool HasDevice => Backend is not NoHapticsDevice;

    public void LightImpact()
    {
        Requested++;
        if (Enabled) Backend.LightImpact();
    }
}

/// <summary>For machines without a vibration device (the desktop): pulses go nowhere.</summary>
public sealed class NoHapticsDevice : IHapticsBackend
{
    public static readonly NoHapticsDevice Instance = new();
    public void LightImpact() { }
}
