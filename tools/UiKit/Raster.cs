/*
 * Turns distance functions into pixels and pixels into PNG bytes. Bitmap.Fill samples a Shape at
 * each pixel, converts the distance to coverage and blends the Paint's colour into a float buffer.
 * That buffer holds colour premultiplied by alpha, while Rgba and the exported bytes are straight,
 * so Blend multiplies and ToRgba8 divides. Png.Encode then wraps those bytes in the chunks a PNG
 * needs.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace UiKit;

/// <summary>A signed distance in pixels at a point (negative inside), y down as images are stored.</summary>
public delegate float Shape(float x, float y);

/// <summary>A colour at a point of the picture.</summary>
public delegate Rgba Paint(float x, float y);

/// <summary>A straight (not premultiplied) colour, channels 0-1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Hex(string hex)
    {
        // Reads two hex digits as one channel: "3A" is 58, giving 58 / 255, about 0.227.
        static float C(string h, int i) => Convert.ToInt32(h.Substring(i, 2), 16) / 255f;
        var h = hex.TrimStart('#');
        // Fewer than six digits makes Substring throw; a lone seventh digit is ignored.
        return new Rgba(C(h, 0), C(h, 2), C(h, 4), h.Length >= 8 ? C(h, 6) : 1f);
    }

    public Rgba WithAlpha(float a) => this with { A = a };

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Lets a plain colour be passed wherever a Paint is expected, as the same colour at every
    /// point.
    /// </summary>
    public static implicit operator Paint(Rgba c) => (_, _) => c;
}

/// <summary>An RGBA picture drawn from shapes: anti-aliased by distance, composited source-over.</summary>
public sealed class Bitmap
{
    /// <summary>
    /// Four floats per pixel, row by row from the top, starting fully transparent.
    /// </summary>
    private readonly float[] _px;

    public Bitmap(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Covers <paramref name="shape"/> with <paramref name="paint"/>; <paramref name="softness"/> widens the edge
    /// (1 is a crisp anti-aliased edge, more blurs it for shadows and glows).
    /// </summary>
    public void Fill(Shape shape, Paint paint, float opacity = 1f, float softness = 1f)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                // Samples at the pixel's centre, not its corner.
                float px = x + 0.5f, py = y + 0.5f;
                float d = shape(px, py);
                // A crisp edge is one pixel wide: distance -0.5 covers fully, 0 covers half, 0.5
                // not at all. With softness 6 the fade runs from -6 to 6, so distance 3 still
                // covers about 0.16.
                float cover = softness <= 1f ? Math.Clamp(0.5f - d, 0f, 1f) : 1f - SmoothStep(-softness, softness, d);
                if (cover <= 0f)
                {
                    continue;
                }

                var c = paint(px, py);
                Blend(x, y, c, cover * opacity);
            }
        }
    }

    private void Blend(int x, int y, Rgba c, float coverage)
    {
        int i = (y * Width + x) * 4;
        float a = c.A * coverage;
        float keep = 1f - a;
        _px[i] = c.R * a + _px[i] * keep;
        _px[i + 1] = c.G * a + _px[i + 1] * keep;
        _px[i + 2] = c.B * a + _px[i + 2] * keep;
        _px[i + 3] = a + _px[i + 3] * keep;
    }

    /// <summary>Draws <paramref name="src"/> over this picture with its top left corner at (x, y).</summary>
    public void Draw(Bitmap src, int x, int y)
    {
        for (int sy = 0; sy < src.Height; sy++)
        {
            for (int sx = 0; sx < src.Width; sx++)
            {
                int dx = x + sx, dy = y + sy;
                // A negative coordinate cast to uint becomes huge, so one comparison per axis
                // clips both sides.
                if ((uint)dx >= (uint)Width || (uint)dy >= (uint)Height)
                {
                    continue;
                }

                int i = (sy * src.Width + sx) * 4, j = (dy * Width + dx) * 4;
                // Source pixels are already premultiplied, so they are added without multiplying
                // by alpha again.
                float keep = 1f - src._px[i + 3];
                for (int k = 0; k < 4; k++)
                {
                    _px[j + k] = src._px[i + k] + _px[j + k] * keep;
                }
            }
        }
    }

    /// <summary>The picture as straight 8-bit RGBA, top row first.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < _px.Length; i += 4)
        {
            float a = _px[i + 3];
            // Skipping empty pixels avoids dividing by zero and leaves their four bytes at 0.
            if (a <= 0f)
            {
                continue;
            }

            for (int k = 0; k < 3; k++)
            {
                bytes[i + k] = ToByte(_px[i + k] / a);
            }

            bytes[i + 3] = ToByte(a);
        }

        return bytes;
    }

    /// <summary>
    /// Adding 0.5 before truncating rounds to nearest: 0.5 becomes 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public static float SmoothStep(float e0, float e1, float x)
    {
        // Needs e0 and e1 to differ; Fill only calls it with softness above 1.
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}

/// <summary>Writes 8-bit RGBA PNG files.</summary>
public static class Png
{
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel, then colour type 6, RGBA; the three bytes left at 0 select the
        // standard compression and filtering, without interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(ms, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // Must be disposed before raw is read, since closing it writes the last compressed
            // data and checksum; leaveOpen keeps raw usable.
            using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                for (int y = 0; y < height; y++)
                {
                    // Each row starts with its filter type, 0 for unfiltered.
                    z.WriteByte(0);
                    z.Write(rgba, y * width * 4, width * 4);
                }
            }

            Chunk(ms, "IDAT", raw.ToArray());
        }

        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc(typeBytes, 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    /// <summary>
    /// Bitwise CRC-32 step without the initial value or final inversion, so Chunk can carry one
    /// running value across two arrays.
    /// </summary>
    private static uint Crc(byte[] data, uint crc)
    {
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return crc;
    }
}
