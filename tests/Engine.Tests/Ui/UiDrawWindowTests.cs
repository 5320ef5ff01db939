/*
 * Checks the drawn pixels of a test scene from one screenshot of the real application.
 * UiDrawScreenshot runs the app once as the class fixture, and each test reads the shared picture
 * through the Png property, which skips the test when no display can be had and fails it with the
 * app's output when the run went wrong. Pixels are addressed from the top left with y pointing
 * down, unlike canvas coordinates. The coordinates and colours in the tests belong to the scene
 * file, so the two have to change together.
 */
using Engine.Tests.Window;

namespace Engine.Tests.Ui;

/// <summary>Runs the drawing test scene once in a window and keeps its screenshot (540x960: canvas scale 0.5).</summary>
public sealed class UiDrawScreenshot : IDisposable
{
    public const string Scene = "scenes/tests/ui-draw.scene.json";
    /// <summary>
    /// Holds both the screenshot and the app's data folder, so a run starts with empty data and
    /// Dispose removes everything at once.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("eh-ui-draw-");

    public UiDrawScreenshot()
    {
        // Returning early leaves ExitCode at 0 and Png null, which is why readers have to look at
        // SkipReason before judging the run.
        if (VirtualDisplay.SkipReason is not null)
        {
            return;
        }

        var shot = Path.Combine(_dir.FullName, "ui-draw.png");
        (ExitCode, Output) = VirtualDisplay.RunApp($"--scene {Scene} --frames 10 --screenshot {shot}", Path.Combine(_dir.FullName, "data"));
        // A failed run does not throw here: Png stays null and the tests report the captured
        // output, which says more than a missing file would.
        if (ExitCode == 0)
        {
            Png = PngImage.Load(shot);
        }
    }

    public int ExitCode { get; }

    public string Output { get; } = string.Empty;

    /// <summary>
    /// Null when the run was skipped or ended with a non-zero exit code.
    /// </summary>
    public PngImage? Png { get; }

    public void Dispose() => _dir.Delete(recursive: true);
}

/// <summary>
/// xUnit makes a new instance of this class for every test but hands them all the same fixture, so
/// the app starts only once.
/// </summary>
public sealed class UiDrawWindowTests(UiDrawScreenshot shot) : IClassFixture<UiDrawScreenshot>
{
    private static readonly (int R, int G, int B) Background = (32, 48, 64);

    private PngImage Png
    {
        get
        {
            // The skip has to come first, since a skipped run also has no picture and would fail
            // the assertion below. Skip.If works by throwing, so tests that read this property
            // need the Skippable attributes.
            Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
            Assert.True(shot.ExitCode == 0 && shot.Png is not null, shot.Output);
            return shot.Png!;
        }
    }

    [SkippableFact]
    public void An_icon_on_a_panel_draws_whole_and_the_text_after_it_is_drawn()
    {
        var png = Png;
        AssertNear((224, 224, 224), png[25, 60], "panel");
        AssertNear((255, 0, 0), png[45, 70], "the icon's upper left triangle");
        AssertNear((255, 0, 0), png[115, 70], "the icon's upper right corner");
        AssertNear((0, 0, 255), png[45, 140], "the icon's lower left corner");
        AssertNear((0, 0, 255), png[115, 140], "the icon's lower right triangle");
        // Glyph pixels are counted over an area because the exact place of a thin stroke depends
        // on rasterising; the threshold is 150 of 95 * 60 = 5700 pixels.
        Assert.True(Count(png, 125, 75, 95, 60, p => p.R < 80 && p.G < 80 && p.B < 80) > 150, "the dark caption is drawn after the icon");
    }

    /// <summary>A character beside a question mark of the same size: its own glyph, not the stand-in.</summary>
    [SkippableTheory]
    [InlineData("a euro sign (in the atlas from the start)", 320, 55, 100, 100, 430, 55)]
    [InlineData("a Cyrillic letter (added to the atlas when first asked for)", 235, 415, 70, 70, 235, 495)]
    public void A_character_beyond_ascii_draws_its_own_glyph(string what, int x0, int y0, int w, int h, int qx0, int qy0)
    {
        var png = Png;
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

        // This check is needed beside the next one: with nothing drawn, lit would be 0 and the
        // question mark's own pixels would already count as differing.
        Assert.True(lit > 150, $"{what} is drawn ({lit} lit pixels)");
        // The limit scales with the glyph: with 400 lit pixels more than 200 have to differ.
        Assert.True(differing > lit / 2, $"{what} differs from a question mark ({differing} of {lit} pixels differ)");
    }

