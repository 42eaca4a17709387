/*
 * Checks that a play record survives being packed, parsed and written to disk, and that damaged
 * ones are refused with a clear message. Sample builds the one good record the tests start from.
 * Text and Pack undo and redo the gzip layer, so a test can edit the plain text inside and pack it
 * again. An edit alone must fail the closing check line; only when that line is computed anew does
 * the parser's reading of the single lines come to the test.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Gunline.Platform.Hosting;

namespace Gunline.Tests.Platform.Hosting;

public sealed class PlayRecordTests
{
    static PlayRecord Sample()
    {
        // The save text holds quotes, a line break and non-ASCII letters, and the seed is
        // negative, so a header written without care for these would not read back.
        var r = new PlayRecord { Build = "b", Version = "1 (b)", Data = "d", Levels = "l", Seed = -7, Level = 3, Autoplay = 0, DigestEvery = 4, Save = "{\"LevelCount\":3}\nünïcode" };
        // The fields change at different steps: held at 2 and 6, position at 4 and then each step,
        // screen size at 8, the control bits only at 9. A field tied to another's change would
        // come back wrong.
        for (int i = 0; i < 10; i++)
            r.Steps.Add(new StepInput(i is >= 2 and < 6, new Vector2(i < 4 ? 270 : 75.821465f + i, 768.5f), i < 8 ? 540 : 1280, i < 8 ? 960 : 720, i == 9 ? 0b10010 : 0));
        // The leading zero shows whether digests keep their full 16 hex digits, and the next one
        // fills all 64 bits.
        r.Digests.Add(0x0123456789abcdefUL);
        r.Digests.Add(ulong.MaxValue);
        r.Summary = "play: 10 steps, money 5";
        return r;
    }

    static string Text(byte[] packed)
    {
        using var gz = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var reader = new StreamReader(gz);
        return reader.ReadToEnd();
    }

    static byte[] Pack(string text)
    {
        using var m = new MemoryStream();
        // The gzip stream writes its last block and trailer only when disposed, so its using must
        // end before ToArray. leaveOpen leaves the memory stream to its own using.
        using (var gz = new GZipStream(m, CompressionLevel.Fastest, leaveOpen: true)) gz.Write(Encoding.UTF8.GetBytes(text));
        return m.ToArray();
    }

    [Fact]
    public void A_record_reads_back_step_for_step_with_its_header_digests_and_summary()
    {
        var r = Sample();
        var back = PlayRecord.Parse(r.ToBytes(), "r");
        Assert.Equal(r.Steps, back.Steps);
        Assert.Equal(r.Digests, back.Digests);
        // Compared as one tuple, so a header field added to the record must be added to both sides
        // here to be covered.
        Assert.Equal((r.Build, r.Version, r.Data, r.Levels, r.Seed, r.Level, r.Autoplay, r.DigestEvery, r.Save, r.Summary),
            (back.Build, back.Version, back.Data, back.Levels, back.Seed, back.Level, back.Autoplay, back.DigestEvery, back.Save, back.Summary));
        // Per change: ten steps in a handful of lines.
        var input = Text(r.ToBytes()).Split("input\n")[1].Split("end ")[0];
        Assert.True(input.Split('\n').Length < 12, input);
    }

    // Each row spoils a good record's text (or bytes) and names what the one-line refusal says.
    public static TheoryData<string, Func<byte[], byte[]>, string> Broken => new()
    {
        { "empty", _ => Array.Empty<byte>(), "is not a gunline play record" },
        { "a picture", _ => Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg=="), "is not a gunline play record" },
        { "plain text", _ => Encoding.UTF8.GetBytes("gunline record 1\n"), "is not a gunline play record" },
        { "gzip of something else", _ => Pack("hello\n"), "is not a gunline play record" },
        { "gzip cut in half", b => b[..(b.Length / 2)], "" },
        { "a byte changed inside", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x55; return c; }, "" },
        { "cut before the check", b => Pack(Text(b)[..Text(b).LastIndexOf("check ", StringComparison.Ordinal)]), "is cut short" },
        { "last lines lost", b => Pack(string.Join('\n', Text(b).Split('\n')[..^4]) + "\n"), "is cut short" },
        { "a step changed", b => Pack(Text(b).Replace("h1 ", "h0 ")), "check does not match" },
        { "a newer format", b => Pack(Text(b).Replace("gunline record 1\n", "gunline record 9\n")), "format 9" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_damaged_cut_or_foreign_record_is_refused_with_one_line(string why, Func<byte[], byte[]> spoil, string says)
    {
        // Assert.Throws wants exactly this type, so errors from unpacking damaged gzip must reach
        // the caller as PlayRecordException too.
        var e = Assert.Throws<PlayRecordException>(() => PlayRecord.Parse(spoil(Sample().ToBytes()), "r.rec"));
        Assert.DoesNotContain('\n', e.Message);
        Assert.StartsWith("r.rec ", e.Message);
        Assert.Contains(says, e.Message);
        // The row's label, there to tell the cases apart in test results; it plays no part in the
        // parsing.
        Assert.False(string.IsNullOrEmpty(why));
    }

    // A record whose check was made anew over a spoiled body (hand edits) is still read strictly.
    [Theory]
    [InlineData("end 10", "end 11", "says 11 steps")]
    [InlineData("seed -7", "seed x", "seed 'x'")]
    [InlineData("s540x960", "s0x960", "not a record's")]
    [InlineData("h1 ", "q1 ", "not a record's")]
    [InlineData("= 0123456789abcdef", "= 0123", "not a record's")]
    [InlineData("level 3", "levels 3", "should hold 'level'")]
    public void A_resealed_record_with_a_bad_line_is_refused_by_that_line(string from, string to, string says)
    {
        var text = Text(Sample().ToBytes());
        // Cuts at the last "check ", so the same word earlier in the text would do no harm. What
        // remains is just the part that the check covers.
        var body = text[..(text.LastIndexOf("check ", StringComparison.Ordinal))].Replace(from, to);
        Assert.NotEqual(text, body);
        // SHA-256 over the body's UTF-8 bytes in lower-case hex, as the parser expects it. With
        // the check right, "end 11" over ten steps can only be refused for its count.
        var sealedAgain = body + "check " + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(body))) + "\n";
        var e = Assert.Throws<PlayRecordException>(() => PlayRecord.Parse(Pack(sealedAgain), "r.rec"));
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void A_record_is_written_whole_through_a_temporary_file_and_nothing_else_is_left()
    {
        var dir = Directory.CreateTempSubdirectory("gunline-rec-").FullName;
        try
        {
            var path = Path.Combine(dir, "a.rec");
            // An older file is already in place, so the write has to replace it, not merely create
            // one.
            File.WriteAllText(path, "old");
            Sample().WriteTo(path);
            Assert.Equal(Sample().Steps, PlayRecord.Read(path).Steps);
            // The directory was made for this test alone, so a temporary file left behind would
            // show up as a second name.
            Assert.Equal(new[] { "a.rec" }, Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
