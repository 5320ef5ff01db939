using Engine.Testing;
using static App.Tests.Window.WindowDriving;

namespace App.Tests.Ui;

/// <summary>
/// The advertisements look-at scene in a real window: the FREE button asks the advertisement rules for a rewarded
/// video, the mediation stand-in's overlay plays it, and once watched and closed the reward lands in the coins.
/// </summary>
public sealed class RewardedVideoWindowTests
{
    [SkippableFact]
    public void A_rewarded_video_watched_in_the_overlay_pays_its_reward_into_the_coins()
    {
        var xdotool = RequireXdotool();
        var dir = Directory.CreateTempSubdirectory("eh-rewarded-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "services.json"), """{ "version": 1, "ads": { "rewardedSeconds": 2 } }""");
            var shot = Path.Combine(dir.FullName, "rewarded.png");
            var log = Path.Combine(data, "logs", "game.log");
            var calls = Path.Combine(data, "services", "calls.jsonl");

            // FREE sits 100 canvas units below the middle (the window is the 1080x1920 canvas at half size); the
            // overlay's close button is at the top right. Each press is held for a few frames, each step waits for
            // the log to show that the one before it arrived, and the game is stopped once the overlay has gone.
            void WatchAndClose(RunningApp app)
            {
                WaitFor(log, "Rewarded ad loaded");
                Xdo(xdotool, app.Display, [.. InWindow, "sleep", "1", .. Press(270, 530, 1)]);
                WaitFor(log, "Rewarded ad received reward");
                Xdo(xdotool, app.Display, [.. InWindow, "sleep", "0.5", .. Press(472, 67, 1), "mousemove", "--window", "%1", "20", "20"]);
                WaitFor(calls, "\"RewardedHidden\"", 60);
                Thread.Sleep(2000);
                app.Stop();
            }

            var (code, output) = VirtualDisplay.RunApp($"--scene scenes/tests/ads.scene.json --screenshot {shot}", data,
                timeoutSeconds: 600, whileRunning: WatchAndClose);
            Assert.True(code == 0, output);

            var game = ReadShared(log);
            Assert.Contains("[Ads] The rewarded video paid 100 coins; the balance is 100.", game, StringComparison.Ordinal);
            var served = ReadShared(calls);
            Assert.Contains("\"event\":\"RewardedRewardReceived\"", served, StringComparison.Ordinal);
            Assert.Contains("\"event\":\"RewardedHidden\"", served, StringComparison.Ordinal);

            // The overlay has gone and the granted panel shows in green where it was hidden before.
            var png = PngImage.Load(shot);
            static bool Green((byte R, byte G, byte B, byte A) p) => p.G > 180 && p.R is > 100 and < 180 && p.B < 130;
            Assert.True(png.Count(90, 630, 360, 120, Green) > 400, "the granted panel's green text");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
