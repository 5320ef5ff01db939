using Engine.Ui;

namespace App.Tests.Ui;

public sealed class UiScreenshotTests : AppTest
{
    private const string Scene = "scenes/tests/ui-sample.scene.json";

    [Fact]
    public void The_sample_screen_loads_and_lays_out_headless()
    {
        Engine.Platform.Screen.SetSize(540, 960);
        Engine.Rendering.Texture.RegisterLoader();
        SceneManager.LoadScene(Scene);
        Step();
        var content = (RectTransform)SceneObject.FindFirst<ScrollRect>()!.Content!;
        Assert.Equal(20f + 8 * 150f + 7 * 20f + 20f, content.Rect.Height, 2);
        Assert.Equal("Locked", UiSystem.Current.Raycast(new System.Numerics.Vector2(395f, 960f - 130f))!.Name);
        Engine.Platform.Screen.SetSize(1080, 1920);
    }

    [SkippableFact]
    public void The_sample_screen_draws_buttons_a_filled_bar_text_and_a_clipped_list()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        using (var run = AppScreenshot.Take($"--scene {Scene} --frames 10"))
        {
            var png = run.Picture;
            Assert.Equal((540, 960), (png.Width, png.Height));

            // The window is half the reference resolution: canvas (x, y) from the centre is pixel (270 + x/2, 480 - y/2).
            AssertNear((32, 48, 64), png[10, 950], "background");
            AssertNear((208, 48, 48), png[65, 130], "play button");
            AssertNear((34, 105, 51), png[395, 130], "locked button: disabled tint at half alpha");
            AssertNear((32, 224, 32), png[120, 280], "filled half of the bar");
            AssertNear((128, 128, 128), png[420, 280], "empty half of the bar");
            AssertNear((224, 64, 64), png[270, 578], "first list item");
            AssertNear((64, 160, 224), png[270, 660], "second list item");
            AssertNear((16, 16, 16), png[125, 578], "list padding shows the viewport");
            AssertNear((32, 48, 64), png[270, 900], "items below the viewport are clipped");

            // A sprite keeps its picture upright; a sprite region (the upper half, in pixels from the bottom) shows only that part.
            AssertNear((255, 0, 0), png[50, 370], "top of the two-tone sprite");
            AssertNear((0, 0, 255), png[50, 410], "bottom of the two-tone sprite");
            AssertNear((255, 0, 0), png[490, 410], "the region shows the red upper half only");

            Assert.True(Count(png, 0, 330, 540, 120, p => p.R > 200 && p.G > 180 && p.B < 80) > 500, "the yellow title is drawn");
            Assert.True(Count(png, 50, 95, 190, 70, p => p.R > 230 && p.G > 230 && p.B > 230) > 100, "the white caption is drawn on the button");
        }
    }

    private static void AssertNear((int R, int G, int B) expected, (byte R, byte G, byte B, byte A) actual, string what)
    {
        bool near = Math.Abs(expected.R - actual.R) <= 6 && Math.Abs(expected.G - actual.G) <= 6 && Math.Abs(expected.B - actual.B) <= 6;
        Assert.True(near, $"{what}: expected about {expected}, was {actual}");
    }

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
