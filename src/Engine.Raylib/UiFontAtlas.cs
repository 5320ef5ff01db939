using Engine.Ui;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// One signed-distance-field atlas per font, drawn at any size, angle and scale by the UI shader (which also
/// draws outlines from it). It holds a broad set of characters: Latin-1, Latin Extended-A, general punctuation,
/// currency, arrows, common mathematical signs and a few symbols; those the font lacks come from the default
/// font (DejaVu Sans). Characters in neither are drawn as "?".
/// </summary>
internal sealed unsafe class UiFontAtlas
{
    /// <summary>The pixel height the distance field is made at.</summary>
    public const int BaseSize = 48;

    /// <summary>Atlas pixels of distance per unit of the shader's 0-1 distance value (raylib's field: 64 per pixel out of 255).</summary>
    public const float DistancePerPixel = 64f / 255f;

    private const int Padding = 2;

    private static readonly Dictionary<string, UiFontAtlas> s_atlases = new(StringComparer.Ordinal);

    private static readonly (int First, int Last)[] s_ranges =
    [
        (0x20, 0x7E), (0xA0, 0x17F), (0x2010, 0x2027), (0x2030, 0x203A), (0x20A0, 0x20BF), (0x2116, 0x2116), (0x2122, 0x2122),
        (0x2190, 0x2195), (0x2212, 0x2212), (0x2215, 0x2215), (0x221E, 0x221E), (0x2248, 0x2248), (0x2260, 0x2260), (0x2264, 0x2265),
        (0x25B2, 0x25BC), (0x25CF, 0x25CF), (0x2605, 0x2606), (0x2665, 0x2665), (0x2713, 0x2716),
    ];

    private readonly short[] _index = new short[0x10000];
    private readonly Glyph[] _glyphs;

    private UiFontAtlas(Texture2D texture, Glyph[] glyphs)
    {
        Texture = texture;
        _glyphs = glyphs;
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
            i = Math.Max(0, (int)_index['?']);
        }

        return ref _glyphs[i];
    }

    /// <summary>The atlas of a font (the default font when null), made at first use.</summary>
    public static UiFontAtlas For(Rendering.Font? font)
    {
        var path = font?.AssetPath ?? Rendering.Font.DefaultPath;
        if (!s_atlases.TryGetValue(path, out var atlas))
        {
            atlas = Build(path);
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

    private static UiFontAtlas Build(string path)
    {
        var metrics = FontMetrics.Load(Data.AssetDatabase.FullPath(path));
        var fallback = path == Rendering.Font.DefaultPath ? null : FontMetrics.For(null);
        var own = new List<int>();
        var borrowed = new List<int>();
        foreach (var (first, last) in s_ranges)
        {
            for (int c = first; c <= last; c++)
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
        Log.Info($"[Window] font atlas for {path}: {count} characters ({borrowed.Count} from the default font), {texture.Width}x{texture.Height}");
        return new UiFontAtlas(texture, glyphs);
    }

    private static Loaded LoadGlyphs(string path, List<int> codepoints)
    {
        var data = File.ReadAllBytes(Data.AssetDatabase.FullPath(path));
        var cps = codepoints.ToArray();
        fixed (byte* d = data)
        fixed (int* c = cps)
        {
            var glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, c, cps.Length, FontType.Sdf);
            return new Loaded(glyphs, glyphs is null ? 0 : cps.Length);
        }
    }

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
