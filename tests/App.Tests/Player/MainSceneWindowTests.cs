using static App.Tests.Window.WindowDriving;

namespace App.Tests.Player;

/// <summary>The main scene in a real window, both hands aimed and shooting with the two mouse buttons as a player does.</summary>
public sealed class MainSceneWindowTests : AppTest
{
    [SkippableFact]
    public void Both_mouse_buttons_aim_the_hands_and_each_hand_shoots_where_it_points_in_its_element_colour()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        var xdotool = VirtualDisplay.Tool("xdotool");
        Skip.If(xdotool is null, "xdotool is not installed (apt-get install xdotool)");
        var dir = Directory.CreateTempSubdirectory("eh-main-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            Directory.CreateDirectory(data);
            var shot = Path.Combine(dir.FullName, "main.png");

            // Once the first level is ready (the log says so) and the loading cover has gone: PLAY in the lobby, then
            // the left button down low on the left half, the cursor over to the right half and the right button down
            // there, then up and back to the middle. The left hand aims up and to the right, the right hand up and
            // to the left: their streams of shots cross. Each step waits long enough for a frame to see it even when
            // the software renderer is slow (a press and the move after it seen in one frame would be no drag).
            var log = Path.Combine(data, "logs", "game.log");
            void Aim(string display)
            {
                var until = DateTime.UtcNow.AddSeconds(240);
                while (DateTime.UtcNow < until && !(File.Exists(log) && ReadShared(log).Contains("is ready.", StringComparison.Ordinal)))
                {
                    Thread.Sleep(200);
                }

                Xdo(xdotool!, display, "search", "--sync", "--name", "Elemental Hands", "sleep", "1.5",
                    "mousemove", "--window", "%1", "270", "785", "mousedown", "1", "sleep", "0.5", "mouseup", "1", "sleep", "1.5",
                    "mousemove", "--window", "%1", "200", "800", "mousedown", "1", "sleep", "2",
                    "mousemove", "--window", "%1", "300", "800", "sleep", "0.3", "mousedown", "3", "sleep", "2",
                    "mousemove", "--window", "%1", "255", "760");
            }

            // The main scene draws slowly under a software renderer, and slower still on a busy machine: a long
            // time-out, and frames enough for the presses to come first on a fast one.
            var (code, output) = VirtualDisplay.RunApp($"--scene Main --frames 600 --screenshot {shot}", data, timeoutSeconds: 900, whileRunning: Aim);
            Assert.True(code == 0, output);
            var png = PngImage.Load(shot);
            Assert.Equal((540, 960), (png.Width, png.Height));

            // The left hand holds the dark hand (dark violet shots in smoke), the right the fire hand (orange
            // fireballs): the dark ones fly up to the right, the fiery ones up to the left.
            static bool DarkViolet((byte R, byte G, byte B, byte A) p) => p.R < 110 && p.G < 60 && p.B > 40 && p.B > p.G + 30;
            static bool Orange((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G is > 90 and < 215 && p.B < 110;
            Assert.True(png.Count(280, 60, 260, 400, DarkViolet) > 1500, "the left hand's dark shots up to the right");
            Assert.True(png.Count(0, 60, 260, 400, Orange) > 1500, "the right hand's fireballs up to the left");
            Assert.True(png.Count(0, 60, 260, 400, DarkViolet) < png.Count(280, 60, 260, 400, DarkViolet) / 4, "dark shots on the left");

            // Both hands stay in their corners of the view.
            static bool Skin((byte R, byte G, byte B, byte A) p) => p.R > 190 && p.G is > 120 and < 225 && p.B is > 80 and < 190 && p.R > p.B + 40;
            Assert.True(png.Count(40, 640, 200, 160, Skin) > 2000, "the left hand at the bottom left");
            Assert.True(png.Count(300, 640, 200, 160, Skin) > 2000, "the right hand at the bottom right");
        }
        finally
        {
            Xdo(xdotool!, VirtualDisplay.Display!, "mouseup", "1", "mouseup", "3", "mousemove", "270", "480");
            dir.Delete(recursive: true);
        }
    }
}
