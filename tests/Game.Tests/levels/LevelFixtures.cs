using System.Numerics;
using Data;
using Data.Contracts;
using Data.Elements;
using Enemies;
using Engine;
using Levels;
using Levels.Spline;
using R3;
using SplineRoute = Engine.Splines.Spline;
using SplinePoint = Engine.Splines.SplinePoint;

namespace Game.Tests.levels;

/// <summary>An enemy as a level sees it: it counts the controller calls it gets and dies when told.</summary>
public class StandInEnemy : Enemy, ILevelEnemy, IDamagable, IHealth, ITargetable
{
    /// <summary>
    /// Private serialized fields, set by name through Set or from serialized data; IsBoss and Type
    /// both follow this one.
    /// </summary>
    [Serialized] private bool _isBoss;
    [Serialized] private bool _killOutsideView;

    public float Health { get; set; } = 10f;

    public int Activations { get; private set; }

    public int Deactivations { get; private set; }

    public int Revivals { get; private set; }

    public bool ShardsAndProtection { get; private set; }

    /// <summary>
    /// The new members hide those of Enemy. Calls through the interfaces listed on this class reach
    /// them, while a call through an Enemy reference reaches the base member unless it is
    /// overridden.
    /// </summary>
    public new bool IsAlive => Health > 0f;

    public new bool IsBoss => _isBoss;

    public new bool IsFlying { get; set; }

    public new bool IsInBlackHole { get; set; }

    public bool KillOutsideView => _killOutsideView;

    public Vector3 ModelRootPosition => Transform.Position;

    /// <summary>Where the spine is, relative to the model root.</summary>
    public Vector3 SpineOffset { get; set; } = new(0f, 1f, 0f);

    public Vector3 MiddleSpinePosition => Transform.Position + SpineOffset;

    public new IHealth HealthTarget => this;

    public new TargetType Type => _isBoss ? TargetType.Boss : TargetType.Creature;

    public new bool IsActive => IsAlive;

    public new float MaxHealth { get; set; } = 10f;

    public new float CurrentHealth => Health;

    public new SceneObject Root => SceneObject;

    public new IDamagable DamagableTarget => this;

    public new Vector3 Position => Transform.Position;

    /// <summary>
    /// Death is nothing more than health at zero: IsAlive and IsActive turn false, and the object
    /// stays in the scene.
    /// </summary>
    public new void Kill() => Health = 0f;

    /// <summary>
    /// Health is not clamped, so 15 damage on the default 10 leaves -5, which still counts as dead.
    /// </summary>
    public new void TakeDamage(float damage) => Health -= damage;

    /// <summary>
    /// The element is ignored, so no resistance or weakness changes the damage.
    /// </summary>
    public new void TakeDamage(float damage, Symbol? element) => Health -= damage;

    public new void ApplyCondition(Condition condition)
    {
    }

    /// <summary>
    /// MaxHealth is no limit here: healing 5 from the full 10 gives 15. Healing a dead enemy above
    /// zero makes it alive again.
    /// </summary>
    public new void Heal(float health) => Health += health;

    public void ActivateController() => Activations++;

    public void DeactivateController() => Deactivations++;

    /// <summary>
    /// Counts the call without restoring health, so a dead enemy stays dead unless the test sets
    /// Health.
    /// </summary>
    public void ReviveController() => Revivals++;

    public void EnableShardsAndProtection() => ShardsAndProtection = true;

    public void DisableShardsAndProtection() => ShardsAndProtection = false;

    public new bool IsDying { get; set; }

    public bool ShieldRaised { get; private set; }

    public void RaiseShield() => ShieldRaised = true;

    public void LowerShield() => ShieldRaised = false;
}

/// <summary>The player on the route, driven by the test: it records what the level asks of it.</summary>
public class StandInPlayer : Behaviour, ILevelPlayer
{
    public readonly Subject<ControlPoint> Reached = new();
    public readonly Subject<SplineRoute> Finished = new();

    public List<string> Calls { get; } = new();

    public SplineRoute? Spline { get; private set; }

    /// <summary>
    /// Derived from Calls, so clearing that list also resets this count.
    /// </summary>
    public int Rides => Calls.Count(c => c == "ride");

    public Observable<ControlPoint> ControlPointReached => Reached;

    public Observable<SplineRoute> SplineFinished => Finished;

    /// <summary>
    /// The state is written as True or False, so a test has to expect text such as "controller
    /// True".
    /// </summary>
    public void ToggleSplineController(bool state) => Calls.Add($"controller {state}");

    public void SetSpline(SplineRoute spline, bool rotateImmediate, bool translateImmediate)
    {
        // The route is kept and its name logged, but the two immediate flags are not recorded.
        Spline = spline;
        Calls.Add($"spline {spline.SceneObject.Name}");
    }

    public void PlaceOnSegment(int segment) => Calls.Add($"segment {segment}");

    public void ContinueMovement() => Calls.Add("ride");
}

/// <summary>Builds spline levels in code: routes of points, each point with its stand-in enemies.</summary>
internal static class LevelBuilder
{
    /// <summary>
    /// A route named <paramref name="name"/> whose points stand 10 apart along z, each a
    /// <see cref="BaseControlPoint"/> with as many stand-in enemies as <paramref name="enemiesPerPoint"/> says.
    /// </summary>
    public static SplineRoute Route(string name, Transform parent, params int[] enemiesPerPoint)
    {
        var route = new SceneObject(name);
        route.Transform.SetParent(parent, false);
        var spline = route.AddComponent<SplineRoute>();
        for (int i = 0; i < enemiesPerPoint.Length; i++)
        {
            var pointObject = new SceneObject($"{name}{i}");
            pointObject.Transform.SetParent(route.Transform, false);
            pointObject.Transform.LocalPosition = new Vector3(0f, 0f, 10f * i);
            pointObject.AddComponent<SplinePoint>();
            // Switched off while the control point is added and given its content root, so the
            // field is set before the object turns active.
            pointObject.SetActive(false);
            // Stays null for a point without enemies. For example, counts of 2, 0 and 1 give
            // points at z 0, 10 and 20, with no content object at the middle one.
            SceneObject? content = null;
            if (enemiesPerPoint[i] > 0)
            {
                content = new SceneObject("Content");
                content.Transform.SetParent(pointObject.Transform, false);
                for (int e = 0; e < enemiesPerPoint[i]; e++)
                {
                    var enemy = new SceneObject($"Enemy{e}");
                    enemy.Transform.SetParent(content.Transform, false);
                    // All enemies of a point stand on the same spot, 5 beyond it along z, so those
                    // of the second point are at z 15 within the route.
                    enemy.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
                    enemy.AddComponent<StandInEnemy>();
                }
            }

            var point = pointObject.AddComponent<BaseControlPoint>();
            point.Set("_contentRoot", content);
            pointObject.SetActive(true);
        }

        // Runs after the last point is in place, so that the spline takes in all of them.
        spline.Refresh();
        return spline;
    }

    /// <summary>
    /// Returns a separate list, so a test can go on using it while the point's own enemies change.
    /// An active enemy that is not a StandInEnemy makes the cast throw.
    /// </summary>
    public static List<StandInEnemy> EnemiesOf(ControlPoint point) => point.ActiveEnemies.Cast<StandInEnemy>().ToList();
}
