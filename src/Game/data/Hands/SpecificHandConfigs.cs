/*
 * Defines configuration types that each add one hand's tuning values to a shared base:
 * AreaHandConfig for air, pump, earthquake and force, BeamHandConfig for black hole, dark, forest,
 * glass, ice, melt and liquid metal, and HandConfig itself for earth and thunder clouds. Values
 * sit in private serialized fields behind get-only properties, so consumers cannot change them.
 * Types with a bounded share or a condition extend Validate, running the base checks first and
 * then CheckShare or CheckCondition, which append to one error list instead of throwing. Earth
 * also extends ReferencedElements so that HandsCheck sees its condition's element.
 */
using System.Numerics;
using Data.Elements;
using EditorExtensions.Attributes;
using Engine;

namespace Data.Hands.Specific;

/// <summary>The air hand: wraps a weakened enemy in a bubble that carries it away.</summary>
public class AirHandConfig : AreaHandConfig
{
    /// <summary>
    /// The new modifier hides the base type's constant; constants are not virtual, so the type
    /// named in the source decides which path is read.
    /// </summary>
    public new const string MenuPath = "Data/Hands/Specific/Air Hand Config";
    /// <summary>
    /// Taken from the class name, so renaming the class also changes the default file name.
    /// </summary>
    public new const string DefaultFileName = nameof(AirHandConfig);

    /// <summary>
    /// FoldOutStart here and FoldOutEnd on _delayBeforeKill bracket the bubble fields, so field
    /// order matters when adding or moving one.
    /// </summary>
    [Serialized, FoldOutStart("Air Bubble")] private float _healthToBubble;
    [Serialized] private float _ascentSpeed;
    [Serialized] private float _rotationSpeed;
    [Serialized, FoldOutEnd] private float _delayBeforeKill;

    /// <summary>Share of health (0 to 1) below which an enemy is bubbled.</summary>
    public float HealthToBubble => _healthToBubble;

    public float AscentSpeed => _ascentSpeed;

    public float RotationSpeed => _rotationSpeed;

    public float DelayBeforeKill => _delayBeforeKill;

    protected override void Validate(List<string> errors)
    {
        // Keeps the inherited checks, such as the required id and element; without this call they
        // would be lost for this hand.
        base.Validate(errors);
        // A share, not a percentage: 0.3 passes, while 30 is reported.
        CheckShare(_healthToBubble, "_healthToBubble", errors);
    }
}

/// <summary>The pump hand: inflates enemies until they fly off.</summary>
public class PumpHandConfig : AreaHandConfig
{
    public new const string MenuPath = "Data/Hands/Specific/Pump Hand Config";
    public new const string DefaultFileName = nameof(PumpHandConfig);

    [Serialized, FoldOutStart("Pumping")] private float _inflationPerSecond = 0.3f;
    /// <summary>
    /// Works together with _inflationPerSecond: from 0, a threshold of 0.6 at 0.3 per second is
    /// reached in 2 seconds.
    /// </summary>
    [Serialized] private float _inflationToFly = 1f;
    [Serialized] private float _flyAscentSpeed;
    [Serialized] private float _flyRotationSpeed;
    [Serialized, FoldOutEnd] private float _killDelay = 2f;

    public float InflationPerSecond => _inflationPerSecond;

    /// <summary>Inflation (0 to 1) at which the enemy flies off.</summary>
    public float InflationToFly => _inflationToFly;

    public float FlyAscentSpeed => _flyAscentSpeed;

    public float FlyRotationSpeed => _flyRotationSpeed;

    public float KillDelay => _killDelay;

    protected override void Validate(List<string> errors)
    {
        base.Validate(errors);
        // Only the threshold is range-checked here; the rate is an amount per second and may
        // exceed 1.
        CheckShare(_inflationToFly, "_inflationToFly", errors);
    }
}

public class EarthquakeHandConfig : AreaHandConfig
{
    public new const string MenuPath = "Data/Hands/Specific/Earthquake Hand Config";
    public new const string DefaultFileName = nameof(EarthquakeHandConfig);

    /// <summary>
    /// The initializer applies to a new instance, until serialized data or the editor gives another
    /// value.
    /// </summary>
    [Serialized] private float _reloadDuration = 1f;

    public float ReloadDuration => _reloadDuration;
}

/// <summary>
/// Has the same single addition as the earthquake hand but no inheritance link to it, so each
/// reload duration is tuned separately.
/// </summary>
public class ForceHandConfig : AreaHandConfig
{
    public new const string MenuPath = "Data/Hands/Specific/Force Hand Config";
    public new const string DefaultFileName = nameof(ForceHandConfig);

    [Serialized] private float _reloadDuration = 1f;

    public float ReloadDuration => _reloadDuration;
}

/// <summary>
/// Has no Validate override, so the checks that run are those of its base types.
/// </summary>
public class BlackHoleHandConfig : BeamHandConfig
{
    public new const string MenuPath = "Data/Hands/Specific/Black Hole Hand Config";
    public new const string DefaultFileName = nameof(BlackHoleHandConfig);

    [Serialized] private float _blackHoleExpandSpeed = 0.5f;

    public float BlackHoleExpandSpeed => _blackHoleExpandSpeed;
}

public class DarkHandConfig : BeamHandConfig
{
    public new const string MenuPath = "Data/Hands/Specific/Dark Hand Config";
    public new const string DefaultFileName = nameof(DarkHandConfig);

