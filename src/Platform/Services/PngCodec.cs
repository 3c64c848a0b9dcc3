/*
 * Converts between PNG bytes and Texture2D. Decode wraps DecodeOrThrow, which walks the chunks,
 * joins and inflates the image data, undoes the row filters in place and then converts pixel by
 * pixel. Bad input leaves either as a direct null or as an exception that Decode turns into null.
 * Encode writes one form only, 8-bit RGBA with unfiltered rows. Both directions flip the rows,
 * because PNG stores the top row first while the texture's pixels begin with the bottom row.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Platform.UI;

namespace Platform.Services;

/// <summary>
/// Reads and writes PNG pictures for downloaded images: 8- and 16-bit grey, grey with alpha, RGB and RGBA, and
/// palette images of 1 to 8 bits, not interlaced. Anything else, or damaged data, reads as no picture.
/// </summary>
public static class PngCodec
{
    /// <summary>The largest side read; a bigger header is refused before anything is allocated.</summary>
    public const int MaxSide = 8192;

    /// <summary>The most pixels read, so a small compressed answer cannot ask for a huge picture.</summary>
    public const long MaxPixels = 4096L * 4096L;

    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// Returns null for the listed exceptions, which the inflater, Unfilter and FromPalette can
    /// raise on damaged data; other exceptions reach the caller. The name is only passed on to the
    /// new texture.
    /// </summary>
    public static Texture2D? Decode(ReadOnlySpan<byte> data, string name = "")
    {
        try
        {
            return DecodeOrThrow(data, name);
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or OverflowException or IOException)
        {
            return null;
        }
    }

    /// <summary>The texture as an 8-bit RGBA PNG, top row first as the format wants.</summary>
    public static byte[] Encode(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        int w = texture.Width, h = texture.Height;
        // Each row is one filter byte followed by four bytes per pixel, so a 2 by 2 texture takes
        // 2 * (1 + 8) = 18 bytes. The filter bytes are never written and stay 0, meaning no
        // filter.
        var raw = new byte[h * (1 + 4 * w)];
        ReadOnlySpan<Color32> pixels = texture.Pixels;
        for (int row = 0; row < h; row++)
        {
            int o = row * (1 + 4 * w);
            int y = h - 1 - row;
            for (int x = 0; x < w; x++)
            {
                Color32 c = pixels[y * w + x];
                int p = o + 1 + 4 * x;
                raw[p] = c.r;
                raw[p + 1] = c.g;
                raw[p + 2] = c.b;
                raw[p + 3] = c.a;
            }
        }

        using var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, since only then are its last
        // block and checksum written out.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            z.Write(raw);
        }

        using var output = new MemoryStream();
        output.Write(Signature);
        // Width, height, depth 8 and colour type 6 (RGBA). The last three bytes stay 0: standard
        // compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8;
        header[9] = 6;
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "IDAT", packed.ToArray());
        WriteChunk(output, "IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    private static Texture2D? DecodeOrThrow(ReadOnlySpan<byte> data, string name)
    {
        // 33 bytes is the least that can hold the 8-byte signature and a header chunk of 12 + 13
        // bytes.
        if (data.Length < 8 + 25 || !data[..8].SequenceEqual(Signature))
        {
            return null;
        }

        int pos = 8;
        int width = 0, height = 0, depth = 0, colour = -1;
        byte[]? palette = null;
        byte[]? transparency = null;
        using var idat = new MemoryStream();
        bool ended = false;
        while (pos + 8 <= data.Length && !ended)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            // The sum is made in long so that a length near the int limit cannot wrap round and
            // pass the check. Once it passes, the slices below stay inside the data.
            if (length < 0 || pos + 12 + (long)length > data.Length)
            {
                return null;
            }

            ReadOnlySpan<byte> type = data.Slice(pos + 4, 4);
            ReadOnlySpan<byte> body = data.Slice(pos + 8, length);
            // Steps over length, type and checksum, four bytes each, plus the body. Chunk types
            // without a case below are skipped this way.
            pos += 12 + length;
            switch (System.Text.Encoding.ASCII.GetString(type))
            {
                case "IHDR":
                    if (length != 13)
                    {
                        return null;
                    }

                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    depth = body[8];
                    colour = body[9];
                    // A size above the int range reads as negative and is refused here too. 8192
                    // by 2048 is exactly MaxPixels and passes; 8192 by 4096 does not. These limits
                    // also keep the later row offsets within int.
                    if (body[10] != 0 || body[11] != 0 || body[12] != 0 || width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
                    {
                        return null;
                    }

                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    transparency = body.ToArray();
                    break;
                case "IDAT":
                    // The image data may be split over several chunks that form one compressed
                    // stream, so it is joined before inflating.
                    idat.Write(body);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
        }

        // Samples per pixel for grey, RGB, palette, grey with alpha and RGBA. 0 marks an unknown
        // type, including the -1 left when no header was found.
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        bool depthOk = colour == 3 ? depth is 1 or 2 or 4 or 8 : colour == 0 ? depth is 1 or 2 or 4 or 8 or 16 : depth is 8 or 16;
        if (width == 0 || channels == 0 || !depthOk || (colour == 3 && palette == null))
        {
            return null;
        }

        int bitsPerPixel = channels * depth;
        // Rows are padded to whole bytes: 10 pixels of 1 bit take (10 + 7) / 8 = 2 bytes. The
        // filters look back bpp bytes, at least 1 even when several pixels share a byte.
        int stride = (int)(((long)width * bitsPerPixel + 7) / 8);
        int bpp = Math.Max(1, bitsPerPixel / 8);
        long expected = (long)(stride + 1) * height;
        var raw = new byte[expected];
        // Writing left the position at the end, so it is rewound for the inflater.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            // One read may return fewer bytes than asked for, so it repeats until the buffer is
            // full. Data that ends early gives no picture.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0)
                {
                    return null;
                }

                read += n;
            }
        }

        Unfilter(raw, stride, height, bpp);
        var texture = new Texture2D(width, height, name);
        Span<Color32> pixels = texture.Pixels;
        for (int row = 0; row < height; row++)
        {
            // The extra 1 skips the row's filter byte, which Unfilter has already used.
            ReadOnlySpan<byte> line = raw.AsSpan(row * (stride + 1) + 1, stride);
            int y = height - 1 - row;
            for (int x = 0; x < width; x++)
            {
                pixels[y * width + x] = Pixel(line, x, colour, depth, palette, transparency);
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Restores the bytes in place, top to bottom and left to right, because each prediction uses
    /// neighbours that are already restored: a to the left, b above, c above left. Neighbours
    /// outside the image count as 0. Sums keep their low eight bits, so 200 + 100 gives 44.
    /// </summary>
    private static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (int row = 0; row < height; row++)
        {
            int o = row * (stride + 1);
            byte filter = raw[o];
            int prev = o - stride - 1;
            for (int i = 0; i < stride; i++)
            {
                int at = o + 1 + i;
                int a = i >= bpp ? raw[at - bpp] : 0;
                int b = row > 0 ? raw[prev + 1 + i] : 0;
                int c = row > 0 && i >= bpp ? raw[prev + 1 + i - bpp] : 0;
                raw[at] = filter switch
                {
                    0 => raw[at],
                    1 => (byte)(raw[at] + a),
                    2 => (byte)(raw[at] + b),
                    3 => (byte)(raw[at] + ((a + b) >> 1)),
                    4 => (byte)(raw[at] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException("Unknown PNG filter"),
                };
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, preferring a, then b, on ties. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static Color32 Pixel(ReadOnlySpan<byte> line, int x, int colour, int depth, byte[]? palette, byte[]? trns)
    {
        if (depth < 8)
        {
            int perByte = 8 / depth;
            // Pixels fill a byte from its high bits down. At depth 2, pixel 5 is in byte 1 with
            // shift 8 - 2 * 2 = 4.
            int shift = 8 - depth * (x % perByte + 1);
            int v = (line[x / perByte] >> shift) & ((1 << depth) - 1);
            if (colour == 3)
            {
                return FromPalette(v, palette!, trns);
            }

            // Stretches the sample to the full range: at depth 2, the value 2 becomes 2 * 255 / 3
            // = 170 and 3 becomes 255.
            byte g = (byte)(v * 255 / ((1 << depth) - 1));
            return new Color32(g, g, g, 255);
        }

        int step = depth / 8;
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int o = x * channels * step;

        // 16-bit samples keep their high byte.
        byte s0 = line[o];
        // Samples the format lacks are not read, since for the last pixel their offset could lie
        // past the end of the line.
        byte s1 = channels > 1 ? line[o + step] : (byte)0;
        byte s2 = channels > 2 ? line[o + 2 * step] : (byte)0;
        byte s3 = channels > 3 ? line[o + 3 * step] : (byte)0;
        return colour switch
        {
            0 => new Color32(s0, s0, s0, 255),
            2 => new Color32(s0, s1, s2, 255),
            3 => FromPalette(s0, palette!, trns),
            4 => new Color32(s0, s0, s0, s1),
            _ => new Color32(s0, s1, s2, s3),
        };
    }

    /// <summary>
    /// Each entry is three bytes, so index 5 needs bytes 15 to 17; an index past the end throws and
    /// Decode returns null. The transparency table may be shorter than the palette, and entries
    /// beyond it are opaque.
    /// </summary>
    private static Color32 FromPalette(int index, byte[] palette, byte[]? trns)
    {
        if (index * 3 + 2 >= palette.Length)
        {
            throw new InvalidDataException("Palette index out of range");
        }

        byte alpha = trns != null && index < trns.Length ? trns[index] : (byte)255;
        return new Color32(palette[index * 3], palette[index * 3 + 1], palette[index * 3 + 2], alpha);
    }

    /// <summary>
    /// The length counts the body alone, while the checksum covers type and body. Both numbers are
    /// written high byte first.
    /// </summary>
    private static void WriteChunk(Stream s, string type, byte[] body)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, body.Length);
        s.Write(four);
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(body);
        uint crc = Crc32(typeBytes, body);
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        s.Write(four);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, computed bit by bit over both arrays as if they were one, so the
    /// type and body need not be copied together.
    /// </summary>
    private static uint Crc32(byte[] a, byte[] b)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte[] part in new[] { a, b })
        {
            foreach (byte x in part)
            {
                crc ^= x;
                for (int k = 0; k < 8; k++)
                {
                    crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
                }
            }
        }

        return crc ^ 0xFFFFFFFFu;
    }
}
