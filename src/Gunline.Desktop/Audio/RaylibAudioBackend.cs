using Gunline.Platform.Audio;
using Raylib_cs;

namespace Gunline.Desktop.Audio;

/// <summary>
/// Plays clips on the sound device; where there is none it stays silent after one log line.
/// Each clip is uploaded once, on its first play, as a sound with a few aliases that share its
/// samples, so rapid plays of one clip overlap instead of restarting each other.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Copies of one clip that can sound at once; a further play reuses the oldest.</summary>
    public const int VoicesPerClip = 6;

    static bool _deviceOpen;

    readonly Dictionary<AudioClip, Voices?> _voices = new(ReferenceEqualityComparer.Instance);
    readonly Action<string> _log;
    bool _disposed;

    sealed class Voices
    {
        public Sound Source;
        public readonly Sound[] Ring = new Sound[VoicesPerClip];
        public int Next;
    }

    RaylibAudioBackend(bool ready, Action<string> log)
    {
        IsReady = ready;
        _log = log;
    }

    public bool IsReady { get; private set; }

    public const string NoDeviceLine = "audio: no sound device, playing silent";

    /// <summary>Opens the device where one can exist; <paramref name="log"/> hears one line if there is none.</summary>
    public static RaylibAudioBackend Open(Action<string> log) => Open(log, AudioOutputCheck.MayHaveOutput());

    internal static RaylibAudioBackend Open(Action<string> log, bool mayHaveOutput)
    {
        if (!_deviceOpen)
        {
            if (!mayHaveOutput)
            {
                log(NoDeviceLine);
                return new RaylibAudioBackend(false, log);
            }
            Raylib.InitAudioDevice();
            _deviceOpen = true;
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            log(NoDeviceLine);
            return new RaylibAudioBackend(false, log);
        }
        return new RaylibAudioBackend(true, log);
    }

    public void Play(AudioClip clip, float volume, float pitch)
    {
        if (!IsReady || !(volume > 0f) || clip.Samples.Length == 0) return;
        var voices = GetVoices(clip);
        if (voices is null) return;

        var ring = voices.Ring;
        int pick = voices.Next;
        for (int i = 0; i < ring.Length; i++)
        {
            int k = (voices.Next + i) % ring.Length;
            if (!Raylib.IsSoundPlaying(ring[k])) { pick = k; break; }
        }
        voices.Next = (pick + 1) % ring.Length;
        var sound = ring[pick];
        Raylib.SetSoundVolume(sound, Math.Min(volume, 1f));
        // The device resamples by pitch; zero or negative would stall or fault it.
        Raylib.SetSoundPitch(sound, float.IsFinite(pitch) ? Math.Clamp(pitch, 0.05f, 8f) : 1f);
        Raylib.PlaySound(sound);
    }

    Voices? GetVoices(AudioClip clip)
    {
        if (_voices.TryGetValue(clip, out var v)) return v;
        var sound = Upload(clip);
        if (sound.FrameCount == 0)
        {
            _log($"audio: clip '{clip.Name}' could not be loaded");
            _voices[clip] = null;
            return null;
        }
        v = new Voices { Source = sound };
        v.Ring[0] = sound;
        for (int i = 1; i < v.Ring.Length; i++) v.Ring[i] = Raylib.LoadSoundAlias(sound);
        _voices[clip] = v;
        return v;
    }

    static unsafe Sound Upload(AudioClip clip)
    {
        var samples = clip.Samples;
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            pcm[i] = float.IsFinite(s) ? (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue) : (short)0;
        }
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The device copies the samples; the managed buffer may go afterwards.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsReady) return;
        foreach (var v in _voices.Values)
        {
            if (v is null) continue;
            for (int i = 1; i < v.Ring.Length; i++) Raylib.UnloadSoundAlias(v.Ring[i]);
            Raylib.UnloadSound(v.Source);
        }
        _voices.Clear();
        IsReady = false;
        if (_deviceOpen)
        {
            Raylib.CloseAudioDevice();
            _deviceOpen = false;
        }
    }
}
