/*
 * Decodes a PNG file into an RGBA byte array and answers questions about its pixels. Load is the
 * way in: it joins the compressed data chunks, inflates them, undoes each row's filter and widens
 * RGB pixels to RGBA. The indexer, AssertNear, Count and DistinctColours then only read that
 * array.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Testing;

/// <summary>Reads the 8-bit, non-interlaced PNG files our screenshots are, to check colours at pixels.</summary>
public sealed class PngImage
{
    /// <summary>
    /// Four bytes per pixel in the order R, G, B, A, rows from the top down with no padding.
    /// </summary>
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // In a picture 10 wide, (3, 2) is pixel 23 and starts at byte 92. Callers keep x below
            // Width and y below Height.
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    /// <summary>Fails unless the pixel at (x, y) is within <paramref name="tolerance"/> of the colour in each channel.</summary>
    public void AssertNear(int x, int y, (int R, int G, int B) expected, string what, int tolerance = 8)
    {
        var p = this[x, y];
        // The bound is inclusive and alpha is not compared: with tolerance 8, an expected 100
        // accepts 92 to 108.
        bool near = Math.Abs(expected.R - p.R) <= tolerance && Math.Abs(expected.G - p.G) <= tolerance && Math.Abs(expected.B - p.B) <= tolerance;
        if (!near)
        {
            throw new PixelMismatchException($"{what} at ({x}, {y}): expected about {expected}, was {p}");
        }
    }

    /// <summary>How many pixels of the rectangle at (x0, y0), w by h, <paramref name="match"/> accepts.</summary>
    public int Count(int x0, int y0, int w, int h, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                if (match(this[x, y]))
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>How many distinct colours the picture holds (a blank one has 1).</summary>
    public int DistinctColours()
    {
        var set = new HashSet<uint>();
        for (int i = 0; i < _rgba.Length; i += 4)
        {
            // The four bytes form one key, so pixels that differ only in alpha count as two
            // colours.
            set.Add(BinaryPrimitives.ReadUInt32LittleEndian(_rgba.AsSpan(i)));
        }

        return set.Count;
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        // The chunks begin after the 8-byte PNG signature.
        int pos = 8;
        int width = 0, height = 0, colourType = 0, bitDepth = 0;
        // The image data may be split over several IDAT chunks that form one zlib stream, so they
        // are joined before inflating.
        using var idat = new MemoryStream();
        while (pos < data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var chunk = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(chunk);
                height = BinaryPrimitives.ReadInt32BigEndian(chunk[4..]);
                bitDepth = chunk[8];
                colourType = chunk[9];
                if (chunk[12] != 0)
                {
                    throw new NotSupportedException("interlaced PNG");
                }
            }
            else if (type == "IDAT")
            {
                idat.Write(chunk);
            }

            // The 12 bytes are the length, type and checksum around the data: the 13-byte IHDR at
            // 8 puts the next chunk at 33.
            pos += 12 + len;
        }

        // Colour type 2 is RGB and 6 is RGBA; palette and grey pictures are refused.
        if (bitDepth != 8 || (colourType != 2 && colourType != 6))
        {
            throw new NotSupportedException($"PNG of bit depth {bitDepth}, colour type {colourType}");
        }

        int bpp = colourType == 6 ? 4 : 3;
        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        // Each inflated row is one filter byte plus stride bytes, so an RGB picture 10 wide has
        // rows 31 bytes apart.
        int stride = width * bpp;
        // Starts as zeros, which is what the filters take as the row above the first one.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int filter = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // a is the same channel one pixel to the left, b the one above, c the one above
                // left. cur is decoded in place, so a is already unfiltered; left of the row's
                // edge, a and c are 0.
                int a = i >= bpp ? cur[i - bpp] : 0;
                int b = prev[i];
                int c = i >= bpp ? prev[i - bpp] : 0;
                // The cast keeps sums modulo 256, as the filters require: 200 + 100 gives 44. The
                // average is taken in int, so a + b does not wrap before it is halved.
                cur[i] = filter switch
                {
                    0 => cur[i],
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + (a + b) / 2),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"PNG filter {filter}"),
                };
            }

            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = cur[x * bpp];
                rgba[o + 1] = cur[x * bpp + 1];
                rgba[o + 2] = cur[x * bpp + 2];
                rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }

            (prev, cur) = (cur, prev);
        }

        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b; another tie order
    /// would decode wrong bytes. For a = 50, b = 60, c = 50 the target is 60, so b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

/// <summary>A pixel of a screenshot is not the colour a test expected.</summary>
public sealed class PixelMismatchException : Exception
{
    public PixelMismatchException()
    {
    }

    public PixelMismatchException(string message)
        : base(message)
    {
    }

    public PixelMismatchException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
