namespace Engine.Platform;

/// <summary>
/// The screen the game draws to, in pixels with the origin at the bottom left (y up), as the game's
/// screen-space code expects. The window backend keeps it the size of the portrait play area inside the window;
/// headless it is a 1080x1920 portrait screen.
/// </summary>
public static class Screen
{
    public static int Width { get; private set; } = 1080;

    public static int Height { get; private set; } = 1920;

    /// <summary>The area not covered by notches or system bars; the whole window on desktop.</summary>
    public static Rect SafeArea => new(0, 0, Width, Height);

    public static float Dpi { get; set; } = 96f;

    /// <summary>Portrait while the screen is at least as tall as it is wide, else landscape; a desktop window never rotates.</summary>
    public static ScreenOrientation Orientation => Height >= Width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;

    /// <summary>Set by the window backend (or a test) when the drawable size changes.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

/// <summary>How the screen is turned.</summary>
public enum ScreenOrientation
{
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
}
