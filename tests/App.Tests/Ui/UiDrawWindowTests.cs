/*
 * Checks how the UI draws by reading pixels from a screenshot of one scene. The class fixture runs
 * the App once and loads the picture, and the tests share it, so they only read from it and can
 * run in any order. They reach it through the private Png property, which turns a missing display
 * into a skip and a failed run into a failure with the App's output. Pixel positions count from
 * the top left and depend on the scene's layout at canvas scale 0.5.
 */
using Engine.Testing;

namespace App.Tests.Ui;

/// <summary>Runs the drawing test scene once in a window and keeps its screenshot (540x960: canvas scale 0.5).</summary>
public sealed class UiDrawScreenshot : IDisposable
{
    public const string Scene = "scenes/tests/ui-draw.scene.json";
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("eh-ui-draw-");

    public UiDrawScreenshot()
    {
        // Only returns here, because an exception from a fixture's constructor would fail the
        // tests instead of skipping them. ExitCode stays 0 and Png stays null.
        if (VirtualDisplay.SkipReason is not null)
        {
            return;
        }

        var shot = Path.Combine(_dir.FullName, "ui-draw.png");
        (ExitCode, Output) = VirtualDisplay.RunApp($"--scene {Scene} --frames 10 --screenshot {shot}", Path.Combine(_dir.FullName, "data"));
        // After a failed run Png stays null, and the exit code and output are kept for the tests
        // to report.
        if (ExitCode == 0)
        {
            Png = PngImage.Load(shot);
        }
    }

    public int ExitCode { get; }

    public string Output { get; } = string.Empty;

    public PngImage? Png { get; }

    public void Dispose() => _dir.Delete(recursive: true);
}

public sealed class UiDrawWindowTests(UiDrawScreenshot shot) : IClassFixture<UiDrawScreenshot>
{
    private static readonly (int R, int G, int B) Background = (32, 48, 64);

    private PngImage Png
    {
        get
        {
            // The skip must come before the assertion: without a display ExitCode is 0 but Png is
            // null, so the assertion would fail with an empty message.
            Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
            Assert.True(shot.ExitCode == 0 && shot.Png is not null, shot.Output);
            return shot.Png!;
        }
    }

    [SkippableFact]
    public void An_icon_on_a_panel_draws_whole_and_the_text_after_it_is_drawn()
    {
        var png = Png;
        png.AssertNear(25, 60, (224, 224, 224), "panel");
        png.AssertNear(45, 70, (255, 0, 0), "the icon's upper left triangle");
        png.AssertNear(115, 70, (255, 0, 0), "the icon's upper right corner");
        png.AssertNear(45, 140, (0, 0, 255), "the icon's lower left corner");
        png.AssertNear(115, 140, (0, 0, 255), "the icon's lower right triangle");
        // Counts dark pixels in a box instead of probing one, so the check does not hang on the
        // exact place of a glyph's strokes.
        Assert.True(png.Count(125, 75, 95, 60, p => p.R < 80 && p.G < 80 && p.B < 80) > 150, "the dark caption is drawn after the icon");
    }

