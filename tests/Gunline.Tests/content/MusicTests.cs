/*
 * Runs a whole game on a recording audio device and checks the music from the device's side. Loops
 * tells what is sounding now, PlayedClips what has been started, and the tests need both to tell a
 * loop that carries on from one started again. The constructor brings the game into its first
 * level, and Dispose stops it before removing its data directory.
 */
using System.Numerics;
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Audio;
using Gunline.Platform.Hosting;

namespace Gunline.Tests.Content;

/// <summary>The background loop in a played game, as the device hears it.</summary>
[Collection("GameStatics")]
public sealed class MusicTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives each one its own
    /// directory and no setting is carried over. It may never be created, hence the check in
    /// Dispose.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunline-test-" + Guid.NewGuid().ToString("N"));
    readonly RecordingAudioBackend _device = new();
    readonly GunlineGame _game;
    readonly HeadlessHost _host;

    public MusicTests()
    {
        _game = GunlineGame.Create(new EngineOptions { DataDirectory = _dir, AudioBackend = _device });
        _host = new HeadlessHost(_game.Engine);
        _game.Start();
        _host.Step(2); // the level loads at the end of the first frame and starts on the second
    }

    public void Dispose()
    {
        _game.Stop();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Music_starts_with_the_level_stops_with_the_sound_switch_and_comes_back_with_it()
    {
        Assert.Equal(1, _game.Engine.SceneManager.ActiveScene.BuildIndex);
        var music = Assert.Single(_device.Loops);
        Assert.Equal(AudioManager.MusicKey, music.Clip);
        Assert.Equal(0.6f, music.Volume, 3);

        var settingsButton = new Vector2(492, 47);
        // This point is on the settings panel, so the tap on the settings button has to come
        // first.
        var soundSwitch = new Vector2(440, 235);
        _host.Tap(settingsButton);
        _host.Tap(soundSwitch);
        Assert.Equal(0f, _game.Engine.Audio.ListenerVolume);
        Assert.Empty(_device.Loops);

        _host.Tap(soundSwitch);
        Assert.Equal(AudioManager.MusicKey, Assert.Single(_device.Loops).Clip);
    }

    [Fact]
    public void The_music_carries_on_across_a_level_change_and_a_level_started_with_the_sound_off_starts_none()
    {
        // Clear empties the record of started clips but leaves the running loop in Loops. A single
        // loop with no loop start recorded after the level change therefore means that the old one
        // played on.
        _device.Clear();
        _game.Engine.SceneManager.LoadSceneNow(2);
        _host.Step();
        Assert.Equal(AudioManager.MusicKey, Assert.Single(_device.Loops).Clip);
        Assert.DoesNotContain(_device.PlayedClips, p => p.Loop); // not started again: the same loop goes on

        // A stored 1 means the sound is off.
        _game.Engine.Prefs.SetInt(SettingsManager.SoundKey, 1);
        _game.Engine.Audio.StopMusic(); // as a fresh start would find it
        _device.Clear();
        _game.Engine.SceneManager.LoadSceneNow(3);
        _host.Step();
        Assert.Empty(_device.Loops);
        Assert.DoesNotContain(_device.PlayedClips, p => p.Loop);

        // The level loaded in silence still has its music waiting: raising the volume starts the
        // loop with no further level load.
        _game.Engine.Audio.ListenerVolume = 1f;
        Assert.Equal(AudioManager.MusicKey, Assert.Single(_device.Loops).Clip);
    }
}
