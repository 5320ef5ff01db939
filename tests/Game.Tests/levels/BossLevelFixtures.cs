/*
 * Supplies a recording player and builds the parts of a boss fight: the boss, its wave and
 * bombardment stages, and a spline route with one special control point. SpecialRoute ties them
 * together: it takes a boss that already exists, moves it under the new point and calls the given
 * function to build the stages there. Clear then stands in for the player's shots during a wave.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Levels;
using Levels.Special;
using R3;
using SplineRoute = Engine.Splines.Spline;

namespace Game.Tests.levels;

/// <summary>A player that stands where a level puts it, recording what it is asked.</summary>
public class StandingPlayer : StandInPlayer, ILevelPlayer
{
    public Vector3 Position { get; private set; }

    /// <summary>
    /// Keeps the last value passed to SetForward and is a zero vector until then, not a unit
    /// direction.
    /// </summary>
    public Vector3 Forward { get; private set; }

    public void SetPosition(Vector3 position) => Position = position;

    public void SetForward(Vector3 forward) => Forward = forward;
}

/// <summary>Builds boss fights in code: a boss of 1000 health and stages of stand-in enemies.</summary>
internal static class BossBuilder
{
    public const float BossHealth = 1000f;

    public static StandInEnemy Boss(Transform parent)
    {
        var boss = new SceneObject("Boss");
        boss.Transform.SetParent(parent, false);
        boss.Transform.LocalPosition = new Vector3(0f, 0f, 12f);
        var enemy = boss.AddComponent<StandInEnemy>().Set("_isBoss", true);
        // Maximum and current health are both set, so the boss starts at full health.
        enemy.MaxHealth = BossHealth;
        enemy.Health = BossHealth;
        return enemy;
    }

    /// <summary>A wave of <paramref name="enemies"/> stand-ins under its own content root.</summary>
    public static WaveStage Wave(string name, Transform parent, StandInEnemy boss, int enemies, float bossDamage = 0.25f, int reward = 10)
    {
        var stageObject = new SceneObject(name);
        stageObject.Transform.SetParent(parent, false);
        var content = new SceneObject("Content");
        content.Transform.SetParent(stageObject.Transform, false);
        for (int e = 0; e < enemies; e++)
        {
            var enemy = new SceneObject($"{name} Enemy{e}");
            enemy.Transform.SetParent(content.Transform, false);
            // Enemies stand side by side, one unit apart, at z 6, which is nearer than the boss at
            // z 12 when both share a parent position.
            enemy.Transform.LocalPosition = new Vector3(e, 0f, 6f);
            enemy.AddComponent<StandInEnemy>();
        }

        return stageObject.AddComponent<WaveStage>()
            .Set("_boss", boss)
            .Set("_bossDamage", bossDamage)
            .Set("_rewardForEnemy", reward)
            .Set("_contentRoot", content);
    }

    public static BombardmentStage Bombardment(string name, Transform parent)
    {
        var stageObject = new SceneObject(name);
        stageObject.Transform.SetParent(parent, false);
        return stageObject.AddComponent<BombardmentStage>();
    }

    /// <summary>
    /// Collects into a new list and leaves out the boss, which would otherwise be killed along with
    /// its wave in Clear. Enemies of other types than StandInEnemy are dropped silently.
    /// </summary>
    public static List<StandInEnemy> EnemiesOf(WaveStage stage)
    {
        var buffer = new List<Enemies.Enemy>();
        stage.GetEnemies(buffer);
        return buffer.OfType<StandInEnemy>().Where(e => !e.IsBoss).ToList();
    }

    /// <summary>Kills the wave's enemies and takes the stage's share off the boss.</summary>
    public static void Clear(WaveStage stage, StandInEnemy boss)
    {
        EnemiesOf(stage).ForEach(e => e.Kill());
        // Min only ever lowers health: with a target of 750, a boss at 1000 drops to 750, while
        // one already at 600 stays there.
        boss.Health = Math.Min(boss.Health, stage.TargetBossHealth);
    }

    /// <summary>A spline route of one stop, a <see cref="SpecialControlPoint"/> over the given stages.</summary>
    public static (SplineRoute Route, SpecialControlPoint Point) SpecialRoute(Transform parent, StandInEnemy boss, Func<Transform, List<LevelStage>> stages, bool looping = false)
    {
        var route = new SceneObject("Primary");
        route.Transform.SetParent(parent, false);
        var spline = route.AddComponent<SplineRoute>();
        var pointObject = new SceneObject("Boss Point");
        pointObject.Transform.SetParent(route.Transform, false);
        pointObject.AddComponent<Engine.Splines.SplinePoint>();
        // The point stays inactive until its boss, stages and looping flag are set, so it never
        // becomes active half built. Stages made under the transform passed to the function are
        // inactive for the same time.
        pointObject.SetActive(false);
        // Passing false keeps the boss's local position, so it stands 12 in front of the point
        // wherever its old parent was.
        boss.Transform.SetParent(pointObject.Transform, false);
        var point = pointObject.AddComponent<SpecialControlPoint>()
            .Set("_boss", boss)
            .Set("_stages", stages(pointObject.Transform))
            .Set("_isLooping", looping);
        pointObject.SetActive(true);
        // Refreshed last, when the point is a child of the route and active, so that the spline
        // takes it in.
        spline.Refresh();
        return (spline, point);
    }
}
