using Engine.Data;

namespace Engine.Rendering;

/// <summary>A picture read from an image file under assets/ (PNG), drawn by the window backend.</summary>
public class Texture : IAsset
{
    public Texture(string assetPath, int width, int height)
    {
        AssetPath = assetPath;
        Width = width;
        Height = height;
    }

    public string AssetPath { get; }

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    /// <summary>Registers the loader for image files; the window backend reads the pixels.</summary>
    internal static void RegisterLoader()
    {
        AssetDatabase.RegisterLoader(".png", r =>
        {
            var (width, height) = ImageSize.ReadPng(r.FullPath);
            return new Texture(r.AssetPath, width, height);
        });
    }
}

/// <summary>
/// A texture a camera draws into (the 3D previews shown inside the UI). Made in code, or authored as
/// "textures/x.rendertexture.json" {"version": 1, "width": 512, "height": 512} so that a camera and a UI image can
/// name the same one.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height)
        : this(string.Empty, width, height)
    {
    }

    private RenderTexture(string assetPath, int width, int height)
        : base(assetPath, Math.Max(1, width), Math.Max(1, height))
    {
    }

    internal static void RegisterRenderTextureLoader()
    {
        AssetDatabase.RegisterLoader(".rendertexture.json", r =>
        {
            using var doc = AssetDatabase.ReadJson(r.AssetPath);
            int Size(string name)
            {
                if (!doc.RootElement.TryGetProperty(name, out var v) || v.ValueKind != System.Text.Json.JsonValueKind.Number || !v.TryGetInt32(out int n) || n < 1 || n > 8192)
                {
                    throw new DataException(r.AssetPath, null, name, "needs a whole number of pixels from 1 to 8192");
                }

                return n;
            }

            return new RenderTexture(r.AssetPath, Size("width"), Size("height"));
        });
    }

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

/// <summary>A TrueType font under assets/fonts.</summary>
public sealed class Font(string assetPath) : IAsset
{
    /// <summary>The font every label uses unless it names another.</summary>
    public const string DefaultPath = "fonts/DejaVuSans.ttf";

    public string AssetPath { get; } = assetPath;

    internal static void RegisterLoader() => AssetDatabase.RegisterLoader(".ttf", r => new Font(r.AssetPath));
}

internal static class ImageSize
{
    /// <summary>Reads width and height from a PNG header without decoding the picture.</summary>
    public static (int Width, int Height) ReadPng(string path)
    {
        Span<byte> header = stackalloc byte[24];
        using (var f = File.OpenRead(path))
        {
            if (f.Read(header) != 24 || header[1] != (byte)'P' || header[2] != (byte)'N' || header[3] != (byte)'G')
            {
                throw new DataException(path, null, null, "is not a PNG file");
            }
        }

        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[16..]), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[20..]));
    }
}
