using Engine.Serialization;
using static App.Tests.Window.WindowDriving;

namespace App.Tests.Ui;

/// <summary>The store's purchase dialog in a real window: the coin pack bought there lands in the saved coins.</summary>
public sealed class CoinsPackWindowTests : AppTest
{
    [SkippableFact]
    public void The_coin_pack_bought_in_the_store_dialog_is_in_the_saved_currency_when_the_game_ends()
    {
        var xdotool = RequireXdotool();
        var dir = Directory.CreateTempSubdirectory("eh-coins-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "debug-panel.enabled"), string.Empty);
            var shot = Path.Combine(dir.FullName, "coins.png");
            var log = Path.Combine(data, "logs", "game.log");
            var calls = Path.Combine(data, "services", "calls.jsonl");

            // Once the first level is ready: F1 opens the debug panel, its first four groups are folded away so that
            // the "Integrations" group comes up under them, and its "Buy Coins Pack" asks the store; F1 closes the
            // panel. When the store's dialog shows, its Buy button is pressed, and a little later the game stops.
            // Keys and buttons are held for seconds: a software-rendered frame on a busy machine can take more than
            // one, and a press let go within one frame is never seen.
            void Buy(RunningApp app)
            {
                string[] F1() => ["mousemove", "--window", "%1", "270", "650", "sleep", "0.5", "keydown", "F1", "sleep", "3", "keyup", "F1", "sleep", "2"];
                WaitFor(log, "is ready.");
                Thread.Sleep(4000);
                Xdo(xdotool, app.Display, [.. InWindow, .. F1(), .. Press(60, 50), .. Press(60, 76)]);
                Xdo(xdotool, app.Display, [.. InWindow, .. Press(60, 102), .. Press(60, 128), .. Press(70, 181)]);
                Xdo(xdotool, app.Display, [.. InWindow, .. F1()]);
                WaitFor(calls, "\"DialogShown\"", 60);
                Thread.Sleep(2000);
                Xdo(xdotool, app.Display, [.. InWindow, .. Press(367, 570), "mousemove", "--window", "%1", "270", "650"]);
                WaitFor(calls, "\"PurchaseConfirmed\"", 60);
                Thread.Sleep(3000);
                app.Stop();
            }

            var (code, output) = VirtualDisplay.RunApp($"--scene Main --screenshot {shot}", data, timeoutSeconds: 1500, whileRunning: Buy);
            Assert.True(code == 0, output);

            var storeCalls = File.ReadAllLines(calls).Where(l => l.Contains("\"service\":\"store\"", StringComparison.Ordinal)).ToList();
            Assert.Contains(storeCalls, l => l.Contains("\"event\":\"DialogAnswered\"", StringComparison.Ordinal) && l.Contains("\"answer\":\"buy\"", StringComparison.Ordinal));
            Assert.Contains(storeCalls, l => l.Contains("\"event\":\"PurchaseConfirmed\"", StringComparison.Ordinal));
            var saved = NrbfReader.ReadFile(Path.Combine(data, "Data", "PlayerData.dat"), 1 << 20);
            Assert.Equal(5000L, saved.GetInt64("SoftCurrency"));

            // The lobby again, the dialog gone: the coin counter's panel at the top left is not dimmed.
            var png = PngImage.Load(shot);
            Assert.Equal((540, 960), (png.Width, png.Height));
            static bool Gold((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G is > 150 and < 220 && p.B < 90;
            Assert.True(png.Count(20, 15, 50, 50, Gold) > 200, "the bright coin icon of the top bar");
        }
        finally
        {
            Xdo(xdotool, VirtualDisplay.Display!, "mouseup", "1", "mousemove", "270", "480");
            dir.Delete(recursive: true);
        }
    }
}
