using Gunline.Platform.Scene;
using Gunline.Platform.Ui;

namespace Gunline.Core;

/// <summary>
/// The sound and haptics switches and the music and effects volumes. Their state lives in the
/// preference store ("SoundToggle", "HapticToggle": 0 or missing is on; "MusicVolume",
/// "EffectsVolume": 0 to 100, missing is 100) and is applied to the listener volume, the two gains
/// and the haptics flag. The panel opens over the level and closes again (<see cref="OBJ_Panel"/>).
/// </summary>
public sealed class SettingsManager : Component
{
    public const string SoundKey = "SoundToggle";
    public const string HapticKey = "HapticToggle";
    public const string MusicKey = "MusicVolume";
    public const string EffectsKey = "EffectsVolume";
    const int FullVolume = 100;

    public Toggle SoundToggle = null!;
    public Toggle HapticToggle = null!;
    public Slider? MusicSlider;
    public Slider? EffectsSlider;
    /// <summary>What opens and closes: the panel and the area around it that closes it on a press.</summary>
    public GameObject? OBJ_Panel;

    protected internal override void Awake()
    {
        var prefs = Engine.Prefs;
        // Setting a switch notifies its listeners, which store the value just read: the store is unchanged.
        SoundToggle.IsOn = prefs.GetInt(SoundKey, 0) == 0;
        HapticToggle.IsOn = prefs.GetInt(HapticKey, 0) == 0;
        MusicSlider?.SetValueWithoutNotify(Volume(MusicKey));
        EffectsSlider?.SetValueWithoutNotify(Volume(EffectsKey));
        // A switch that would do nothing is not offered.
        if (!Engine.Haptics.HasDevice && HapticToggle.Alive()) HapticToggle.GameObject.SetActive(false);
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

    public void MusicChange(float volume) => StoreVolume(MusicKey, volume);
    public void EffectsChange(float volume) => StoreVolume(EffectsKey, volume);

    /// <summary>Sound off if on, on if off (the M key).</summary>
    public void ToggleSound() => SoundToggle.IsOn = !SoundToggle.IsOn;

    public bool IsPanelOpen => OBJ_Panel.Alive() && OBJ_Panel.ActiveSelf;

    public void SetPanelOpen(bool open)
    {
        if (OBJ_Panel.Alive()) OBJ_Panel.SetActive(open);
    }

    void StoreVolume(string key, float volume)
    {
        Engine.Prefs.SetInt(key, (int)MathF.Round(Math.Clamp(volume, 0f, 1f) * FullVolume));
        ApplySettings();
    }

    float Volume(string key) => Math.Clamp(Engine.Prefs.GetInt(key, FullVolume), 0, FullVolume) / (float)FullVolume;

    void ApplySettings()
    {
        var prefs = Engine.Prefs;
        Engine.Audio.ListenerVolume = prefs.GetInt(SoundKey, 0) == 0 ? 1f : 0f;
        // The player's two volumes, on top of the switch.
        Engine.Audio.MusicVolume = Volume(MusicKey);
        Engine.Audio.EffectsVolume = Volume(EffectsKey);
        Engine.Haptics.Enabled = prefs.GetInt(HapticKey, 0) == 0;
    }
}
