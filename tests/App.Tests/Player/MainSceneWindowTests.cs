using static App.Tests.Window.WindowDriving;

namespace App.Tests.Player;

/// <summary>The main scene in a real window, both hands aimed and shooting with the two mouse buttons as a player does.</summary>
public sealed class MainSceneWindowTests : AppTest
{
    [SkippableFact]
    public void Both_mouse_buttons_aim_the_hands_and_each_hand_shoots_where_it_points_in_its_element_colour()
    {
        var xdotool = RequireXdotool();
        var dir = Directory.CreateTempSubdirectory("eh-main-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            Directory.CreateDirectory(data);
            var shot = Path.Combine(dir.FullName, "main.png");
            var log = Path.Combine(data, "logs", "game.log");
            var calls = Path.Combine(data, "services", "calls.jsonl");

            // Once the first level is ready (the log says so): PLAY in the lobby, pressed again while the loading
            // cover still hides it. Once the level has started (the analytics stand-in heard it): the left button down low on the left half, the cursor over to the right
            // half and the right button down there, then to the middle, both held. The left hand aims up and to the
            // right, the right hand up and to the left: their streams of shots cross. Each step waits seconds, so a
            // slow software-rendered frame sees every one (a press and the move after it in one frame is no drag);
            // then the game is stopped, and the frame under way is the screenshot.
            void Aim(RunningApp app)
            {
                WaitFor(log, "is ready.");
                for (int i = 0; i < 10 && !(File.Exists(calls) && ReadShared(calls).Contains("\"Level_Start\"", StringComparison.Ordinal)); i++)
                {
                    Xdo(xdotool, app.Display, [.. InWindow, .. Press(270, 725)]);
                }

                WaitFor(calls, "\"Level_Start\"", 30);
                Xdo(xdotool, app.Display, [.. InWindow, "sleep", "3",
                    "mousemove", "--window", "%1", "200", "800", "mousedown", "1", "sleep", "3",
                    "mousemove", "--window", "%1", "300", "800", "sleep", "1", "mousedown", "3", "sleep", "3",
                    "mousemove", "--window", "%1", "255", "760", "sleep", "4"]);
                app.Stop();
            }

            var (code, output) = VirtualDisplay.RunApp($"--scene Main --screenshot {shot}", data, timeoutSeconds: 900, whileRunning: Aim);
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
            Xdo(xdotool, VirtualDisplay.Display!, "mouseup", "1", "mouseup", "3", "mousemove", "270", "480");
            dir.Delete(recursive: true);
        }
    }
}
