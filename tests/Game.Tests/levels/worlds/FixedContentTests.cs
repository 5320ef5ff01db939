using Data;
using Engine;
using Envirnoment.Interactables;
using Game.Tests.player;
using Levels;
using Levels.Spline;
using Profile;

namespace Game.Tests.levels.worlds;

/// <summary>
/// What stands at a stop whatever the hands, in a world loaded as the game loads it: the fixed interactive object
/// of the Town's fourth level is its last stop's, aimed at that stop's enemies and set off by damage; the standing
/// enemy of its sixth level is one of its first stop's enemies.
/// </summary>
public sealed class FixedContentTests : MainSceneTest
{
    private int _ready;

    private void StartAt(int levelIndex)
    {
        PlayerProfile.VisualLevelIndex = levelIndex;
        PlayerProfile.LocationLevelIndex = levelIndex;
        PlayerProfile.SaveData();
        PlayerProfile.FlushSaves();
        Reboot();
        var ready = Hub.LevelLoadingCompleted.Subscribe(_ => _ready++);
        StepUntil(() => _ready > 0, TimeSpan.FromSeconds(30));
        ready.Dispose();
    }

    private static BaseControlPoint Point(int level, int point)
        => WorldLogic.Instance!.Levels[level - 1].Transform.Find($"Primary Route/Point {point}")!.SceneObject.GetComponent<BaseControlPoint>()!;

    [Fact]
    public void A_fixed_object_serves_its_stop_and_sets_off_once_its_health_runs_out()
    {
        StartAt(3);
        var point = Point(4, 4);
        var hydrant = point.Transform.Find("Content/Hydrant")!.SceneObject.GetComponent<InteractableObject>()!;

        Assert.True(hydrant.SceneObject.ActiveInHierarchy);
        Assert.Same(point, hydrant.TargetPoint);
        Assert.Contains(hydrant, point.Interactables);

        hydrant.TakeDamage(hydrant.MaxHealth);
        Assert.True(hydrant.IsActivated);
    }

    [Fact]
    public void A_standing_enemy_is_one_of_its_stops_enemies_beside_the_spawned_ones()
    {
        StartAt(5);
        var point = Point(6, 1);

        Assert.Contains(point.ActiveEnemies, e => e.SceneObject.Name == "Spider 1");
        Assert.Equal(3, point.ActiveEnemies.Count);
    }
}