    /// <summary>
    /// With 0.25, an enemy of 200 health would cross the threshold below 50.
    /// </summary>
    [Serialized] private float _healthToDissolve = 0.25f;

    /// <summary>Share of health (0 to 1) below which the enemy dissolves.</summary>
    public float HealthToDissolve => _healthToDissolve;

    protected override void Validate(List<string> errors)
    {
        base.Validate(errors);
        // The field name is passed as text and appears in the error, so it must be kept in step
        // with the field.
        CheckShare(_healthToDissolve, "_healthToDissolve", errors);
    }
}

public class ForestHandConfig : BeamHandConfig
{
    public new const string MenuPath = "Data/Hands/Specific/Forest Hand Config";
    public new const string DefaultFileName = nameof(ForestHandConfig);

    /// <summary>
    /// Unlike the per-second rates of the glass, ice, melt and metal hands, this is an expansion
    /// speed, starting at 1.
    /// </summary>
    [Serialized] private float _vinesExpandSpeed = 1f;

    public float VinesExpandSpeed => _vinesExpandSpeed;
}

public class GlassHandConfig : BeamHandConfig
{
    public new const string MenuPath = "Data/Hands/Specific/Glass Hand Config";
    public new const string DefaultFileName = nameof(GlassHandConfig);

    /// <summary>
    /// Glass, ice, melt and metal all start at 0.3 but keep separate fields, so changing one leaves
    /// the others alone.
    /// </summary>
    [Serialized] private float _glassPerSecond = 0.3f;

    public float GlassPerSecond => _glassPerSecond;
}

public class IceHandConfig : BeamHandConfig
{
    public new const string MenuPath = "Data/Hands/Specific/Ice Hand Config";
    public new const string DefaultFileName = nameof(IceHandConfig);

    [Serialized] private float _icePerSecond = 0.3f;

    public float IcePerSecond => _icePerSecond;
}

public class MeltHandConfig : BeamHandConfig
{
    public new const string MenuPath = "Data/Hands/Specific/Melt Hand Config";
    public new const string DefaultFileName = nameof(MeltHandConfig);

    [Serialized] private float _meltPerSecond = 0.3f;

    public float MeltPerSecond => _meltPerSecond;
}

public class MetalLiquidHandConfig : BeamHandConfig
{
    public new const string MenuPath = "Data/Hands/Specific/Metal Liquid Hand Config";
    public new const string DefaultFileName = nameof(MetalLiquidHandConfig);

    [Serialized] private float _metalPerSecond = 0.3f;

    public float MetalPerSecond => _metalPerSecond;
}

/// <summary>The earth hand: throws a boulder.</summary>
public class EarthHandConfig : HandConfig
{
    public new const string MenuPath = "Data/Hands/Specific/Earth Hand Config";
    public new const string DefaultFileName = nameof(EarthHandConfig);

    [Serialized, FoldOutStart("Boulder")] private float _reloadDuration = 1f;
    [Serialized] private float _maxDamage = 50f;
    [Serialized] private float _maxPuppetPushForce = 7000f;
    [Serialized] private float _maxImpulse = 50f;
    [Serialized] private float _speed = 25f;
    [Serialized] private float _force = 1350f;
    [Serialized] private Vector3 _torque;
    [Serialized] private float _mass = 60f;
    [Serialized] private float _maxDistance = 20f;
    /// <summary>
    /// Multiplies the velocity once: with 0.5, a boulder moving at 20 continues at 10, while 1
    /// would leave it unchanged.
    /// </summary>
    [Serialized] private float _velocityReduction = 0.5f;
    /// <summary>
    /// Has no initializer, so a new instance starts at 0, unlike most of the boulder values around
    /// it.
    /// </summary>
    [Serialized] private float _damageForCondition;
    [Serialized, FoldOutEnd] private Condition _condition;

    public float ReloadDuration => _reloadDuration;

    public float MaxDamage => _maxDamage;

    public float MaxPuppetPushForce => _maxPuppetPushForce;

    public float MaxImpulse => _maxImpulse;

    public float Speed => _speed;

    public float Force => _force;

    public Vector3 Torque => _torque;

    public float Mass => _mass;

    public float MaxDistance => _maxDistance;

    /// <summary>Velocity multiplier, that one-time applies after the boulder flew the max distance.</summary>
    public float VelocityReduction => _velocityReduction;

    public float DamageForCondition => _damageForCondition;

    public Condition Condition => _condition;

    /// <summary>
    /// Appends to the base sequence instead of replacing it, so the hand's own element is still
    /// checked. A null condition element is passed along and skipped by HandsCheck.
    /// </summary>
    public override IEnumerable<(string Field, Symbol? Element)> ReferencedElements
        => base.ReferencedElements.Append(("_condition.Element", _condition.Element));

    protected override void Validate(List<string> errors)
    {
        base.Validate(errors);
        // A duration without an element gives one error; if its damage is also negative, a second
        // error is added, since the two checks are independent.
        CheckCondition(_condition, "_condition", errors);
    }
}

public class ThunderCloudsHandConfig : HandConfig
{
    public new const string MenuPath = "Data/Hands/Specific/Thunder Clouds Config";
    /// <summary>
    /// A literal that differs from the class name, so unlike the nameof constants above it does not
    /// follow a rename.
    /// </summary>
    public new const string DefaultFileName = "ThunderCloudsConfig";

    [Serialized] private float _cloudExpandSpeed = 0.5f;

    public float CloudExpandSpeed => _cloudExpandSpeed;
}
