/*
 * Checks when the game may try to open an audio device, and what the backend does when it may not.
 * The first test builds a card list and a runtime folder under a temporary directory and passes
 * them to AudioOutputCheck, so the machine's own sound setup does not decide the result. The
 * second opens the backend with output ruled out and plays a clip.
 */
using Gunline.Desktop.Audio;

namespace Gunline.Tests.Desktop;

public sealed class AudioOutputCheckTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("gunline-audio-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Either sign is enough alone: a listed card, a server socket or a named Pulse server gives
    /// true, and only the absence of all three gives false.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, false)] // no card list at all, no server: skip the device
    [InlineData("--- no soundcards ---\n", null, null, false)]
    [InlineData("", null, null, false)]
    [InlineData(" 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n", null, null, true)]
    [InlineData(null, "pulse/native", null, true)]
    [InlineData("--- no soundcards ---\n", "pipewire-0", null, true)]
    [InlineData(null, "pulse", null, false)] // the folder alone is not a running server
    [InlineData(null, null, "tcp:soundhost", true)]
    public void The_device_is_opened_only_where_a_card_or_a_sound_server_can_play(string? cards, string? socket, string? pulseServer, bool expected)
    {
        var cardsFile = Path.Combine(_dir, "cards");
        // With null the file is never written, so the check gets a path to a missing file, which
        // differs from the row with an empty one.
        if (cards is not null) File.WriteAllText(cardsFile, cards);
        var runtime = Path.Combine(_dir, "run");
        Directory.CreateDirectory(Path.Combine(runtime, "pulse"));
        // The pulse folder already exists, so the row "pulse" writes nothing and tests the bare
        // folder. The other rows get an ordinary empty file in place of a socket, so the check
        // must be content with a path and cannot depend on a connection.
        if (socket is not null && !Directory.Exists(Path.Combine(runtime, socket))) File.WriteAllText(Path.Combine(runtime, socket), "");

        var sockets = AudioOutputCheck.ServerSockets(runtime);
        sockets.Remove(AudioOutputCheck.SystemPulseSocket); // this machine's own, not the fixture's
        Assert.Equal(expected, AudioOutputCheck.MayHaveOutput(cardsFile, sockets, pulseServer));
    }

    [Fact]
    public void With_no_output_the_backend_stays_silent_after_one_line_without_touching_the_device()
    {
        var lines = new List<string>();
        using var backend = RaylibAudioBackend.Open(lines.Add, mayHaveOutput: false);
        Assert.False(backend.IsReady);
        Assert.Equal(new[] { RaylibAudioBackend.NoDeviceLine }, lines);
        // Playing on a silent backend must neither throw nor log again, or every shot would add a
        // line.
        backend.Play(new Gunline.Platform.Audio.AudioClip("SoundShoot1", new float[] { 0.5f }, 44100), 1f, 1f);
        Assert.Single(lines);
    }
}
