using Autoplay;
using Data.Levels;
using Engine;
using Engine.Data;
using Profile;
using Xunit.Abstractions;

namespace Game.Tests.e2e;

/// <summary>
/// The short soak: the game from its first scene (splash, consent, main scene) played by the autoplay driver with
/// its errands and one level in three let go, for a few minutes of game time from the first world's last levels into
/// the second world; no error in the log, no growth of managed memory after the warm-up, every save read back whole.
/// The 30-minute form is the App's <c>--soak 30</c>.
/// </summary>
public sealed class SoakTests : GameTest
{
    private const float Minutes = 4f;

    private readonly ITestOutputHelper _output;

    public SoakTests(ITestOutputHelper output)
        : base("StartUp")
    {
        _output = output;
    }

    [Fact]
    public void A_few_minutes_across_a_world_change_log_no_error_keep_memory_flat_and_every_save_reads_back()
    {
        // The last level of the first world (its boss fight), whatever its level count, so the world changes early on.
        var order = AssetDatabase.Load<LocationOrderConfig>("configs/levels/LocationOrderConfig.asset.json");
        int last = order.GetLocation(0)!.LevelsCount - 1;
        PlayerProfile.LocationLevelIndex = last;
        PlayerProfile.VisualLevelIndex = last;

        var driver = AutoplayDriver.Start(acceptSpecialLevels: true, errands: new AutoplayErrands(seed: 7) { Chance = 0.8f, LoseOneIn = 3 });
        // The warm-up ends with the second world's first load. Flat runs stay within 2 MB here; pooled objects that
        // kept hold of dead colliders (whole unloaded levels with them) added 10 MB in these four minutes.
        var monitor = new SoakMonitor(driver) { WarmUpLoads = 3, AllowedGrowthBytes = 8L << 20 };
        SoakReport report;
        try
        {
            while (monitor.GameSeconds < Minutes * 60f)
            {
                Step();
            }
        }
        finally
        {
            report = monitor.Finish();
        }

        _output.WriteLine(report.ToString());
        Assert.True(report.Passed, report.ToString());
        Assert.True(report.WorldsVisited.Count >= 2, report.ToString());
        Assert.True(report.SavesChecked >= report.LevelsWon && report.SavesChecked > 0, report.ToString());
        Assert.True(report.MemorySamples.Count >= 3 + 4, report.ToString());
        Assert.True(report.LevelsWon > 0 && report.Errands.Count > 0, report.ToString());
    }
}