    [SkippableFact]
    public void A_label_turned_a_quarter_draws_its_line_of_dashes_upright()
    {
        var png = Png;
        static bool Yellow((byte R, byte G, byte B, byte A) p) => p.R > 150 && p.G > 130 && p.B < 120;
        int column = Count(png, 75, 235, 45, 140, Yellow);
        // The two areas lie left and right of the column, x from 0 to 74 and from 120 to 214,
        // where an unturned line of dashes would show.
        int across = Count(png, 0, 220, 75, 170, Yellow) + Count(png, 120, 220, 95, 170, Yellow);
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
        AssertNear(red, png[x0 + 12, y0 + 12], $"{what}: top left corner");
        // x1 and y1 are exclusive, so x1 - 13 is the mirror image of x0 + 12: twelve pixels in
        // from the last column, inside the 16-pixel corner.
        AssertNear(red, png[x1 - 13, y0 + 12], $"{what}: top right corner");
        AssertNear(red, png[x0 + 12, y1 - 13], $"{what}: bottom left corner");
        AssertNear(red, png[x1 - 13, y1 - 13], $"{what}: bottom right corner");
        // Thirty pixels along is past the 16-pixel corner and five pixels deep is still within the
        // border strip, so the edge colour must show. Corners that grew with the panel would reach
        // this point on the large one.
        AssertNear(green, png[x0 + 30, y0 + 5], $"{what}: top edge past the corner");
        AssertNear(green, png[x0 + 5, y0 + 30], $"{what}: left edge past the corner");
        AssertNear(blue, png[(x0 + x1) / 2, (y0 + y1) / 2], $"{what}: middle");
    }

    [SkippableFact]
    public void A_sprite_mask_cuts_its_children_to_the_sprite_shape()
    {
        var png = Png;
        AssertNear((255, 32, 32), png[120, 505], "inside the circle");
        AssertNear((255, 32, 32), png[120, 440], "near the circle's top");
        // The point is 68 pixels from the centre (120, 505) on both axes, about 96 along the
        // diagonal, while the red point above is only 65 from it. A mask that cut to the bounding
        // square would leave red here.
        AssertNear(Background, png[52, 437], "the square's corner outside the circle");
        AssertNear(Background, png[188, 573], "the opposite corner");
    }

    [SkippableFact]
    public void A_disabled_scroll_view_still_clips_its_content()
    {
        var png = Png;
        AssertNear((32, 192, 64), png[420, 540], "content inside the viewport");
        // Only 30 pixels below the content found above, so content that spilled out of the
        // viewport would show at this point.
        AssertNear(Background, png[420, 570], "content below the viewport");
        AssertNear(Background, png[420, 620], "further below");
    }

    [SkippableFact]
    public void World_space_bars_are_hidden_by_nearer_surfaces_and_not_drawn_from_behind_the_camera()
    {
        var png = Png;
        AssertNear((32, 224, 64), png[290, 745], "the bar in front of the camera");
        Assert.True(Count(png, 110, 710, 120, 40, p => p.R > 230 && p.G > 230 && p.B > 230) > 100, "the white text on the bar is drawn");
        AssertNear((255, 0, 0), png[370, 730], "the cube nearer than the bar covers it");
        // The whole picture is searched because a bar wrongly projected from behind the camera
        // could land anywhere.
        int magenta = Count(png, 0, 0, png.Width, png.Height, p => p.R > 200 && p.G < 60 && p.B > 200);
        Assert.True(magenta == 0, $"the bar behind the camera is not drawn ({magenta} pixels)");
    }

    [SkippableFact]
    public void A_circle_has_smooth_edges_without_multisampling()
    {
        var png = Png;
        (int R, int G, int B) blue = (64, 192, 255);
        // Stricter than AssertNear: the three channel differences together must stay under 12, so
        // that lightly blended pixels count as in between.
        static bool Near((byte R, byte G, byte B, byte A) p, (int R, int G, int B) c) => Math.Abs(p.R - c.R) + Math.Abs(p.G - c.G) + Math.Abs(p.B - c.B) < 12;
        AssertNear(blue, png[290, 860], "the circle's centre");
        // The area is 60x60 around the centre (290, 860). A hard edge would leave only circle and
        // background colours and a count near zero.
        int between = Count(png, 260, 830, 60, 60, p => !Near(p, blue) && !Near(p, Background));
        Assert.True(between > 40, $"edge pixels blend the circle into the background ({between})");
    }

    private static void AssertNear((int R, int G, int B) expected, (byte R, byte G, byte B, byte A) actual, string what)
    {
        // Each channel may be off by 8, so 224 accepts 216 to 232; alpha is not compared.
        bool near = Math.Abs(expected.R - actual.R) <= 8 && Math.Abs(expected.G - actual.G) <= 8 && Math.Abs(expected.B - actual.B) <= 8;
        Assert.True(near, $"{what}: expected about {expected}, was {actual}");
    }

    /// <summary>
    /// Counts matching pixels in a half-open rectangle: x0 = 75 with w = 45 covers columns 75 to
    /// 119. The rectangle is not clamped, so callers keep it inside the picture.
    /// </summary>
    private static int Count(PngImage png, int x0, int y0, int w, int h, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                if (match(png[x, y]))
                {
                    n++;
                }
            }
        }

        return n;
    }
}
