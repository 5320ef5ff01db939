/*
 * Checks the sample UI scene twice: once loaded in the test process, where layout and hit testing
 * are asked directly, and once drawn by the App in a window, where colours are read from the
 * screenshot. The first needs no display, so it still runs where the second is skipped. Raycast
 * heights count up from the bottom and picture heights down from the top.
 */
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
        // Eight items of 150, seven gaps of 20 and a padding of 20 at each end: 20 + 1200 + 140 +
        // 20 = 1380 canvas units.
        Assert.Equal(20f + 8 * 150f + 7 * 20f + 20f, content.Rect.Height, 2);
        // 960 - 130 flips a height measured from the top, so this is the same spot the drawing
        // test probes at (395, 130).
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
            png.AssertNear(10, 950, (32, 48, 64), "background", tolerance: 6);
            // Canvas (-410, 700) gives 270 - 205 = 65 and 480 - 350 = 130.
            png.AssertNear(65, 130, (208, 48, 48), "play button", tolerance: 6);
            png.AssertNear(395, 130, (34, 105, 51), "locked button: disabled tint at half alpha", tolerance: 6);
            png.AssertNear(120, 280, (32, 224, 32), "filled half of the bar", tolerance: 6);
            png.AssertNear(420, 280, (128, 128, 128), "empty half of the bar", tolerance: 6);
            png.AssertNear(270, 578, (224, 64, 64), "first list item", tolerance: 6);
            // Items repeat every 170 canvas units, or 85 pixels, so 82 pixels further down is the
            // next one.
            png.AssertNear(270, 660, (64, 160, 224), "second list item", tolerance: 6);
            png.AssertNear(125, 578, (16, 16, 16), "list padding shows the viewport", tolerance: 6);
            // The content is 690 pixels high and starts above y 578, so without clipping it would
            // run past this point.
            png.AssertNear(270, 900, (32, 48, 64), "items below the viewport are clipped", tolerance: 6);

            // A sprite keeps its picture upright; a sprite region (the upper half, in pixels from the bottom) shows only that part.
            png.AssertNear(50, 370, (255, 0, 0), "top of the two-tone sprite", tolerance: 6);
            png.AssertNear(50, 410, (0, 0, 255), "bottom of the two-tone sprite", tolerance: 6);
            // At this same height the whole sprite is blue, so red here shows that the lower half
            // was left out.
            png.AssertNear(490, 410, (255, 0, 0), "the region shows the red upper half only", tolerance: 6);

            Assert.True(png.Count(0, 330, 540, 120, p => p.R > 200 && p.G > 180 && p.B < 80) > 500, "the yellow title is drawn");
            Assert.True(png.Count(50, 95, 190, 70, p => p.R > 230 && p.G > 230 && p.B > 230) > 100, "the white caption is drawn on the button");
        }
    }
}
