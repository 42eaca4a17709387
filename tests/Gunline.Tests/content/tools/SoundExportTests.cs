/*
 * Runs the sounds export against a temporary folder and reads the WAV files back byte by byte,
 * comparing their headers, lengths and one sample with the clips in AudioContent. Two further
 * tests cover the ways it can be refused: a target that is already a file, and a command line
 * without exactly one folder. xUnit makes a new instance for each test, so each gets a folder name
 * of its own, and Dispose removes that folder afterwards.
 */
using System.Buffers.Binary;
using Gunline.Content;
using Gunline.Content.Tools;
using Gunline.Desktop.Hosting;

namespace Gunline.Tests.Content.Tools;

public sealed class SoundExportTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gunline-sounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The command line cases never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Export_writes_every_clip_the_music_and_the_burst_as_16_bit_mono_wavs_and_prints_their_levels()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, SoundExport.Run(Path.Combine(_dir, "new"), stdout, stderr));
        Assert.Equal("", stderr.ToString());

        // Each cue is a group of variants, and the file name comes from the variant and its index
        // in the group. The burst is expected to last ten seconds, hence ten times the sample
        // rate.
        var expected = AudioContent.Cues.SelectMany(c => c.Select((v, i) => (SoundExport.FileName(v, i), v.Samples.Length)))
            .Append(("music.wav", AudioContent.MusicClip.Samples.Length))
            .Append(("burst.wav", 10 * AudioContent.SampleRate));
        foreach (var (name, samples) in expected)
        {
            var bytes = File.ReadAllBytes(Path.Combine(_dir, "new", name));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
            // In a WAV header, offset 20 holds the format (1 is PCM), 22 the channel count, 24 the
            // sample rate and 34 the bits per sample.
            Assert.Equal((1, 1, AudioContent.SampleRate, 16), (
                BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)), BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)),
                BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)), BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34))));
            // Each sample takes two bytes after a 44-byte header: 1000 samples give a data size of
            // 2000 and a file of 2044 bytes.
            Assert.Equal(samples * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
            Assert.Equal(44 + samples * 2, bytes.Length);
            Assert.Contains(name, stdout.ToString());
        }
        // A sample of the shot as written: full scale is 32767.
        var shot = File.ReadAllBytes(Path.Combine(_dir, "new", "SoundShoot1.wav"));
        var clip = AudioContent.EffectClips.First();
        // The loudest sample is the telling one, since a silent sample would match under any
        // scale. At 0.5 it would be stored as 16384.
        int loudest = Array.IndexOf(clip.Samples, clip.Samples.MaxBy(MathF.Abs));
        Assert.Equal((short)MathF.Round(clip.Samples[loudest] * 32767), BinaryPrimitives.ReadInt16LittleEndian(shot.AsSpan(44 + 2 * loudest)));
    }

    [Fact]
    public void Export_to_a_place_that_is_a_file_fails_with_one_line()
    {
        // The parent folder must exist before the file that blocks the export can be written into
        // it.
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "taken");
        File.WriteAllText(file, "");
        var stderr = new StringWriter();
        Assert.Equal(1, SoundExport.Run(file, new StringWriter(), stderr));
        // The closing line break is trimmed first, as it would otherwise count as a second, empty
        // line.
        Assert.Single(stderr.ToString().TrimEnd().Split('\n'));
        Assert.StartsWith("sounds export: cannot write to", stderr.ToString());
    }

    [Theory]
    [InlineData(new[] { "sounds", "export", "out" }, null)]
    [InlineData(new[] { "sounds", "export" }, "sounds export needs one folder: sounds export DIR")]
    [InlineData(new[] { "sounds" }, "sounds export needs one folder: sounds export DIR")]
    [InlineData(new[] { "sounds", "export", "a", "b" }, "sounds export needs one folder: sounds export DIR")]
    public void The_command_line_takes_sounds_export_with_one_folder(string[] args, string? error)
    {
        var options = CommandLine.Parse(args, out var reason);
        Assert.Equal(error, reason);
        // An accepted command keeps all its words, the folder included.
        if (error is null) Assert.Equal(args, options!.Command);
    }
}
