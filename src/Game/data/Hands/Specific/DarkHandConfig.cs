/*
 * Adds the dissolve threshold to the beam hand configuration and extends the inherited validation
 * to keep that threshold a share of health.
 */
using Data.Elements;
using EditorExtensions.Attributes;
using Engine;

namespace Data.Hands.Specific;

public class DarkHandConfig : BeamHandConfig
{
    public new const string MenuPath = "Data/Hands/Specific/Dark Hand Config";
    public new const string DefaultFileName = nameof(DarkHandConfig);

    [Serialized] private float _healthToDissolve = 0.25f;

    /// <summary>Share of health (0 to 1) below which the enemy dissolves.</summary>
    public float HealthToDissolve => _healthToDissolve;

    protected override void Validate(List<string> errors)
    {
        base.Validate(errors);
        // Both ends are allowed: the default 0.25 passes, while 1.2, -0.1 and NaN are each
        // reported.
        CheckShare(_healthToDissolve, "_healthToDissolve", errors);
    }
}
