using Data.Hands.Specific;
using Enemies;

namespace Hands.Beam;

/// <summary>A beam that dissolves an enemy once its health has fallen to the configured share.</summary>
public class DarkHand : BeamHand
{
    private DarkHandConfig? _darkHandConfig;

    public DarkHandConfig? SpecificConfig => _darkHandConfig;

    protected override void OnBeamHandCreated()
    {
        base.OnBeamHandCreated();
        _darkHandConfig = Config as DarkHandConfig;
        SubscribeHitEnemy(OnHitEnemy);
    }

    public void OnHitEnemy(Enemy enemy)
    {
        if (_darkHandConfig is { } config)
        {
            if (enemy.MaxHealth > 0f && config.HealthToDissolve >= enemy.CurrentHealth / enemy.MaxHealth)
            {
                enemy.Dissolve(config.Element);
            }
        }
    }
}
