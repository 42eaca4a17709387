/*
 * Checks that the sound, haptics and motion switches agree with the preference file and with the
 * engine. Each OpenSettings call builds a new engine over the same temporary folder, so a second
 * call within a test acts as a relaunch that must find what the first one stored. The stored
 * numbers run opposite to the switches: 1 means off, while 0 or a missing key means on.
 */
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Prefs;
using Gunline.Platform.Storage;

namespace Gunline.Tests.Content;

[Collection("GameStatics")]
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the fresh GUID gives each case its own
    /// folder with no preferences in it.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunline-prefs-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Holds the worlds a test opens, up to three, so that they stay alive until Dispose.
    /// </summary>
    readonly List<TestWorld> _worlds = new();

    public void Dispose()
    {
        // The worlds are closed before their data folder is deleted. The folder is checked first
        // because the constructor only makes up its path.
        foreach (var world in _worlds) world.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    string PrefsPath => Path.Combine(_dir, PreferenceStore.FileName);

    /// <summary>A level holding only the settings panel, on an engine whose data folder is the test's.</summary>
    SettingsManager OpenSettings(out Engine engine)
    {
        var world = TestWorld.Unloaded(new EngineOptions { DataDirectory = _dir });
        _worlds.Add(world);
        // The lambda below needs a local copy, since C# does not let a lambda capture an out
        // parameter.
        var e = engine = world.Engine;
        var registry = new ContentRegistry(e, new GameData());
        new CoreContent().Register(registry);
        var file = LevelFile.Parse("settings.json", """{"objects": [{"kind": "settings"}]}""");
        world.Load(scene => LevelLoader.Build(registry, file, new LevelBuildContext(e, scene, registry.Data)), "settings");
        return world.Scene.FindFirstActive<SettingsManager>()!;
    }

    /// <summary>
    /// Null leaves a key unset. The rows show that unset and 0 both read as on, that 1 reads as
    /// off, and that neither switch affects the other.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(1, null, false, true)]
    [InlineData(0, 1, true, false)]
    [InlineData(1, 1, false, false)]
    public void Stored_settings_are_shown_and_applied_when_the_panel_is_created_and_the_store_is_unchanged(
        int? sound, int? haptic, bool soundOn, bool hapticOn)
    {
        var store = new PreferenceStore(new DataStorage(_dir));
        if (sound is int s) store.SetInt("SoundToggle", s);
        if (haptic is int h) store.SetInt("HapticToggle", h);
        // Null stands for no file, so the comparison at the end also fails if opening the panel
        // creates one.
        var before = File.Exists(PrefsPath) ? File.ReadAllText(PrefsPath) : null;

        var settings = OpenSettings(out var engine);

        Assert.Equal((soundOn, hapticOn), (settings.SoundToggle.IsOn, settings.HapticToggle.IsOn));
        Assert.Equal(soundOn ? 1f : 0f, engine.Audio.ListenerVolume);
        Assert.Equal(hapticOn, engine.Haptics.Enabled);
        Assert.Equal(before, File.Exists(PrefsPath) ? File.ReadAllText(PrefsPath) : null);
    }

    [Fact]
    public void The_motion_switch_shows_the_stored_setting_and_switched_off_reduces_motion_across_launches()
    {
        OpenSettings(out var engine);
        var motion = engine.SceneManager.ActiveScene.FindFirstActive<ReduceMotionSwitch>()!.Toggle;
        Assert.True(motion.IsOn);
        Assert.False(engine.Prefs.HasKey(MotionPreference.Key)); // showing it wrote nothing

        motion.IsOn = false;
        // The key records reduced motion, so switching motion off stores 1.
        Assert.Equal(1, engine.Prefs.GetInt(MotionPreference.Key));
        Assert.True(MotionPreference.IsReduced(engine));

        OpenSettings(out var engine2);
        var again = engine2.SceneManager.ActiveScene.FindFirstActive<ReduceMotionSwitch>()!.Toggle;
        Assert.False(again.IsOn);
        Assert.True(MotionPreference.IsReduced(engine2));
        // Turning it back on in the second launch must take effect at once, without another
        // relaunch.
        again.IsOn = true;
        Assert.False(MotionPreference.IsReduced(engine2));
    }

    [Fact]
    public void Flipping_a_switch_stores_and_applies_it_and_clearing_preferences_turns_both_back_on()
    {
        var settings = OpenSettings(out var engine);
        settings.SoundToggle.IsOn = false;
        settings.HapticToggle.IsOn = false;
        Assert.Equal(0f, engine.Audio.ListenerVolume);
        Assert.False(engine.Haptics.Enabled);
        Assert.Equal((1, 1), (engine.Prefs.GetInt("SoundToggle"), engine.Prefs.GetInt("HapticToggle")));

        // Persisted: a new launch reads them back.
        var relaunched = OpenSettings(out var engine2);
        Assert.False(relaunched.SoundToggle.IsOn);
        Assert.Equal(0f, engine2.Audio.ListenerVolume);

        new GameData().ClearPreferences(engine2.Prefs);
        // Clearing must remove the file itself, so the third launch starts as a first one would.
        Assert.False(File.Exists(PrefsPath));
        var cleared = OpenSettings(out var engine3);
        Assert.True(cleared.SoundToggle.IsOn && cleared.HapticToggle.IsOn);
        Assert.Equal(1f, engine3.Audio.ListenerVolume);
        Assert.True(engine3.Haptics.Enabled);
    }

    [Fact]
    public void An_unreadable_preference_file_is_logged_and_reads_as_defaults()
    {
        Directory.CreateDirectory(_dir);
        // The object is never closed, so the file is not valid JSON. The panel must still open,
        // with sound on, instead of failing the load.
        File.WriteAllText(PrefsPath, "{\"SoundToggle\": \"off\"");
        var settings = OpenSettings(out var engine);
        Assert.True(settings.SoundToggle.IsOn);
        Assert.Equal(1f, engine.Audio.ListenerVolume);
        Assert.Contains(engine.Log.Lines, l => l.StartsWith("prefs.json unreadable"));
    }
}
