using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The GPU side of textures and fonts: loaded on first use, kept until the window closes. Every module that
/// draws a texture or text asks here, so each file is uploaded once.
/// </summary>
internal static class RaylibResources
{
    private static readonly Dictionary<Rendering.Texture, Texture2D> s_textures = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<Rendering.RenderTexture, RenderTexture2D> s_targets = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<(string Path, int Size), Raylib_cs.Font> s_fonts = new();
    private static readonly List<Action> s_unloaders = new();

    /// <summary>Runs <paramref name="unload"/> when everything is freed (for GPU objects other modules own).</summary>
    public static void OnUnload(Action unload) => s_unloaders.Add(unload);

    /// <summary>The GPU texture of <paramref name="texture"/> (for a render texture, its colour buffer).</summary>
    public static Texture2D GetTexture(Rendering.Texture texture)
    {
        if (texture is Rendering.RenderTexture rt)
        {
            return GetRenderTarget(rt).Texture;
        }

        if (!s_textures.TryGetValue(texture, out var t))
        {
            t = Raylib.LoadTexture(Data.AssetDatabase.FullPath(texture.AssetPath));
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            s_textures[texture] = t;
        }

        return t;
    }

    /// <summary>The GPU target of a render texture, remade when its size changed.</summary>
    public static RenderTexture2D GetRenderTarget(Rendering.RenderTexture texture)
    {
        if (s_targets.TryGetValue(texture, out var rt) && rt.Texture.Width == texture.Width && rt.Texture.Height == texture.Height)
        {
            return rt;
        }

        if (rt.Id != 0)
        {
            Raylib.UnloadRenderTexture(rt);
        }

        rt = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        s_targets[texture] = rt;
        return rt;
    }

    /// <summary>The font at a pixel size (rasterised once per size); the default font when none is given.</summary>
    public static Raylib_cs.Font GetFont(Rendering.Font? font, int pixelSize)
    {
        var path = font?.AssetPath ?? Rendering.Font.DefaultPath;
        pixelSize = Math.Clamp(pixelSize, 6, 256);
        if (!s_fonts.TryGetValue((path, pixelSize), out var f))
        {
            f = Raylib.LoadFontEx(Data.AssetDatabase.FullPath(path), pixelSize, null!, 0);
            if (!Raylib.IsFontValid(f))
            {
                Log.Warning($"[Window] the font {path} could not load; using the built-in font.");
                f = Raylib.GetFontDefault();
            }
            else
            {
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            }

            s_fonts[(path, pixelSize)] = f;
        }

        return f;
    }

    /// <summary>Frees everything; called when the window closes.</summary>
    public static void UnloadAll()
    {
        foreach (var unload in s_unloaders)
        {
            unload();
        }

        s_unloaders.Clear();
        foreach (var t in s_textures.Values)
        {
            Raylib.UnloadTexture(t);
        }

        foreach (var t in s_targets.Values)
        {
            Raylib.UnloadRenderTexture(t);
        }

        foreach (var f in s_fonts.Values)
        {
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.UnloadFont(f);
            }
        }

        s_textures.Clear();
        s_targets.Clear();
        s_fonts.Clear();
    }
}
