using Gunline.Platform.Scene;
using Gunline.Platform.Ui;

namespace Gunline.Core;

/// <summary>
/// The sound and haptics switches. Their state lives in the preference store ("SoundToggle",
/// "HapticToggle": 0 or missing is on) and is applied to the listener volume and the haptics flag.
/// </summary>
public sealed class SettingsManager : Component
{
    public const string SoundKey = "SoundToggle";
    public const string HapticKey = "HapticToggle";

    public Toggle SoundToggle = null!;
    public Toggle HapticToggle = null!;

    protected internal override void Awake()
    {
        var prefs = Engine.Prefs;
        // Setting a switch notifies its listeners, which store the value just read: the store is unchanged.
        SoundToggle.IsOn = prefs.GetInt(SoundKey, 0) == 0;
        HapticToggle.IsOn = prefs.GetInt(HapticKey, 0) == 0;
        ApplySettings();
    }

    public void SoundChange(bool toggle)
    {
        Engine.Prefs.SetInt(SoundKey, toggle ? 0 : 1);
        ApplySettings();
        EventManager.Broadcast(GameEvent.OnPlaySound, SoundKeys.Click);
    }

    public void HapticChange(bool toggle)
    {
        Engine.Prefs.SetInt(HapticKey, toggle ? 0 : 1);
        ApplySettings();
        EventManager.Broadcast(GameEvent.OnPlaySound, SoundKeys.Click);
    }

    void ApplySettings()
    {
        var prefs = Engine.Prefs;
        Engine.Audio.ListenerVolume = prefs.GetInt(SoundKey, 0) == 0 ? 1f : 0f;
        Engine.Haptics.Enabled = prefs.GetInt(HapticKey, 0) == 0;
    }
}
