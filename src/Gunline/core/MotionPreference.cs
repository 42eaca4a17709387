using Gunline.Platform;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;

namespace Gunline.Core;

/// <summary>
/// The "reduce motion" setting: 1 under "ReduceMotion" in the preference store turns camera shakes
/// and hit flashes off; 0 or missing leaves them on. Read at every use, so a switch flipped in the
/// settings panel holds from the next hit on.
/// </summary>
public static class MotionPreference
{
    public const string Key = "ReduceMotion";

    public static bool IsReduced(Engine engine) => engine.Prefs.GetInt(Key, 0) == 1;
}

/// <summary>
/// Keeps the settings panel's motion switch and the stored setting the same. Like the sound and
/// haptics switches it is on while the effect is on: switched off, motion is reduced.
/// </summary>
public sealed class ReduceMotionSwitch : Component
{
    public Toggle Toggle = null!;

    protected internal override void Awake()
    {
        Toggle.SetIsOnWithoutNotify(!MotionPreference.IsReduced(Engine));
        Toggle.AddListener(on => Engine.Prefs.SetInt(MotionPreference.Key, on ? 0 : 1));
    }
}
