/*
 * Turns float samples into a complete WAV image in memory, a fixed header followed by the samples
 * as little-endian shorts. The path overload runs the stream overload against a memory stream
 * first, so encoding is finished before the destination file is touched.
 */
using System.Buffers.Binary;

namespace Gunline.Platform.Audio;

/// <summary>Mono 16-bit PCM WAV, the form every player opens.</summary>
public static class WavFile
{
    public const int HeaderBytes = 44;

    /// <summary>Writes the whole file or, on a failed write, throws and leaves none (<see cref="Storage.OutputFile"/>).</summary>
    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate)
    {
        using var memory = new MemoryStream();
        Write(memory, samples, sampleRate);
        // GetBuffer exposes the backing array, which can be longer than what was written, so the
        // slice to Length keeps spare capacity out of the file.
        Storage.OutputFile.Write(path, memory.GetBuffer().AsSpan(0, (int)memory.Length));
    }

    public static void Write(Stream stream, ReadOnlySpan<float> samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[HeaderBytes + dataBytes];
        var h = bytes.AsSpan();
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes: 100 samples give 200 data bytes, 236
        // here and a 244-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);             // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1);             // mono
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * 2); // bytes a second
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 2);             // bytes a frame
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            // Clamping before scaling keeps the cast in range: 1 becomes 32767 and -1 becomes
            // -32767. NaN would pass through the clamp, so non-finite samples are written as
            // silence.
            short pcm = float.IsFinite(s) ? (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue) : (short)0;
            BinaryPrimitives.WriteInt16LittleEndian(h[(HeaderBytes + 2 * i)..], pcm);
        }
        stream.Write(bytes);
    }
}
