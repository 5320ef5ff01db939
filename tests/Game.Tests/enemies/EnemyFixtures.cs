/*
 * Supplies the enemy tests with elements, ready-made conditions and test doubles that record calls
 * instead of acting on them. MakeEnemy puts a real Enemy on an object with a logging body and
 * controller, and body, bones and controller write to the one list the caller passes in. A test
 * can therefore check the order of calls across them by comparing lines, which makes the exact
 * wording part of what tests rely on. RecordingTarget does the same for code that needs only
 * something to damage.
 */
using System.Numerics;
using Data;
using Data.Contracts;
using Data.Elements;
using Enemies;
using Enemies.Controllers;
using Engine;
using Engine.Testing;

namespace Game.Tests.enemies;

/// <summary>Elements, a stand-in body and controller that write what they are told into one log.</summary>
internal static class EnemyFixtures
{
    public static readonly Symbol Fire = new("Fire");
    public static readonly Symbol Water = new("Water");
    public static readonly Symbol Ice = new("Ice");
    public static readonly Symbol Electric = new("Electric");
    public static readonly Symbol Poison = new("Poison");

    /// <summary>
    /// With the defaults it would deal 2 × 10 = 20 damage over its full duration.
    /// </summary>
    public static Condition Burning(float duration = 2f, float dps = 10f) => new(Fire, duration, dps, false);

    /// <summary>
    /// Passes true as the last argument where Burning passes false, and deals no damage by default,
    /// so health stays still unless a test asks otherwise.
    /// </summary>
    public static Condition Held(Symbol element, float duration = 2f, float dps = 0f) => new(element, duration, dps, true);

    /// <summary>An enemy on a new object with a logging body and controller, created as a level would create it.</summary>
    public static (Enemy Enemy, LoggingBody Body, LoggingController Controller) MakeEnemy(
        List<string> log, Action<Enemy>? configure = null, int bones = 3)
    {
        var go = new SceneObject("Enemy");
        // Kept inactive until body, bones, controller and the caller's own settings are in place,
        // so the enemy first wakes with everything set. The controller goes in through a field;
        // the body is only added to the same object.
        go.SetActive(false);
        var body = go.AddComponent<LoggingBody>();
        body.Log = log;
        for (int i = 0; i < bones; i++)
        {
            body.Bones.Add(new LoggingBone(log, i));
        }

        var controller = go.AddComponent<LoggingController>();
        controller.Log = log;
        var enemy = go.AddComponent<Enemy>();
        enemy.Set("_controller", controller);
        configure?.Invoke(enemy);
        go.SetActive(true);
        return (enemy, body, controller);
    }
}

/// <summary>
/// Answers the enemy's questions from public fields that a test sets, and turns each command into a
/// log line. Powers are written with at most two decimals, so 1 gives "1" and 0.333 gives "0.33",
/// with the decimal sign of the current culture.
/// </summary>
internal sealed class LoggingBody : Behaviour, IEnemyBody
{
    public List<string> Log = new();
    public readonly List<LoggingBone> Bones = new();
    public bool Frozen;
    public bool Balanced = true;
    public bool Crumbles = true;

    public Transform ModelRoot => Transform;

    public bool IsFrozen => Frozen;

    public bool HasBalance => Balanced;

    public bool CanBeCrumbled => Crumbles;

    /// <summary>
    /// The second bone, so an enemy made with fewer than two bones has no middle spine.
    /// </summary>
    public IEnemyBone? MiddleSpine => Bones.Count > 1 ? Bones[1] : null;

    public IReadOnlyList<IEnemyBone> AllBones => Bones;

    public void Stun() => Log.Add("body limp");

    public void BreakStun() => Log.Add("body alive");

    public void Teleport(Vector3 position, Quaternion rotation) => Log.Add($"body teleport {position}");

    public void SetMetallicPower(float power) => Log.Add($"body metallic {power:0.##}");

    public void SetGlassPower(float power) => Log.Add($"body glass {power:0.##}");

    public void SetIcePower(float power) => Log.Add($"body ice {power:0.##}");

    public void SetPumpPower(float power) => Log.Add($"body pump {power:0.##}");

    public void SetMeltPower(float power) => Log.Add($"body melt {power:0.##}");

    public void SetBlackHolePower(float power) => Log.Add($"body black hole {power:0.##}");

    public void SetVinesPower(float power) => Log.Add($"body vines {power:0.##}");

    public void Dissolve() => Log.Add("body dissolve");

    public void Crumble() => Log.Add("body crumble");

    public void ApplyDeadAppearance() => Log.Add("body dead look");

    /// <summary>
    /// A null element is written as nothing, which leaves two spaces in the line.
    /// </summary>
    public void ToggleEffect(Symbol? element, bool state) => Log.Add($"effect {element} {(state ? "on" : "off")}");

    public void UpdateEffect(Symbol? element) => Log.Add($"effect {element} update");

    /// <summary>
    /// Only logs. IsFrozen keeps the value the test gave Frozen, so a test that needs a frozen body
    /// must set the field itself.
    /// </summary>
    public void SetFreeze(bool state) => Log.Add($"body freeze {state}");

    public void BreakShards(bool withForce) => Log.Add($"body shards {(withForce ? "with force" : "without force")}");

    public void BreakProtection() => Log.Add("body protection");

    public void ToggleGravity(bool state) => Log.Add($"body gravity {state}");
}

/// <summary>
/// Holds the list it was constructed with, so giving the body another Log later does not redirect
/// its bones.
/// </summary>
internal sealed class LoggingBone(List<string> log, int index) : IEnemyBone
{
    public Vector3 Velocity { get; set; }

    public Vector3 EulerAngles { get; set; }

    public void Crack(float impulse, bool isCollision) => log.Add($"bone {index} crack {impulse} {(isCollision ? "collision" : "hit")}");
}

/// <summary>
/// Status and speed changes go into lists of their own, so their values can be compared directly,
/// but their order relative to the log lines is not kept.
/// </summary>
internal sealed class LoggingController : EnemyController
{
    public List<string> Log = new();
    public readonly List<bool> Statuses = new();
    public readonly List<float> Speeds = new();

    public override void Activate() => Log.Add("controller activate");

    public override void Deactivate() => Log.Add("controller deactivate");

    public override void Revive() => Log.Add("controller revive");

    public override void OnImmobilizationStatusChanged(bool status) => Statuses.Add(status);

    public override void OnSpeedModifierChanged(float value) => Speeds.Add(value);

    public override void OnDeath() => Log.Add("controller death");
}

/// <summary>A damageable that records what the conditions processor does to it.</summary>
internal sealed class RecordingTarget : IDamagable
{
    public readonly List<string> Log;

    public RecordingTarget(List<string> log) => Log = log;

    /// <summary>
    /// Null at run time; the operator only quiets the compiler. Code tested with this target must
    /// not use its HealthTarget.
    /// </summary>
    public IHealth HealthTarget => null!;

    public TargetType Type => TargetType.Creature;

    public bool IsActive => true;

    public void TakeDamage(float damage) => Log.Add($"damage {damage:0.###}");

    /// <summary>
    /// The element after the number tells this overload from the plain one. A null element leaves a
    /// trailing space.
    /// </summary>
    public void TakeDamage(float damage, Symbol? element) => Log.Add($"damage {damage:0.###} {element}");

    public void Kill() => Log.Add("kill");

    /// <summary>
    /// Leaves no trace in the log, and neither does Heal, so a test cannot detect either call
    /// through this target.
    /// </summary>
    public void ApplyCondition(Condition condition)
    {
    }

    public void Heal(float health)
    {
    }
}
