/*
 * Doubles for a control point and a level, with which a test steers what a level answers and reads
 * back what was asked of it. StubPoint answers from plain properties. StubLevel answers route
 * queries from two lists and a current point filled by the test, and turns the calls that drive a
 * level into log lines. As Log can be replaced, several levels may share one list, and the order
 * of calls across them can then be checked. Queries that take a buffer clear it first, so nothing
 * from an earlier query stays in it.
 */
using System.Collections;
using Data.Contracts;
using Enemies;
using Engine.Rendering;
using Levels;

namespace Game.Tests.levels;

/// <summary>A point that only tells whether it has enemies and remembers what it was last shown as.</summary>
public class StubPoint : ControlPoint
{
    public bool WithEnemies { get; set; }

    /// <summary>The last content state it was given; null while untouched.</summary>
    public bool? Content { get; set; }

    public override bool HasEnemies => WithEnemies;

    public override List<Enemy> ActiveEnemies { get; } = new();

    public override bool HasBoss => false;

    public override Enemy? Boss => null;

    public override void Revive()
    {
    }

    public override void GetDamagables(List<IDamagable> buffer) => buffer.Clear();

    public override void GetTargetables(List<ITargetable> buffer) => buffer.Clear();

    public override void GetObjectsOfType<T>(List<T> buffer) => buffer.Clear();

    public override void OnEnemyDied(Enemy enemy)
    {
    }

    public override void ToggleContent(bool state) => Content = state;
}

/// <summary>A level that writes every call it gets into a shared log, with its name in front.</summary>
public class StubLevel : LevelLogic
{
    public List<string> Log { get; set; } = new();

    public List<ControlPoint> Primary { get; } = new();

    public List<ControlPoint> Alt { get; } = new();

    public bool AltChosen { get; set; }

    public bool? Content { get; private set; }

    public ControlPoint? Current { get; set; }

    public override bool HasBoss => false;

    public override Enemy? Boss => null;

    /// <summary>
    /// Follows the Alt list: adding a single point to it gives the level an alternative route.
    /// </summary>
    public override bool HasAltRoute => Alt.Count > 0;

    public override bool HasControlPoints => Primary.Count > 0;

    public override bool IsAltRouteChosen => AltChosen;

    /// <summary>
    /// The scene object's name leads the line, so SetupPlayer(false) on an object named "Level"
    /// logs "Level setup False".
    /// </summary>
    private void Write(string call) => Log.Add($"{SceneObject.Name} {call}");

    public override IEnumerator Initialize()
    {
        Write("init");
        // The caller has to resume the enumerator for "init done" to appear, so the log shows
        // whether it waited for initialization to end.
        yield return null;
        Write("init done");
    }

    public override void SetupPlayer(bool isReload) => Write($"setup {isReload}");

    public override void ReleasePlayer() => Write("release");

    public override void ChoosePrimaryRoute() => Write("primary");

    /// <summary>
    /// Unlike ChoosePrimaryRoute, which only logs, this changes state: Current becomes the first
    /// alternative point, or null when Alt is empty.
    /// </summary>
    public override void ChooseAltRoute()
    {
        Write("alt");
        AltChosen = true;
        Current = Alt.FirstOrDefault();
    }

    public override void ReachStart() => Write("reach start");

    public override void Play() => Write("play");

    public override void Stop() => Write("stop");

    public override void Revive() => Write("revive");

    public override void OnEnemyDied(Enemy enemy) => Write("enemy died");

    public override void GetActiveDamagables(List<IDamagable> buffer) => buffer.Clear();

    public override void GetActiveEnemies(List<Enemy> buffer) => buffer.Clear();

    public override void GetActiveTargetables(List<ITargetable> buffer) => buffer.Clear();

    public override void GetActiveObjectsOfType<T>(List<T> buffer) => buffer.Clear();

    public override bool EnemyIsActive(Enemy enemy) => false;

    /// <summary>
    /// Kept out of the log; a test reads Content, which stays null until the first call.
    /// </summary>
    public override void ToggleContent(bool state) => Content = state;

    public override void GetControlPoints(List<ControlPoint> buffer)
    {
        buffer.Clear();
        buffer.AddRange(Primary);
    }

    public override void GetAltControlPoints(List<ControlPoint> buffer)
    {
        buffer.Clear();
        buffer.AddRange(Alt);
    }

    public override ControlPoint? GetFirstControlPoint() => Primary.FirstOrDefault();

    public override ControlPoint? GetCurrentControlPoint() => Current;

    /// <summary>
    /// Null whatever Current is, so a test that needs the level to advance sets Current itself.
    /// </summary>
    public override ControlPoint? GetNextControlPoint() => null;

    public override void PlayFinalAnimation() => Write("final");

    public override void StopFinalAnimation() => Write("stop final");
}
