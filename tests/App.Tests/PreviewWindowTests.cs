using Engine.Testing;

namespace App.Tests;

/// <summary>
/// Draws the previews' test scene in a real window: every pet and two pairs of hands, each on a stage of its own
/// drawing into its own render texture, shown through a grid of pictures (3 across, 4 down) over a magenta
/// backdrop that shows wherever the pictures are transparent. The window is 540 x 960; a picture is 150 pixels square.
/// </summary>
public sealed class PreviewWindowTests : AppTest
{
    private const int Cell = 150;

    [SkippableFact]
    public void Every_pet_and_the_hands_draw_into_their_pictures_over_a_transparent_background()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        using var run = AppScreenshot.Take("--scene scenes/tests/previews.scene.json --frames 10");
        var png = run.Picture;
        Assert.Equal((540, 960), (png.Width, png.Height));

        static bool Backdrop((byte R, byte G, byte B, byte A) c) => c.R > 200 && c.G < 50 && c.B > 200;
        string[] shown = ["Pet_1", "Pet_2", "Pet_3", "Pet_4", "Pet_5", "Pet_6", "Pet_7", "Pet_8", "Pet_9", "Pet_10",
                          "the red and ice hands", "the acid and limbs-removing hands"];
        for (int i = 0; i < shown.Length; i++)
        {
            int x = 15 + 180 * (i % 3), y = 60 + 220 * (i / 3);
            int drawn = png.Count(x, y, Cell, Cell, c => !Backdrop(c));
            var colours = new HashSet<(byte, byte, byte)>();
            for (int py = y; py < y + Cell; py++)
            {
                for (int px = x; px < x + Cell; px++)
                {
                    if (png[px, py] is var c && !Backdrop(c))
                    {
                        colours.Add((c.R, c.G, c.B));
                    }
                }
            }

            Assert.True(drawn > 600 && colours.Count > 30, $"{shown[i]} should be drawn: {drawn} pixels in {colours.Count} colours");
            // Transparent around the model: the backdrop shows at the top corners of the picture (the hands' sleeves
            // run out at the bottom).
            foreach (var (cx, cy) in new[] { (x, y), (x + Cell - 12, y) })
            {
                int backdrop = png.Count(cx, cy, 12, 12, Backdrop);
                Assert.True(backdrop == 144, $"{shown[i]}: the corner at ({cx}, {cy}) should show the backdrop, {backdrop} of 144 do");
            }
        }
    }
}
