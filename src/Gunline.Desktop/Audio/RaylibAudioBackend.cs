using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gunline.Platform.Audio;
using Raylib_cs;

namespace Gunline.Desktop.Audio;

/// <summary>
/// Plays the game's <see cref="Mixer"/> on the sound device through one audio stream that the
/// device thread fills; where there is no device it stays silent after one log line. The mix,
/// its voices and its limiter are the library's, so the device sounds as the export does.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Samples per stream buffer: about 23 ms, short enough that a shot is heard on its frame.</summary>
    public const int BufferFrames = 1024;

    static bool _deviceOpen;
    // The device thread's callback carries no state of its own; one backend feeds it at a time.
    static RaylibAudioBackend? _feeding;

    readonly Action<string> _log;
    readonly object _gate = new();
    readonly Mixer? _mixer;
    AudioStream _stream;
    bool _disposed;

    RaylibAudioBackend(Mixer? mixer, Action<string> log)
    {
        _mixer = mixer;
        _log = log;
    }

    public bool IsReady { get; private set; }
    public bool StartsLoopsWhenReady => true;

    public const string NoDeviceLine = "audio: no sound device, playing silent";

    /// <summary>Opens the device where one can exist; <paramref name="log"/> hears one line if there is none.</summary>
    public static RaylibAudioBackend Open(Action<string> log) => Open(log, AudioOutputCheck.MayHaveOutput());

    internal static RaylibAudioBackend Open(Action<string> log, bool mayHaveOutput)
    {
        if (!_deviceOpen)
        {
            if (!mayHaveOutput) return Silent(log);
            Raylib.InitAudioDevice();
            _deviceOpen = true;
        }
        if (!Raylib.IsAudioDeviceReady()) return Silent(log);
        if (_feeding is not null)
        {
            log("audio: the sound device is already in use by this game, playing silent");
            return new RaylibAudioBackend(null, log);
        }

        var backend = new RaylibAudioBackend(new Mixer(44100, (uint)Environment.TickCount | 1u), log);
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        backend._stream = Raylib.LoadAudioStream(44100, 32, 1);
        if (!Raylib.IsAudioStreamValid(backend._stream))
        {
            log("audio: the sound stream could not be opened, playing silent");
            return backend;
        }
        _feeding = backend;
        Raylib.SetAudioStreamCallback(backend._stream, &Fill);
        Raylib.PlayAudioStream(backend._stream);
        backend.IsReady = true;
        return backend;
    }

    static RaylibAudioBackend Silent(Action<string> log)
    {
        log(NoDeviceLine);
        return new RaylibAudioBackend(null, log);
    }

    public void Play(AudioClip clip, float volume, float pitch)
    {
        if (!IsReady) return;
        lock (_gate) _mixer!.Play(clip, volume, pitch);
    }

    public int StartLoop(AudioClip clip, float volume, float pitch)
    {
        if (!IsReady) return 0;
        lock (_gate) return _mixer!.StartLoop(clip, volume, pitch);
    }

    public void SetLoopVolume(int id, float volume)
    {
        if (!IsReady) return;
        lock (_gate) _mixer!.SetLoopVolume(id, volume);
    }

    public void StopLoop(int id)
    {
        if (!IsReady) return;
        lock (_gate) _mixer!.StopLoop(id);
    }

    // Runs on the device's thread. Nothing may escape it: a fault there would end the process.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        var backend = _feeding;
        try
        {
            if (backend?._mixer is null) { output.Clear(); return; }
            lock (backend._gate) backend._mixer.Render(output);
        }
        catch (Exception e)
        {
            output.Clear();
            if (backend is not null && backend.IsReady)
            {
                backend.IsReady = false;
                backend._log($"audio: the mix failed ({e.Message}), playing silent");
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (ReferenceEquals(_feeding, this))
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _feeding = null;
        }
        IsReady = false;
        // The device stays open while another backend still feeds it.
        if (_deviceOpen && _feeding is null)
        {
            Raylib.CloseAudioDevice();
            _deviceOpen = false;
        }
    }
}
