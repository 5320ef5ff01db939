using System.Buffers.Binary;
using System.Collections.Concurrent;
using Engine.Data;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// Advance widths and vertical metrics of a TrueType font, read from its tables (head, hhea, hmtx, cmap), so text
/// is measured and laid out the same with or without a window. Sizes are the font's pixel height: the distance
/// from the ascender to the descender, as the window backend rasterises it. Kerning is not applied.
/// </summary>
public sealed class FontMetrics
{
    private static readonly ConcurrentDictionary<string, FontMetrics> s_cache = new(StringComparer.Ordinal);
    private readonly float[] _advances;
    private readonly float _fallbackAdvance;

    private FontMetrics(float[] advances, float ascent, float descent, float lineGap, float fallback)
    {
        _advances = advances;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        _fallbackAdvance = fallback;
    }

    /// <summary>Ascender as a share of the pixel height.</summary>
    public float Ascent { get; }

    /// <summary>Descender (negative) as a share of the pixel height.</summary>
    public float Descent { get; }

    /// <summary>Extra gap between lines as a share of the pixel height.</summary>
    public float LineGap { get; }

    /// <summary>The metrics of a font (the default font when null); read once per file.</summary>
    public static FontMetrics For(Font? font)
    {
        var path = font?.AssetPath ?? Font.DefaultPath;
        var m = s_cache.GetOrAdd(path, static p => Load(AssetDatabase.FullPath(p)));
        if (m._fallback is null && path != Font.DefaultPath)
        {
            // Characters a font lacks are drawn from the default font, so they are measured from it too.
            m._fallback = For(null);
        }

        return m;
    }

    private FontMetrics? _fallback;

    /// <summary>Whether the font itself has a glyph for the character.</summary>
    public bool HasGlyph(int codepoint) => (uint)codepoint < (uint)_advances.Length && _advances[codepoint] >= 0f;

    /// <summary>Advance of a character at pixel height 1 (from the fallback font when this one lacks it).</summary>
    public float Advance(int codepoint)
    {
        if ((uint)codepoint < (uint)_advances.Length)
        {
            float a = _advances[codepoint];
            if (a >= 0f)
            {
                return a;
            }
        }

        return _fallback is not null && _fallback.HasGlyph(codepoint) ? _fallback.Advance(codepoint) : _fallbackAdvance;
    }

    public static FontMetrics Load(string path)
    {
        var data = File.ReadAllBytes(path);
        try
        {
            return Parse(data);
        }
        catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentOutOfRangeException or InvalidDataException)
        {
            throw new DataException(path, null, null, $"is not a TrueType font this engine can read ({ex.Message})");
        }
    }

    internal static FontMetrics Parse(ReadOnlySpan<byte> d)
    {
        int numTables = U16(d, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            var tag = d.Slice(rec, 4);
            int offset = (int)U32(d, rec + 8);
            if (tag.SequenceEqual("head"u8))
            {
                head = offset;
            }
            else if (tag.SequenceEqual("hhea"u8))
            {
                hhea = offset;
            }
            else if (tag.SequenceEqual("hmtx"u8))
            {
                hmtx = offset;
            }
            else if (tag.SequenceEqual("cmap"u8))
            {
                cmap = offset;
            }
        }

        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
        {
            throw new InvalidDataException("a head, hhea, hmtx or cmap table is missing");
        }

        float ascender = S16(d, hhea + 4);
        float descender = S16(d, hhea + 6);
        float lineGap = S16(d, hhea + 8);
        int numHMetrics = U16(d, hhea + 34);
        float height = ascender - descender;
        if (height <= 0f || numHMetrics == 0)
        {
            throw new InvalidDataException("the vertical metrics are empty");
        }

        var advances = new float[0x10000];
        Array.Fill(advances, -1f);
        int sub = FindUnicodeSubtable(d, cmap);
        if (sub < 0)
        {
            throw new InvalidDataException("no Unicode character map of format 4");
        }

        int segX2 = U16(d, sub + 6);
        int ends = sub + 14;
        int starts = ends + segX2 + 2;
        int deltas = starts + segX2;
        int rangeOffsets = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + s * 2);
            int start = U16(d, starts + s * 2);
            int delta = S16(d, deltas + s * 2);
            int ro = U16(d, rangeOffsets + s * 2);
            for (int c = start; c <= end && c < 0xFFFF; c++)
            {
                int glyph;
                if (ro == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    int at = rangeOffsets + s * 2 + ro + (c - start) * 2;
                    glyph = U16(d, at);
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph == 0)
                {
                    continue;
                }

                int metric = Math.Min(glyph, numHMetrics - 1);
                advances[c] = U16(d, hmtx + metric * 4) / height;
            }
        }

        float fallback = advances['?'] >= 0f ? advances['?'] : 0.5f;
        return new FontMetrics(advances, ascender / height, descender / height, lineGap / height, fallback);
    }

    private static int FindUnicodeSubtable(ReadOnlySpan<byte> d, int cmap)
    {
        int count = U16(d, cmap + 2);
        int found = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec);
            int encoding = U16(d, rec + 2);
            int offset = cmap + (int)U32(d, rec + 4);
            if (U16(d, offset) != 4)
            {
                continue;
            }

            if (platform == 3 && encoding == 1)
            {
                return offset;
            }

            if (platform == 0)
            {
                found = offset;
            }
        }

        return found;
    }

    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));

    private static int S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
