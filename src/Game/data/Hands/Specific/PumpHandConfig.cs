/*
 * Adds the inflation rate, the fly-off threshold, the flight speeds and the kill delay to the area
 * hand configuration, and validates the threshold on top of the inherited checks.
 */
using Data.Elements;
using EditorExtensions.Attributes;
using Engine;

namespace Data.Hands.Specific;

/// <summary>The pump hand: inflates enemies until they fly off.</summary>
public class PumpHandConfig : AreaHandConfig
{
    public new const string MenuPath = "Data/Hands/Specific/Pump Hand Config";
    public new const string DefaultFileName = nameof(PumpHandConfig);

    [Serialized, FoldOutStart("Pumping")] private float _inflationPerSecond = 0.3f;
    /// <summary>
    /// At the initial rate of 0.3 per second, reaching 1 takes about 3.3 seconds of steady
    /// inflation.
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
        // The threshold shares the 0 to 1 scale of inflation, so 1 is the highest accepted value.
        CheckShare(_inflationToFly, "_inflationToFly", errors);
    }
}
