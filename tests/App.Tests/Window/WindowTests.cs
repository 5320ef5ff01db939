namespace App.Tests.Window;

public sealed class WindowTests : AppTest
{
    [SkippableFact]
    public void The_demo_scene_draws_in_a_window_and_the_screenshot_shows_it()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        using (var run = AppScreenshot.Take("--frames 30"))
        {
            var png = run.Picture;
            Assert.Equal((540, 960), (png.Width, png.Height));
            Assert.True(png.DistinctColours() >= 5, $"the picture is nearly blank ({png.DistinctColours()} colours)");

            // The demo camera looks along +z: the capsule at -x is on the left, the cylinder at +x on the right,
            // the sky gradient above (over the title) and the ground below.
            var left = png[40, 440];
            var right = png[500, 440];
            Assert.True(left.B > left.R + 60, $"left pillar should be blue, was {left}");
            Assert.True(right.R > 120 && right.B > 150 && right.G < 140, $"right pillar should be purple, was {right}");
            Assert.True(png[270, 4].B > png[270, 4].G && png[270, 4].B > png[270, 4].R + 40, $"sky expected at the top, was {png[270, 4]}");
            Assert.True(png[520, 4].B < png[520, 200].B && png[520, 4].R < png[520, 200].R, $"the sky should lighten towards the horizon: {png[520, 4]} above {png[520, 200]}");

            // The pedestal in the middle spins on the real clock, so the face turned to the camera (lit or in
            // shade) depends on how fast frames came: whichever it is, it shows a warm stone colour.
            var pedestal = png[230, 560];
            Assert.True(pedestal.R > pedestal.B + 15 && pedestal.G >= pedestal.B, $"stone pedestal expected, was {pedestal}");

            // The preview screen above the orb shows the preview camera's dark blue background.
            var screen = png[225, 135];
            Assert.True(Math.Abs(screen.R - 0x20) < 12 && Math.Abs(screen.G - 0x30) < 12 && Math.Abs(screen.B - 0x40) < 12, $"preview screen expected, was {screen}");
            Assert.True(png[270, 900].G > png[270, 900].R, "ground expected at the bottom");

            // The window remembered its size for next time.
            Assert.True(File.Exists(Path.Combine(run.DataFolder, "window.json")));
        }
    }
}
