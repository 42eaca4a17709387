namespace Gunline.Platform.Audio;

/// <summary>Mono 16-bit-range samples in [-1, 1] at <see cref="SampleRate"/>.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100) : this(name, sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        _samples = samples;
    }

    /// <summary>A clip whose samples are still being made (a long piece synthesised off the main thread); <see cref="Samples"/> waits for them.</summary>
    public AudioClip(string name, Task<float[]> samples, int sampleRate = 44100) : this(name, sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        _making = samples;
    }

    AudioClip(string name, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip '{name}' needs a positive sample rate.");
        Name = name;
        SampleRate = sampleRate;
    }

    readonly Task<float[]>? _making;
    float[]? _samples;

    public string Name { get; }
    public float[] Samples => _samples ??= _making!.GetAwaiter().GetResult();
    /// <summary>False while the samples are still being made; asking for them then waits.</summary>
    public bool IsReady => _samples is not null || _making is { IsCompleted: true };
    public int SampleRate { get; }
    /// <summary>Plays of this clip that start together are spread out in time, as the guns of a volley are.</summary>
    public bool Staggered { get; init; }
    /// <summary>A cue's retrigger guard: a new play of it within this many seconds of the last is dropped.</summary>
    public float MinInterval { get; init; }
    /// <summary>How far (±, a fraction) the sound player varies the pitch of each play of this cue.</summary>
    public float PitchSpread { get; init; }
    public float Length => Samples.Length / (float)SampleRate;
}
