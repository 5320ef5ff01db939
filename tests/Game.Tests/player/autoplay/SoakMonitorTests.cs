/*
 * Feeds a SoakMonitor with log lines, profile saves and level loads, and checks the report that
 * Finish returns. The monitor is created before the events it should notice, and Finish is called
 * after the last of them. Log, PlayerDataStorage, PlayerProfile and Hub are static, so the tests
 * reach the monitor through them without passing anything to it. The memory test replaces the heap
 * measurement with a prepared list, which makes its result independent of the real heap.
 */
using Autoplay;
using Data;
using Data.Levels;
using Engine;
using Profile;
using SignalsFramework;

namespace Game.Tests.player.autoplay;

/// <summary>The soak's three checks, each made to fail on a small fixture: a world with no scene, its profile and the hub.</summary>
public sealed class SoakMonitorTests : GameTest
{
    private const long Mb = 1L << 20;

    [Theory]
    [InlineData("error", "[Thing] Something broke", true)]
    [InlineData("exception", "[Thing] Caught while updating", true)]
    [InlineData("error", "[InternetChecker] There is no internet connection", false)]
    [InlineData("warning", "A plain warning", false)]
    [InlineData("info", "A plain line", false)]
    public void An_error_or_exception_line_fails_the_soak_and_the_offline_line_does_not(string kind, string message, bool fails)
    {
        var monitor = new SoakMonitor();
        switch (kind)
        {
            case "error":
                Log.Error(message);
                break;
            case "exception":
                Log.Exception(message, new InvalidOperationException("boom"));
                break;
            case "warning":
                Log.Warning(message);
                break;
            default:
                Log.Info(message);
                break;
        }

        var report = monitor.Finish();
        Assert.Equal(!fails, report.Passed);
        // The report has to quote the logged message when it fails, and must not mention it when
        // it passes.
        Assert.Equal(fails, report.Problems.Any(p => p.Contains(message, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("none", null)]
    [InlineData("throws", "cannot be read back")]
    [InlineData("other record", "does not encode to the bytes written")]
    public void Every_save_is_read_back_with_the_profile_loader_and_must_give_the_bytes_written(string reader, string? problem)
    {
        // ReadFile is a static delegate used beyond this test, so it is kept here and put back in
        // the finally block even when an assertion throws.
        var original = PlayerDataStorage.ReadFile;
        PlayerDataStorage.ReadFile = reader switch
        {
            "throws" => _ => throw new InvalidDataException("damaged"),
            "other record" => _ => new PlayerData(),
            _ => original,
        };
        try
        {
            var monitor = new SoakMonitor();
            // The currency differs between the two saves, so they hold different data. Each save
            // is checked on its own, and a bad reader therefore gives two problems, not one.
            PlayerProfile.SoftCurrency = 1234;
            Assert.True(PlayerProfile.SaveNow());
            PlayerProfile.SoftCurrency = 99;
            Assert.True(PlayerProfile.SaveNow());
            var report = monitor.Finish();

            Assert.Equal(2, report.SavesChecked);
            if (problem is null)
            {
                Assert.True(report.Passed, report.ToString());
            }
            else
            {
                Assert.Equal(2, report.Problems.Count(p => p.Contains(problem, StringComparison.Ordinal)));
            }
        }
        finally
        {
            PlayerDataStorage.ReadFile = original;
        }
    }

    [Theory]
    [InlineData(0, false)] // flat, with a collection now and then that missed some garbage
    [InlineData(3, true)]  // 3 MB more at every load: 27 MB over the run
    public void Managed_memory_that_keeps_rising_after_the_warm_up_fails_the_soak(int mbPerLoad, bool fails)
    {
        // The warm-up climbs steeply and is left out; then the figures the row gives, with some noise on top.
        long[] noise = [0, 6 * Mb, 0, 2 * Mb, 0, 5 * Mb, 0, 1 * Mb, 0, 4 * Mb, 0, 0];
        var samples = new List<long> { 10 * Mb, 40 * Mb, 60 * Mb };
        for (int i = 0; i < noise.Length; i++)
        {
            samples.Add(80 * Mb + i * mbPerLoad * Mb + noise[i]);
        }

        int at = 0;
        // The index moves on only when the monitor measures. One measurement per load uses up the
        // list exactly; another would run past its end and throw.
        var monitor = new SoakMonitor { WarmUpLoads = 3, AllowedGrowthBytes = 16 * Mb, MeasureHeap = () => samples[at++] };
        foreach (var _ in samples)
        {
            // The index is read before the load is measured, so the locations alternate 0, 1, 0
            // and both count as visited.
            Hub.LevelLoadingCompleted.Fire(new LevelMetaData { LocationIndex = at % 2 });
        }

        var report = monitor.Finish();
        Assert.Equal(samples, report.MemorySamples);
        Assert.Equal([0, 1], report.WorldsVisited);
        Assert.Equal(!fails, report.Passed);
        Assert.Equal(80 * Mb, report.MemoryAfterWarmUp);
        // The lowest of the last three samples hides the noise. With 3 MB per load these are 111,
        // 110 and 113 MB, so the end figure is 110, which is 30 above the 80 after the warm-up and
        // over the 16 allowed. In the flat row the lowest is 80 again.
        Assert.Equal(samples.TakeLast(3).Min(), report.MemoryAtEnd);
    }
}
