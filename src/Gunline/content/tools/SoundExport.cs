using System.Globalization;
using Gunline.Core;
using Gunline.Platform.Audio;

namespace Gunline.Content.Tools;

/// <summary>
/// Writes the game's sounds as 16-bit WAVs so anyone can listen without playing: every effect as
/// "KEY.wav", the background loop as "music.wav", and "burst.wav", ten seconds of five guns at the
/// lowest cooldown through the game's own <see cref="Mixer"/> and limiter. Prints a table of peak,
/// RMS and loudness per file.
/// </summary>
public static class SoundExport
{
    public const int BurstGuns = 5;
    public const float BurstSeconds = 10f;
    public const float FrameTime = 1f / 60f;

    /// <summary>Exit codes as the other commands: 0 written, 1 the folder or a file could not be written.</summary>
    public static int Run(string dir, TextWriter stdout, TextWriter stderr)
    {
        var files = new List<(string Name, float[] Samples, bool Loop)>();
        foreach (var cue in AudioContent.Cues)
            for (int v = 0; v < cue.Length; v++)
                files.Add((FileName(cue[v], v), cue[v].Samples, false));
        files.Add(("music.wav", AudioContent.MusicClip.Samples, true));
        files.Add(("burst.wav", RenderBurst(BurstGuns, BurstSeconds, 1, out var reduction), false));
        try
        {
            Directory.CreateDirectory(dir);
            foreach (var (name, samples, _) in files) WavFile.Write(Path.Combine(dir, name), samples, AudioContent.SampleRate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"sounds export: cannot write to {dir}: {e.Message}");
            return 1;
        }
        WriteTable(stdout, files);
        stdout.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "burst: the limiter holds {0:0.0} dB of gain reduction on average, swinging {1:0.0} dB (one standard deviation, read each frame), after {2:0.0} dB on average in the effects bus's compressor",
            reduction.Mean, reduction.Spread, reduction.Bus));
        stdout.WriteLine($"wrote {files.Count} files to {Path.GetFullPath(dir)}");
        return 0;
    }

    /// <summary>"KEY.wav" for a cue's first variant, "KEY-2.wav" and on for the others.</summary>
    public static string FileName(AudioClip clip, int variant) =>
        clip.Name + (variant == 0 ? "" : "-" + (variant + 1).ToString(CultureInfo.InvariantCulture)) + ".wav";

    static void WriteTable(TextWriter stdout, List<(string Name, float[] Samples, bool Loop)> files)
    {
        var inv = CultureInfo.InvariantCulture;
        stdout.WriteLine(string.Format(inv, "{0,-24}{1,8}{2,8}{3,9}{4,8}{5,8}{6,8}{7,8}{8,9}{9,8}{10,8}",
            "file", "seconds", "peak", "peak dB", "dBTP", "RMS dB", "LUFS", "edge", "DC", "1-5k %", "1-5k dB"));
        foreach (var (name, samples, loop) in files)
        {
            var l = AudioMeter.Measure(samples, AudioContent.SampleRate);
            float edge = loop ? MathF.Abs(samples[0] - samples[^1]) : l.EdgeStep;
            var b = Bands(samples);
            stdout.WriteLine(string.Format(inv, "{0,-24}{1,8:0.000}{2,8:0.000}{3,9:0.0}{4,8:0.0}{5,8:0.0}{6,8:0.0}{7,8:0.0000}{8,9:0.0000}{9,8:0.0}{10,8:0.0}",
                name, samples.Length / (float)AudioContent.SampleRate, l.Peak, AudioLevels.Db(l.Peak),
                AudioLevels.Db(AudioMeter.TruePeak(samples)), AudioLevels.Db(l.Rms), l.Loudness, edge,
                AudioMeter.Dc(samples), 100 * b.Share, b.OverBody));
        }
        stdout.WriteLine("edge: the larger of the first and last sample; for music.wav the step across the loop point");
        stdout.WriteLine("dBTP: true peak, 4x oversampled; 1-5k %: share of the energy at 1-5 kHz; 1-5k dB: that band against the body (20-200 Hz)");
    }

    /// <summary>The 1–5 kHz share of a clip's energy, and that band against the body under 200 Hz in dB.</summary>
    public static (double Share, double OverBody) Bands(float[] samples)
    {
        var spectrum = AudioMeter.Spectrum.Of(samples, AudioContent.SampleRate);
        double presence = spectrum.Band(1000f, 5000f);
        double body = spectrum.Band(20f, 200f);
        double total = spectrum.Total;
        return (total > 0 ? presence / total : 0, body > 0 && presence > 0 ? 10 * Math.Log10(presence / body) : double.NaN);
    }

    /// <summary>
    /// Guns firing at the lowest cooldown, all from the same frame as a row of packs does: each
    /// fires on the frame after its countdown runs out and plays one of the three shots, as a gun
    /// does, through a fresh mixer at full volume, frame by frame.
    /// </summary>
    public static float[] RenderBurst(int guns, float seconds, int seed = 1) => RenderBurst(guns, seconds, seed, out _);

    /// <summary>The burst, with the limiter's gain reduction in dB read once a frame (its mean and its spread) and the bus compressor's mean.</summary>
    public static float[] RenderBurst(int guns, float seconds, int seed, out (float Mean, float Spread, float Bus) reduction)
    {
        var shots = AudioContent.ShotClips;
        float cooldown = new UpgradeVariables { AddedFireRate = float.MaxValue }.TotalFireRate;
        int frames = (int)MathF.Round(seconds / FrameTime);
        int perFrame = (int)MathF.Round(AudioContent.SampleRate * FrameTime);
        var mixer = new Mixer(AudioContent.SampleRate, (uint)seed);
        var random = new Random(seed);
        var left = new float[guns];
        var output = new float[frames * perFrame];
        double sum = 0, square = 0, busSum = 0;
        for (int f = 0; f < frames; f++)
        {
            for (int g = 0; g < guns; g++)
            {
                if (left[g] > 0f) { left[g] -= FrameTime; continue; }
                mixer.Play(shots[random.Next(shots.Count)], 1f, 1f);
                left[g] = cooldown;
            }
            mixer.Render(output.AsSpan(f * perFrame, perFrame));
            double db = -20 * Math.Log10(mixer.Limiter.Gain);
            double bus = -20 * Math.Log10(mixer.Compressor.Gain);
            busSum += bus;
            sum += db;
            square += db * db;
        }
        double mean = sum / frames;
        reduction = ((float)mean, (float)Math.Sqrt(Math.Max(0, square / frames - mean * mean)), (float)(busSum / frames));
        return output;
    }
}
