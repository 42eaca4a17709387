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
        foreach (var clip in AudioContent.EffectClips) files.Add((clip.Name + ".wav", clip.Samples, false));
        files.Add(("music.wav", AudioContent.MusicClip.Samples, true));
        files.Add(("burst.wav", RenderBurst(BurstGuns, BurstSeconds), false));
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
        stdout.WriteLine($"wrote {files.Count} files to {Path.GetFullPath(dir)}");
        return 0;
    }

    static void WriteTable(TextWriter stdout, List<(string Name, float[] Samples, bool Loop)> files)
    {
        var inv = CultureInfo.InvariantCulture;
        stdout.WriteLine(string.Format(inv, "{0,-24}{1,8}{2,8}{3,9}{4,8}{5,8}{6,8}", "file", "seconds", "peak", "peak dB", "RMS dB", "LUFS", "edge"));
        foreach (var (name, samples, loop) in files)
        {
            var l = AudioMeter.Measure(samples, AudioContent.SampleRate);
            float edge = loop ? MathF.Abs(samples[0] - samples[^1]) : l.EdgeStep;
            stdout.WriteLine(string.Format(inv, "{0,-24}{1,8:0.000}{2,8:0.000}{3,9:0.0}{4,8:0.0}{5,8:0.0}{6,8:0.0000}",
                name, samples.Length / (float)AudioContent.SampleRate, l.Peak, AudioLevels.Db(l.Peak), AudioLevels.Db(l.Rms), l.Loudness, edge));
        }
        stdout.WriteLine("edge: the larger of the first and last sample; for music.wav the step across the loop point");
    }

    /// <summary>
    /// Guns firing at the lowest cooldown, all from the same frame as a row of packs does: each
    /// fires on the frame after its countdown runs out and plays one of the three shots, as a gun
    /// does, through a fresh mixer at full volume, frame by frame.
    /// </summary>
    public static float[] RenderBurst(int guns, float seconds, int seed = 1)
    {
        var shots = AudioContent.EffectClips.Take(3).ToArray();
        float cooldown = new UpgradeVariables { AddedFireRate = float.MaxValue }.TotalFireRate;
        int frames = (int)MathF.Round(seconds / FrameTime);
        int perFrame = (int)MathF.Round(AudioContent.SampleRate * FrameTime);
        var mixer = new Mixer(AudioContent.SampleRate, (uint)seed);
        var random = new Random(seed);
        var left = new float[guns];
        var output = new float[frames * perFrame];
        for (int f = 0; f < frames; f++)
        {
            for (int g = 0; g < guns; g++)
            {
                if (left[g] > 0f) { left[g] -= FrameTime; continue; }
                mixer.Play(shots[random.Next(shots.Length)], 1f, 1f);
                left[g] = cooldown;
            }
            mixer.Render(output.AsSpan(f * perFrame, perFrame));
        }
        return output;
    }
}
