/*
 * Checks that the pools used early in a level are filled before the loading cover goes, and that
 * play then draws on those instances. The test waits for the cover, compares each pool with
 * Warmed, remembers the shots that are ready, and starts autoplay until one of them is in use.
 */
using Autoplay;
using Engine;
using Game.Tests.player;
using Pooling;
using UI.Screens;

namespace Game.Tests.core;

/// <summary>The main scene fills its busiest pools while the start cover is up, so the level's first shot is a warm one.</summary>
public sealed class PoolWarmUpTests : MainSceneTest
{
    private static readonly (string Template, int Count)[] Warmed =
    [
        ("DarkShot", 6), ("FireShot", 6), ("DarkImpact", 8), ("FireImpact", 8), ("EnemyDarkMotes", 4), ("EnemyFlames", 4),
        ("EnemyDeathPuff", 4), ("EnemySpawnFX", 2), ("Flight Coin", 15),
    ];

    /// <summary>
    /// Finds a pool by its template's name, and gives null while no such pool exists.
    /// </summary>
    private static GenericPool? PoolOf(string template)
        => PoolingExt.GenericPooler!.PoolerLibrary.Values.FirstOrDefault(p => p.Template.Name == template);

    [Fact]
    public void The_pools_are_full_when_the_cover_goes_and_the_first_shot_of_the_level_takes_a_warm_instance()
    {
        var cover = SceneObject.FindFirst<StartLoadingScreen>()!;
        Step();
        Assert.Equal(40, PoolingExt.AutoPooler!.PoolerLibrary.Values.Single(p => p.Template.Name == "AudioObject").GetTotalObjectCount());
        StepUntil(() => !cover.IsCovering, TimeSpan.FromSeconds(30));
        // Total and available counts must both match, so nothing is in use yet.
        Assert.All(Warmed, w => Assert.Equal((w.Template, w.Count, w.Count), (w.Template, PoolOf(w.Template)?.GetTotalObjectCount() ?? 0, PoolOf(w.Template)!.AvailableElementsCount)));

        var shots = new[] { PoolOf("DarkShot")!, PoolOf("FireShot")! };
        // Taken before autoplay starts and compared by reference, so a shot created later cannot
        // pass as a warm one.
        var warm = shots.SelectMany(p => p.AvailableElements).ToHashSet(ReferenceEqualityComparer.Instance);
        AutoplayDriver.Start();
        StepUntil(() => shots.Any(p => p.HasInUseElements), TimeSpan.FromSeconds(90));

        var first = shots.SelectMany(p => p.InUseElements).First();
        Assert.Contains(first, warm);
        // A total still at 6 means that neither pool had to grow.
        Assert.All(shots, p => Assert.Equal(6, p.GetTotalObjectCount()));
    }
}
