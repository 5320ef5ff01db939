using Engine.Ui;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// One signed-distance-field atlas per font, drawn at any size, angle and scale by the UI shader (which also
/// draws outlines from it). Each glyph's field is worked out from its coverage bitmap at twice the base size (an
/// exact Euclidean distance transform), so it reaches <see cref="Spread"/> pixels each way: outlines up to about
/// 15% of the font size. It holds a broad set of characters: Latin-1, Latin Extended-A, general punctuation,
/// currency, arrows, common mathematical signs and a few symbols; those the font lacks come from the default
/// font (DejaVu Sans). A character outside that set that either font has is drawn as "?" at first and added
/// when the atlas is made again, before the next frame draws. Characters in neither font stay "?".
/// </summary>
internal sealed unsafe class UiFontAtlas
{
    /// <summary>The pixel height the distance field is made at.</summary>
    public const int BaseSize = 48;

    /// <summary>How far (pixels at <see cref="BaseSize"/>) the distance field reaches on each side of an edge.</summary>
    public const int Spread = 8;

    /// <summary>The change of the 0-1 field value per pixel of distance at <see cref="BaseSize"/>.</summary>
    public const float DistancePerPixel = 0.5f / Spread;

    /// <summary>Glyphs are rasterised this many times larger, and their field averaged down.</summary>
    private const int Supersample = 2;

    private const int Padding = 1;

    private static readonly Dictionary<string, UiFontAtlas> s_atlases = new(StringComparer.Ordinal);

    private static readonly (int First, int Last)[] s_ranges =
    [
        (0x20, 0x7E), (0xA0, 0x17F), (0x2010, 0x2027), (0x2030, 0x203A), (0x20A0, 0x20BF), (0x2116, 0x2116), (0x2122, 0x2122),
        (0x2190, 0x2195), (0x2212, 0x2212), (0x2215, 0x2215), (0x221E, 0x221E), (0x2248, 0x2248), (0x2260, 0x2260), (0x2264, 0x2265),
        (0x25B2, 0x25BC), (0x25CF, 0x25CF), (0x2605, 0x2606), (0x2665, 0x2665), (0x2713, 0x2716),
    ];

    private readonly short[] _index = new short[0x10000];
    private readonly Glyph[] _glyphs;
    private readonly string _path;
    private readonly HashSet<int> _extra;
    private readonly FontMetrics _metrics;
    private readonly FontMetrics? _fallback;
    private bool _missing;

    private UiFontAtlas(string path, Texture2D texture, Glyph[] glyphs, HashSet<int> extra, FontMetrics metrics, FontMetrics? fallback)
    {
        _path = path;
        Texture = texture;
        _glyphs = glyphs;
        _extra = extra;
        _metrics = metrics;
        _fallback = fallback;
        Array.Fill(_index, (short)-1);
        for (int i = 0; i < glyphs.Length; i++)
        {
            _index[glyphs[i].Codepoint] = (short)i;
        }
    }

    public Texture2D Texture { get; }

    /// <summary>A glyph's quad in font-size units from the top left of its line box (y down) and its atlas region (0-1, v down).</summary>
    public readonly record struct Glyph(int Codepoint, float X, float Y, float Width, float Height, float U, float V, float UWidth, float VHeight);

    /// <summary>The glyph of a character, or of "?" when the atlas has none.</summary>
    public ref readonly Glyph Get(int codepoint)
    {
        int i = (uint)codepoint < 0x10000u ? _index[codepoint] : -1;
        if (i < 0)
        {
            if ((uint)codepoint < 0x10000u && (_metrics.HasGlyph(codepoint) || _fallback?.HasGlyph(codepoint) == true) && _extra.Add(codepoint))
            {
                _missing = true;
            }

            i = Math.Max(0, (int)_index['?']);
        }

        return ref _glyphs[i];
    }

    /// <summary>Makes again the atlases that were asked for characters they lack (with those characters).</summary>
    public static void AddMissing()
    {
        foreach (var atlas in s_atlases.Values)
        {
            if (atlas._missing)
            {
                s_rebuild.Add(atlas);
            }
        }

        foreach (var old in s_rebuild)
        {
            Raylib.UnloadTexture(old.Texture);
            s_atlases[old._path] = Build(old._path, old._extra);
        }

        s_rebuild.Clear();
    }

