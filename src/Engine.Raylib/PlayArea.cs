using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>A rectangle of window pixels, origin top left as the window counts them.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// The game's portrait play area inside the window: the largest 9:16 rectangle that fits, centred, with bars in
/// the game's background colour beside it (a landscape window) or above and below it (a tall one). The 3D view,
/// the canvas and the overlays draw into a texture of its size, shown 1:1 in the middle of the window; a window
/// of exactly that shape draws straight to the screen. <see cref="Engine.Platform.Screen"/> is the play area's
/// size, and pointer positions are mapped into it.
/// </summary>
internal static class PlayArea
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    /// <summary>The colour of the bars: the game's darkest background.</summary>
    public static readonly Raylib_cs.Color BarColor = new(0x0E, 0x0B, 0x1E, 0xFF);

    private static RenderTexture2D s_target;
    private static bool s_began;

    /// <summary>The play area in the window of the current frame.</summary>
    public static PixelRect Area { get; private set; } = new(0, 0, 540, 960);

    /// <summary>Whether the frame goes through the play area's texture (the window is not the play area's shape).</summary>
    public static bool Boxed { get; private set; }

    /// <summary>The largest 9:16 rectangle inside a window of this size, centred (at least 1x1).</summary>
    public static PixelRect Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int width = windowWidth;
        int height = (int)((long)width * AspectHeight / AspectWidth);
        if (height > windowHeight)
        {
            height = windowHeight;
            width = (int)((long)height * AspectWidth / AspectHeight);
        }

        // A window within a pixel of the shape is taken whole rather than framed by a one-pixel bar.
        if (windowWidth - width <= 1 && windowHeight - height <= 1)
        {
            return new PixelRect(0, 0, windowWidth, windowHeight);
        }

        width = Math.Max(1, width);
        height = Math.Max(1, height);
        return new PixelRect((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>
    /// A window position (origin top left, y down) as a screen position of the play area (origin bottom left,
    /// y up). Points on the bars fall outside the play area's rectangle.
    /// </summary>
    public static Vector2 WindowToScreen(PixelRect area, Vector2 windowPoint)
        => new(windowPoint.X - area.X, area.Height - (windowPoint.Y - area.Y));

    /// <summary>Works out the play area for this frame's window size.</summary>
    public static void Update(int windowWidth, int windowHeight)
    {
        Area = Fit(windowWidth, windowHeight);
        Boxed = Area.Width != windowWidth || Area.Height != windowHeight;
    }

    /// <summary>Starts drawing into the play area (a no-op when the window is the play area).</summary>
    public static void Begin()
    {
        if (!Boxed || s_began)
        {
            return;
        }

        if (s_target.Id == 0 || s_target.Texture.Width != Area.Width || s_target.Texture.Height != Area.Height)
        {
            Unload();
            s_target = Raylib.LoadRenderTexture(Area.Width, Area.Height);
            Raylib.SetTextureFilter(s_target.Texture, TextureFilter.Point);
        }

        Raylib.BeginTextureMode(s_target);
        s_began = true;
    }

    /// <summary>Ends drawing into the play area.</summary>
    public static void End()
    {
        if (s_began)
        {
            Raylib.EndTextureMode();
            s_began = false;
        }
    }

    /// <summary>Shows the play area's picture in the middle of the window with the bars around it.</summary>
    public static void Present()
    {
        End();
        if (!Boxed || s_target.Id == 0)
        {
            return;
        }

        Raylib.ClearBackground(BarColor);

        // Render textures are stored bottom row first: the source is flipped.
        var source = new Rectangle(0, 0, s_target.Texture.Width, -s_target.Texture.Height);
        var dest = new Rectangle(Area.X, Area.Y, Area.Width, Area.Height);
        Raylib.DrawTexturePro(s_target.Texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    public static void Unload()
    {
        if (s_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(s_target);
            s_target = default;
        }
    }
}
