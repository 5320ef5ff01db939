/*
 * Opens a raylib window of its own and redraws the title and message until the window closes or
 * the frame limit is reached. Show measures the window anew each frame and passes every paragraph
 * through Wrap, so the text reflows when the window is resized. It needs neither a running engine
 * host nor loaded assets.
 */
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// A plain window that shows why the game could not start, in wrapped lines of the default font, until it is
/// closed (or the frame count of <see cref="WindowOptions.Frames"/> is reached).
/// </summary>
public static class ErrorScreen
{
    private const int FontSize = 20;
    private const int Margin = 24;

    /// <summary>Shows <paramref name="title"/> and <paramref name="message"/>; returns false when no window could open.</summary>
    public static bool Show(string title, string message, WindowOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(WindowSettings.Default.Width, WindowSettings.Default.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        Raylib.SetTargetFPS(30);
        var background = new Raylib_cs.Color(32, 24, 28, 255);
        var heading = new Raylib_cs.Color(255, 120, 110, 255);
        var text = new Raylib_cs.Color(235, 235, 235, 255);
        int frame = 0;
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                frame++;
                // True only when a frame count was given: with Frames = 1 the first frame is drawn
                // and is also the last. A screenshot is therefore taken only when there is a frame
                // count.
                bool last = options.Frames is { } n && frame >= n;
                int width = Raylib.GetScreenWidth() - 2 * Margin;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(background);
                float y = Margin;
                foreach (var line in Wrap(title, width, FontSize + 8))
                {
                    Raylib.DrawText(line, Margin, (int)y, FontSize + 8, heading);
                    y += FontSize + 14;
                }

                y += FontSize;
                foreach (var paragraph in message.Split('\n'))
                {
                    // Message lines may end in a carriage return, which is trimmed before
                    // measuring. An empty paragraph still yields one empty line, so blank lines in
                    // the message keep their height.
                    foreach (var line in Wrap(paragraph.TrimEnd('\r'), width, FontSize))
                    {
                        Raylib.DrawText(line, Margin, (int)y, FontSize, text);
                        y += FontSize + 6;
                    }
                }

                // Saved once all the text has been drawn, but before EndDrawing presents the
                // frame.
                if (last && options.ScreenshotPath is { } path)
                {
                    RaylibWindow.SaveScreenshot(path);
                }

                Raylib.EndDrawing();
                if (last)
                {
                    break;
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }

        return true;
    }

    /// <summary>Breaks a paragraph into lines no wider than <paramref name="width"/> pixels; a word too long is cut.</summary>
    internal static List<string> Wrap(string paragraph, int width, int fontSize)
    {
        var lines = new List<string>();
        var line = string.Empty;
        foreach (var word in paragraph.Split(' '))
        {
            var candidate = line.Length == 0 ? word : $"{line} {word}";
            if (Raylib.MeasureText(candidate, fontSize) <= width)
            {
                line = candidate;
                continue;
            }

            if (line.Length > 0)
            {
                lines.Add(line);
            }

            line = word;
            // Cuts a word wider than the window into the longest pieces that fit: if four letters
            // fit, "abcdefghij" gives "abcd" and "efgh", and "ij" stays open for the next word. At
            // least one character is taken each time, so the loop ends even when the width is zero
            // or negative.
            while (line.Length > 1 && Raylib.MeasureText(line, fontSize) > width)
            {
                int cut = line.Length - 1;
                while (cut > 1 && Raylib.MeasureText(line[..cut], fontSize) > width)
                {
                    cut--;
                }

                lines.Add(line[..cut]);
                line = line[cut..];
            }
        }

        // The open line is added even when empty, so the result has at least one entry.
        lines.Add(line);
        return lines;
    }
}
