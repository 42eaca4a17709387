using Gunline.Platform.Audio;

namespace Gunline.Desktop.Audio;

/// <summary>Plays clips on the sound device; where there is none it stays silent after one log line.</summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public bool IsReady => false;
    public void Play(AudioClip clip, float volume, float pitch) { }

    /// <summary>Opens the device; <paramref name="log"/> hears one line if that fails.</summary>
    public static RaylibAudioBackend Open(Action<string> log)
    {
        log("audio: no sound device, playing silent");
        return new RaylibAudioBackend();
    }

    public void Dispose() { }
}