    private static readonly List<UiFontAtlas> s_rebuild = new();

    /// <summary>The atlas of a font (the default font when null), made at first use.</summary>
    public static UiFontAtlas For(Rendering.Font? font)
    {
        var path = font?.AssetPath ?? Rendering.Font.DefaultPath;
        if (!s_atlases.TryGetValue(path, out var atlas))
        {
            atlas = Build(path, new HashSet<int>());
            s_atlases[path] = atlas;
        }

        return atlas;
    }

    public static void UnloadAll()
    {
        foreach (var a in s_atlases.Values)
        {
            Raylib.UnloadTexture(a.Texture);
        }

        s_atlases.Clear();
    }

    private static UiFontAtlas Build(string path, HashSet<int> extra)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var metrics = FontMetrics.Load(Data.AssetDatabase.FullPath(path));
        var fallback = path == Rendering.Font.DefaultPath ? null : FontMetrics.For(null);
        var own = new List<int>();
        var borrowed = new List<int>();
        void Take(int c)
        {
            if (metrics.HasGlyph(c))
            {
                own.Add(c);
            }
            else if (fallback is not null && fallback.HasGlyph(c))
            {
                borrowed.Add(c);
            }
        }

        foreach (var (first, last) in s_ranges)
        {
            for (int c = first; c <= last; c++)
            {
                Take(c);
            }
        }

        foreach (int c in extra)
        {
            Take(c);
        }

        var primary = LoadGlyphs(path, own);
        var secondary = borrowed.Count > 0 ? LoadGlyphs(Rendering.Font.DefaultPath, borrowed) : default;
        int count = primary.Count + secondary.Count;
        var all = new GlyphInfo[count];
        for (int i = 0; i < primary.Count; i++)
        {
            all[i] = primary.Glyphs[i];
        }

        for (int i = 0; i < secondary.Count; i++)
        {
            all[primary.Count + i] = secondary.Glyphs[i];
        }

        Rectangle* recs = null;
        Raylib_cs.Image image;
        fixed (GlyphInfo* p = all)
        {
            image = Raylib.GenImageFontAtlas(p, &recs, count, BaseSize, Padding, 0);
        }

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        float w = image.Width;
        float h = image.Height;
        var glyphs = new Glyph[count];
        for (int i = 0; i < count; i++)
        {
            var g = all[i];
            var r = recs[i];
            glyphs[i] = new Glyph(
                g.Value,
                (g.OffsetX - Padding) / (float)BaseSize,
                (g.OffsetY - Padding) / (float)BaseSize,
                (r.Width + 2 * Padding) / BaseSize,
                (r.Height + 2 * Padding) / BaseSize,
                (r.X - Padding) / w,
                (r.Y - Padding) / h,
                (r.Width + 2 * Padding) / w,
                (r.Height + 2 * Padding) / h);
        }