    /// <summary>A character beside a question mark of the same size: its own glyph, not the stand-in.</summary>
    [SkippableTheory]
    [InlineData("a euro sign (in the atlas from the start)", 320, 55, 100, 100, 430, 55)]
    [InlineData("a Cyrillic letter (added to the atlas when first asked for)", 235, 415, 70, 70, 235, 495)]
    public void A_character_beyond_ascii_draws_its_own_glyph(string what, int x0, int y0, int w, int h, int qx0, int qy0)
    {
        var png = Png;
        // Compares two equal boxes pixel by pixel, one over the character and one over the
        // question mark. Lit counts bright pixels of the character alone; differing counts places
        // where just one of the two is bright.
        int lit = 0, differing = 0;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                bool e = png[x0 + x, y0 + y].R > 128;
                bool q = png[qx0 + x, qy0 + y].R > 128;
                lit += e ? 1 : 0;
                differing += e != q ? 1 : 0;
            }
        }

        Assert.True(lit > 150, $"{what} is drawn ({lit} lit pixels)");
        // If the character fell back to the question mark's glyph, the boxes would match and
        // differing would be near 0. With 400 lit pixels, at least 201 must differ.
        Assert.True(differing > lit / 2, $"{what} differs from a question mark ({differing} of {lit} pixels differ)");
    }

    [SkippableFact]
    public void A_label_turned_a_quarter_draws_its_line_of_dashes_upright()
    {
        var png = Png;
        static bool Yellow((byte R, byte G, byte B, byte A) p) => p.R > 150 && p.G > 130 && p.B < 120;
        int column = png.Count(75, 235, 45, 140, Yellow);
        // The strips to the left (x 0 to 74) and right (x 120 to 214) of the column must hold no
        // yellow at all; a label drawn without its turn would spill into them.
        int across = png.Count(0, 220, 75, 170, Yellow) + png.Count(120, 220, 95, 170, Yellow);
        Assert.True(column > 150, $"the dashes run down the screen ({column} pixels)");
        Assert.True(across == 0, $"nothing is drawn across the screen ({across} pixels)");
    }

    [SkippableTheory]
    [InlineData("small", 220, 225, 320, 285)]
    [InlineData("large", 330, 200, 510, 360)]
    public void A_sliced_panel_keeps_its_corners_at_any_size(string what, int x0, int y0, int x1, int y1)
    {
        var png = Png;

        // Corners are 16 pixels (border 8 texels at 0.25 texels per unit, canvas scale 0.5) whatever the size.
        (int R, int G, int B) red = (230, 40, 40), green = (40, 200, 80), blue = (40, 80, 230);
        // x1 and y1 lie one past the panel's last pixel, so -13 mirrors +12. For the small panel
        // the probes are x 232 and 307, each 12 pixels in from its side and so within the 16 pixel
        // corner. A corner stretched or squeezed with the panel would move its border across these
        // points.
        png.AssertNear(x0 + 12, y0 + 12, red, $"{what}: top left corner");
        png.AssertNear(x1 - 13, y0 + 12, red, $"{what}: top right corner");
        png.AssertNear(x0 + 12, y1 - 13, red, $"{what}: bottom left corner");
        png.AssertNear(x1 - 13, y1 - 13, red, $"{what}: bottom right corner");
        png.AssertNear(x0 + 30, y0 + 5, green, $"{what}: top edge past the corner");
        // The small panel is 60 pixels high, so its left edge runs from 16 to 44 pixels down, and
        // 30 falls between the corners.
        png.AssertNear(x0 + 5, y0 + 30, green, $"{what}: left edge past the corner");
        png.AssertNear((x0 + x1) / 2, (y0 + y1) / 2, blue, $"{what}: middle");
    }

    [SkippableFact]
    public void A_sprite_mask_cuts_its_children_to_the_sprite_shape()
    {
        var png = Png;
        png.AssertNear(120, 505, (255, 32, 32), "inside the circle");
        png.AssertNear(120, 440, (255, 32, 32), "near the circle's top");
        // This point is 68 pixels left of and 68 above the first probe, about 96 away in a
        // straight line, while the probe near the top is only 65 away. A mask that cut to the
        // sprite's rectangle would leave red here.
        png.AssertNear(52, 437, Background, "the square's corner outside the circle");
        png.AssertNear(188, 573, Background, "the opposite corner");
    }

    [SkippableFact]
    public void A_disabled_scroll_view_still_clips_its_content()
    {
        var png = Png;
        png.AssertNear(420, 540, (32, 192, 64), "content inside the viewport");
        // Together with the probe above, this places the viewport's lower edge between y 540 and
        // 570.
        png.AssertNear(420, 570, Background, "content below the viewport");
        png.AssertNear(420, 620, Background, "further below");
    }

    [SkippableFact]
    public void World_space_bars_are_hidden_by_nearer_surfaces_and_not_drawn_from_behind_the_camera()
    {
        var png = Png;
        png.AssertNear(290, 745, (32, 224, 64), "the bar in front of the camera");
        Assert.True(png.Count(110, 710, 120, 40, p => p.R > 230 && p.G > 230 && p.B > 230) > 100, "the white text on the bar is drawn");
        png.AssertNear(370, 730, (255, 0, 0), "the cube nearer than the bar covers it");
        // Searches the whole picture, since a bar wrongly projected from behind the camera could
        // land anywhere.
        int magenta = png.Count(0, 0, png.Width, png.Height, p => p.R > 200 && p.G < 60 && p.B > 200);
        Assert.True(magenta == 0, $"the bar behind the camera is not drawn ({magenta} pixels)");
    }

    [SkippableFact]
    public void A_circle_has_smooth_edges_without_multisampling()
    {
        var png = Png;
        (int R, int G, int B) blue = (64, 192, 255);
        // Adds up the differences of the three channels, so the limit of 12 is for the sum and not
        // for each channel.
        static bool Near((byte R, byte G, byte B, byte A) p, (int R, int G, int B) c) => Math.Abs(p.R - c.R) + Math.Abs(p.G - c.G) + Math.Abs(p.B - c.B) < 12;
        png.AssertNear(290, 860, blue, "the circle's centre");
        // Counts pixels that are neither the circle's blue nor the background in a 60x60 box
        // centred on the circle. A hard edge would leave almost none.
        int between = png.Count(260, 830, 60, 60, p => !Near(p, blue) && !Near(p, Background));
        Assert.True(between > 40, $"edge pixels blend the circle into the background ({between})");
    }
}
