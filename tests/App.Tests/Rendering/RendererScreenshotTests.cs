namespace App.Tests.Rendering;

/// <summary>
/// Draws a scene holding every kind of renderer in a real window and checks colours at known pixels. The camera
/// sits at the origin looking along +z with a 60 degree view; objects stand on a grid at z = 10, so one metre is
/// about 83 pixels and (x, y) lands at pixel (270 + 83x, 480 - 83y) of the 540 x 960 window.
/// </summary>
public sealed class RendererScreenshotTests : AppTest
{
    private static (int X, int Y) Px(float x, float y) => ((int)MathF.Round(270f + x * 83.1f), (int)MathF.Round(480f - y * 83.1f));

    [SkippableFact]
    public void Every_kind_of_renderer_shows_at_its_place_in_its_colour()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        using (var run = AppScreenshot.Take("--scene scenes/tests/renderers.scene.json --frames 10"))
        {
            var png = run.Picture;
            Assert.Equal((540, 960), (png.Width, png.Height));

            void Expect(float x, float y, (int R, int G, int B) want, string what, int tolerance = 12)
            {
                var (px, py) = Px(x, y);
                var got = png[px, py];
                Assert.True(
                    Math.Abs(got.R - want.R) <= tolerance && Math.Abs(got.G - want.G) <= tolerance && Math.Abs(got.B - want.B) <= tolerance,
                    $"{what} at ({x}, {y}) = pixel ({px}, {py}): expected {want}, found {got}");
            }

            var background = (0x20, 0x20, 0x20);

            // Top row, left to right: +x is on the right and +y above the middle.
            Expect(-2f, 3.5f, (255, 0, 0), "the red cube");
            Expect(0f, 3.5f, (0, 255, 0), "the green sphere");
            Expect(2f, 3.5f, (0, 0, 255), "the blue capsule");
            Expect(2f, 3.5f + 0.4f, (0, 0, 255), "the capsule's round top");
            Expect(2.4f, 3.5f, background, "beside the capsule");

            // A 0.5 cube stretched three times along x by its blend shape, a model file, a sprite.
            Expect(-1.4f, 1.5f, (255, 255, 0), "the morphed cube's stretched side");
            Expect(-2f, 1.9f, background, "above the morphed cube");
            Expect(0f, 1.3f, (255, 0, 255), "the pyramid read from a file");
            Expect(0f, 2.2f, background, "above the pyramid's apex");
            Expect(2f, 1.5f, (0, 255, 255), "the sprite");

            // The top row: a particle showing frame 2 of a sheet of red, green, blue and white frames; a green
            // particle added onto a red quad; a line from red through green to blue, widest in the middle.
            Expect(-2f, 5f, (0, 0, 255), "the sheet's third frame");
            Expect(0f, 5f, (255, 255, 0), "green added onto red");
            Expect(0f, 5f - 0.45f, (255, 0, 0), "the red quad beyond the additive particle");
            Expect(2f, 5f, (0, 255, 0), "the line's middle key");
            Expect(2f, 5f + 0.22f, (0, 255, 0), "the line's width in the middle");
            Expect(1.1f, 5f, (230, 25, 0), "the line's red start", 30);
            Expect(1.1f, 5f + 0.22f, background, "beside the line's thin start");
            Expect(2.9f, 5f, (0, 25, 230), "the line's blue end", 30);

            Expect(-2.5f, -0.5f, (255, 128, 0), "the line");
            Expect(-2.5f, -0.8f, background, "below the line");

            Expect(-2f, -2.5f, (255, 255, 255), "the particle billboard");
            Expect(0f, -2.5f, (120, 120, 120), "the cube lit at half intensity with no ambient", 16);

            // The sun shines along +z turned 20 degrees to +x: the cube's shadow falls on the wall behind it, to the right.
            Expect(0.75f, -2.5f, (0, 0, 0), "the cube's shadow on the wall", 16);
            Expect(-0.75f, -2.5f, (120, 120, 120), "the sunlit wall left of the cube", 16);

            // The dissolving cube shows both its surface and holes.
            int purple = 0, holes = 0;
            for (float x = 1.5f; x <= 2.5f; x += 0.05f)
            {
                for (float y = -3f; y <= -2f; y += 0.05f)
                {
                    var (px, py) = Px(x, y);
                    var c = png[px, py];
                    if (c.R > 100 && c.B > 200 && c.G < 40)
                    {
                        purple++;
                    }
                    else if (c.R == 0x20 && c.G == 0x20 && c.B == 0x20)
                    {
                        holes++;
                    }
                }
            }

            Assert.True(purple > 40 && holes > 40, $"the dissolve should leave surface and holes: {purple} purple, {holes} holes");

            // The label's white text inside its box.
            int bright = 0;
            for (float x = -2.2f; x <= -0.8f; x += 0.05f)
            {
                for (float y = -5f; y <= -4f; y += 0.05f)
                {
                    var (px, py) = Px(x, y);
                    if (png[px, py].R > 200 && png[px, py].G > 200 && png[px, py].B > 200)
                    {
                        bright++;
                    }
                }
            }

            Assert.True(bright > 30, $"the label should draw white text ({bright} bright samples)");

            // The monitor shows what the preview camera drew into its texture: a white cube on orange.
            Expect(1.5f, -4.5f, (255, 255, 255), "the preview's model on the monitor");
            Expect(1.5f + 0.65f, -4.5f, (255, 128, 0), "the preview camera's background on the monitor");
        }
    }
}
