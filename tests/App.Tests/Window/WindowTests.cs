using static App.Tests.Window.WindowDriving;

namespace App.Tests.Window;

public sealed class WindowTests : AppTest
{
    [SkippableFact]
    public void The_demo_scene_draws_in_a_window_and_the_screenshot_shows_it()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        using (var run = AppScreenshot.Take("--frames 30 --scene Demo"))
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

    [SkippableFact]
    public void A_landscape_window_shows_the_whole_portrait_play_area_between_bars_and_maps_both_mouse_buttons_into_it()
    {
        var xdotool = RequireXdotool();
        var dir = Directory.CreateTempSubdirectory("eh-window-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "window.json"), """{"Width":1280,"Height":720,"Borderless":false}""");
            var shot = Path.Combine(dir.FullName, "landscape.png");

            // Hold the left button over the left button's place in the window, move to the right one and hold the
            // right button there: both show their pressed colour only if the two mouse buttons are two fingers and
            // window positions reach the canvas through the play area. The game stops with both held.
            void HoldBoth(RunningApp app)
            {
                Xdo(xdotool, app.Display, [.. InWindow, "sleep", "0.5",
                    "mousemove", "--window", "%1", "546", "550", "mousedown", "1", "sleep", "1",
                    "mousemove", "--window", "%1", "734", "550", "sleep", "1", "mousedown", "3", "sleep", "1.5"]);
                app.Stop();
            }

            var (code, output) = VirtualDisplay.RunApp($"--scene scenes/tests/play-area.scene.json --screenshot {shot}", data, whileRunning: HoldBoth);
            Assert.True(code == 0, output);
            var png = PngImage.Load(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));

            // The play area is 405x720 (9:16), centred from x 437; the canvas's corner squares sit at its corners.
            png.AssertNear(439, 2, (0x00, 0xFF, 0x00), "top left corner");
            png.AssertNear(839, 2, (0x00, 0x00, 0xFF), "top right corner");
            png.AssertNear(439, 717, (0xFF, 0x00, 0x00), "bottom left corner");
            png.AssertNear(839, 717, (0xFF, 0xFF, 0x00), "bottom right corner");
            png.AssertNear(640, 300, (0x30, 0x60, 0x80), "the camera's picture inside the play area");
            foreach (var (x, y) in new[] { (5, 360), (435, 100), (843, 600), (1275, 715) })
            {
                png.AssertNear(x, y, (0x0E, 0x0B, 0x1E), "bar");
            }

            png.AssertNear(546, 547, (0xFF, 0x00, 0xFF), "the left half's button, held by the left mouse button");
            png.AssertNear(734, 547, (0xFF, 0x00, 0xFF), "the right half's button, held by the right mouse button");
        }
        finally
        {
            // Let go of the buttons, so no later window starts with them held.
            Xdo(xdotool, VirtualDisplay.Display!, "mouseup", "1", "mouseup", "3", "mousemove", "640", "512");
            dir.Delete(recursive: true);
        }
    }
}
