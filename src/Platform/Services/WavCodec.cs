/*
 * Turns wave file bytes into an AudioClip and float samples into 16-bit wave bytes. Decode walks
 * the chunks, remembers the format fields and hands the first data chunk to Samples, which checks
 * those fields and scales each sample to a float. Input it cannot use gives null, not an
 * exception. Encode stands alone and writes a fixed 44-byte header that Decode can read back.
 */
using System.Buffers.Binary;
using Platform.Audio;

namespace Platform.Services;

/// <summary>Reads and writes uncompressed wave sound (8-, 16-, 24-bit integer or 32-bit float samples); anything else reads as no clip.</summary>
public static class WavCodec
{
    public static AudioClip? Decode(ReadOnlySpan<byte> data, string name = "")
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return null;
        }

        // Chunks start after the 12-byte header; the overall size it holds is not used.
        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= data.Length)
        {
            ReadOnlySpan<byte> id = data.Slice(pos, 4);
            // Held as long, so that a size near 4 GB cannot overflow when start is added.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 4)..]);
            int start = pos + 8;
            if (start + size > data.Length)
            {
                // A chunk claiming more than is left is cut to the end, so a truncated file still
                // plays what it has.
                size = data.Length - start;
            }

            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(data[start..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data[(start + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(data[(start + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data[(start + 14)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The format chunk has to come first: without it channels is still 0 and Samples
                // returns null.
                return Samples(data.Slice(start, (int)size), format, channels, rate, bits, name);
            }

            // Chunks are padded to an even length: a size of 5 moves on by 6.
            pos = start + (int)size + (int)(size & 1);
        }

        return null;
    }

    /// <summary>16-bit PCM wave data of the samples (in -1..1, interleaved).</summary>
    public static byte[] Encode(float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        Span<byte> b = bytes;
        "RIFF"u8.CopyTo(b);
        // Everything after the first 8 bytes: 4 samples make 8 data bytes, 52 in all, and 44 here.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping stops loud input from wrapping round: 1.5 gives 32767, not a negative
            // sample.
            BinaryPrimitives.WriteInt16LittleEndian(b[(44 + 2 * i)..], (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768f, 32767f));
        }

        return bytes;
    }

    private static AudioClip? Samples(ReadOnlySpan<byte> d, int format, int channels, int rate, int bits, string name)
    {
        bool pcm = format == 1 || format == 0xFFFE;
        bool ieee = format == 3;
        // These checks must precede the divisions below, which rely on channels and step not being
        // zero.
        if (channels is < 1 or > 8 || rate is < 1 or > 384000 || (!pcm && !ieee) || (ieee && bits != 32) || (pcm && bits is not (8 or 16 or 24 or 32)))
        {
            return null;
        }

        int step = bits / 8;
        // Rounds down to whole frames: 11 bytes of 16-bit stereo hold 5 samples, of which 4 are
        // kept.
        int count = d.Length / step / channels * channels;
        if (count == 0)
        {
            return null;
        }

        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> s = d.Slice(i * step, step);
            // 8-bit samples are unsigned with silence at 128, so 0 gives -1. For 24 bits the top
            // byte is cast to sbyte to carry the sign: bytes 00 00 80 give -8388608, hence -1.
            samples[i] = ieee ? BinaryPrimitives.ReadSingleLittleEndian(s)
                : bits == 8 ? (s[0] - 128) / 128f
                : bits == 16 ? BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f
                : bits == 24 ? ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16)) / 8388608f)
                : BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f;
        }

        return new AudioClip(name, samples, channels, rate);
    }
}
