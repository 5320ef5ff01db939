using System.Diagnostics;
using Profile;

namespace App.Tests.Startup;

/// <summary>
/// The App run headless with <c>--autoplay</c>: it wins a level by itself, is killed in the middle of the next one,
/// and the next start on the same data folder resumes at the saved level with the saved coins.
/// </summary>
public sealed class AutoplayRestartTests : AppTest
{
    private const string Won = "[Autoplay] The level is won.";
    private const string Started = "[Autoplay] The level started.";

    [Fact]
    public void A_killed_autoplay_run_resumes_at_the_level_after_the_last_win_with_its_coins()
    {
        var dir = Path.Combine(DataFolder, "run");
        var log = Path.Combine(dir, "logs", "game.log");
        using (var app = Start(dir, "--headless", "--autoplay"))
        {
            try
            {
                // Won, and the next level begun: the process dies in the middle of it.
                WaitFor(() => Lines(log).SkipWhile(l => !l.StartsWith(Won, StringComparison.Ordinal)).Any(l => l.StartsWith(Started, StringComparison.Ordinal)), app, log);
            }
            finally
            {
                app.Kill(entireProcessTree: true);
                app.WaitForExit();
            }
        }

        var killedRun = Lines(log);
        int wins = killedRun.Count(l => l.StartsWith(Won, StringComparison.Ordinal));
        Assert.True(wins >= 1);
        var saved = ReadSave(dir);
        Assert.Equal(wins, saved.VisualLevelIndex);
        Assert.True(saved.SoftCurrency > 0);

        // The next start, without the driver, loads the level after the last win and keeps the coins.
        using (var app = Start(dir, "--headless", "--frames", "600"))
        {
            Assert.True(app.WaitForExit(120_000), "the App did not stop after its frames");
            Assert.Equal(0, app.ExitCode);
        }

        var restart = Lines(log);
        Assert.Contains(restart, l => l.StartsWith($"[LevelSpawner] Level {wins + 1} of location 1 is ready.", StringComparison.Ordinal));
        Assert.DoesNotContain(restart, l => l.Contains("PlayerProfile", StringComparison.Ordinal));
        Assert.Equal(saved, ReadSave(dir));
        Assert.Empty(Directory.GetFiles(Path.Combine(dir, PlayerProfile.DirName), "*" + PlayerProfile.UnreadableSuffix + "*"));
    }

    /// <summary>The save file of <paramref name="dataDir"/> as the profile loads it at a start (a world booted on it, no scene).</summary>
    private static (int VisualLevelIndex, int LocationLevelIndex, long SoftCurrency) ReadSave(string dataDir)
    {
        Engine.EngineHost.Boot(new Engine.EngineOptions
        {
            DataPath = dataDir,
            Assemblies = [typeof(Game.GameAssembly).Assembly, typeof(Services.ServicesAssembly).Assembly],
            LoadsFirstScene = false,
            LogToFile = false,
        });
        Assert.False(PlayerProfile.IsFirstLaunch, "the save file was missing or unreadable");
        return (PlayerProfile.VisualLevelIndex, PlayerProfile.LocationLevelIndex, PlayerProfile.SoftCurrency);
    }

    private static Process Start(string dataDir, params string[] arguments)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "App.dll"));
        foreach (var a in arguments)
        {
            psi.ArgumentList.Add(a);
        }

        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        psi.Environment["ELEMENTAL_HANDS_ASSETS"] = AssetsRoot;
        psi.Environment.Remove("DISPLAY");
        var p = Process.Start(psi)!;

        // Drained so a full pipe never stalls the game.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>The messages of the log file, without the time and level in front of each (the context may follow).</summary>
    private static List<string> Lines(string path)
    {
        if (!File.Exists(path))
        {
            return new List<string>();
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            int at = line.IndexOf("] ", StringComparison.Ordinal);
            lines.Add(at >= 0 ? line[(at + 2)..] : line);
        }

        return lines;
    }

    private static void WaitFor(Func<bool> condition, Process app, string log)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (app.HasExited)
            {
                throw new InvalidOperationException($"the App stopped early with code {app.ExitCode}");
            }

            if (clock.Elapsed > TimeSpan.FromSeconds(120))
            {
                throw new TimeoutException("the App did not win a level and begin the next within 120 s; its log:" + Environment.NewLine
                    + string.Join(Environment.NewLine, Lines(log)));
            }

            Thread.Sleep(20);
        }
    }
}