        Raylib.MemFree(recs);
        Raylib.UnloadImage(image);
        primary.Free();
        secondary.Free();
        Log.Info($"[Window] font atlas for {path}: {count} characters ({borrowed.Count} from the default font), {texture.Width}x{texture.Height}, {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms");
        return new UiFontAtlas(path, texture, glyphs, extra, metrics, fallback);
    }

    private static Loaded LoadGlyphs(string path, List<int> codepoints)
    {
        var data = File.ReadAllBytes(Data.AssetDatabase.FullPath(path));
        var cps = codepoints.ToArray();
        fixed (byte* d = data)
        fixed (int* c = cps)
        {
            var glyphs = Raylib.LoadFontData(d, data.Length, BaseSize * Supersample, c, cps.Length, FontType.Default);
            if (glyphs is null)
            {
                return default;
            }

            // Each glyph's field is independent of the others (and malloc is thread-safe): spread over the cores.
            var all = glyphs;
            Parallel.For(0, cps.Length, i => ToDistanceField(ref all[i]));

            return new Loaded(glyphs, cps.Length);
        }
    }

    /// <summary>
    /// Replaces a glyph's coverage bitmap (at <see cref="Supersample"/> times the base size) by its signed distance
    /// field at the base size: 0.5 on the outline, rising inwards and falling outwards by
    /// <see cref="DistancePerPixel"/> a pixel, padded by <see cref="Spread"/> pixels all round.
    /// </summary>
    private static void ToDistanceField(ref GlyphInfo glyph)
    {
        var img = glyph.Image;
        int sw = img.Data is null ? 0 : img.Width;
        int sh = img.Data is null ? 0 : img.Height;
        int pad = Spread * Supersample;
        int w = (sw + 2 * pad + Supersample - 1) / Supersample * Supersample;
        int h = (sh + 2 * pad + Supersample - 1) / Supersample * Supersample;
        var inside = new float[w * h];
        var outside = new float[w * h];
        var coverage = new float[w * h];
        var src = (byte*)img.Data;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int sx = x - pad, sy = y - pad;
                float cov = sx >= 0 && sy >= 0 && sx < sw && sy < sh ? src[sy * sw + sx] / 255f : 0f;
                coverage[y * w + x] = cov;
                inside[y * w + x] = cov >= 0.5f ? 0f : 1e20f;
                outside[y * w + x] = cov < 0.5f ? 0f : 1e20f;
            }
        }

        Transform2D(inside, w, h);
        Transform2D(outside, w, h);
        int bw = w / Supersample, bh = h / Supersample;
        var field = (byte*)Raylib.MemAlloc((uint)Math.Max(1, bw * bh));
        for (int y = 0; y < bh; y++)
        {
            for (int x = 0; x < bw; x++)
            {
                float sum = 0f;
                for (int j = 0; j < Supersample; j++)
                {
                    for (int i = 0; i < Supersample; i++)
                    {
                        int k = (y * Supersample + j) * w + x * Supersample + i;

                        // Distance to the edge, which lies half a pixel beyond the last pixel on its side; on the
                        // edge itself the pixel's coverage places it more finely.
                        float c = coverage[k];
                        float d = c >= 0.5f ? MathF.Sqrt(outside[k]) - 0.5f : 0.5f - MathF.Sqrt(inside[k]);
                        if (c > 0f && c < 1f)
                        {
                            d = c - 0.5f;
                        }

                        sum += d;
                    }
                }

                float dist = sum / (Supersample * Supersample) / Supersample; // in base pixels, inside positive
                field[y * bw + x] = (byte)Math.Clamp((int)MathF.Round((0.5f + dist * DistancePerPixel) * 255f), 0, 255);
            }
        }

        if (img.Data is not null)
        {
            Raylib.MemFree(img.Data);
        }

        glyph.Image = new Raylib_cs.Image { Data = field, Width = bw, Height = bh, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        glyph.OffsetX = (int)MathF.Floor((glyph.OffsetX - pad) / (float)Supersample);
        glyph.OffsetY = (int)MathF.Floor((glyph.OffsetY - pad) / (float)Supersample);
        glyph.AdvanceX /= Supersample;
    }

    /// <summary>Squared Euclidean distance transform of a grid (0 at features, huge elsewhere), in place.</summary>
    private static void Transform2D(float[] grid, int w, int h)
    {
        int n = Math.Max(w, h);
        var f = new float[n];
        var d = new float[n];
        var v = new int[n];
        var z = new float[n + 1];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                f[y] = grid[y * w + x];
            }

            Transform1D(f, d, v, z, h);
            for (int y = 0; y < h; y++)
            {
                grid[y * w + x] = d[y];
            }
        }

        for (int y = 0; y < h; y++)
        {
            Array.Copy(grid, y * w, f, 0, w);
            Transform1D(f, d, v, z, w);
            Array.Copy(d, 0, grid, y * w, w);
        }
    }

    /// <summary>The lower envelope of parabolas (Felzenszwalb and Huttenlocher).</summary>
    private static void Transform1D(float[] f, float[] d, int[] v, float[] z, int n)
    {
        int k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            float s = Intersection(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Intersection(f, q, v[k]);
            }

            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }

        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q)
            {
                k++;
            }

            float dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
    }

    private static float Intersection(float[] f, int q, int p) => ((f[q] + q * q) - (f[p] + p * p)) / (2f * (q - p));

    private readonly struct Loaded(GlyphInfo* glyphs, int count)
    {
        public GlyphInfo* Glyphs => glyphs;

        public int Count => count;

        public void Free()
        {
            if (Glyphs is not null)
            {
                Raylib.UnloadFontData(Glyphs, Count);
            }
        }
    }
}
