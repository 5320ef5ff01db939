/*
 * Subscribes a hit handler at creation, and each reported hit then adds vines power to the enemy.
 */
using Data.Hands.Specific;
using Enemies;

namespace Hands.Beam;

/// <summary>A beam that grows vines around the enemies it touches.</summary>
public class ForestHand : BeamHand
{
    private ForestHandConfig? _forestHandConfig;

    public ForestHandConfig? SpecificConfig => _forestHandConfig;

    protected override void OnBeamHandCreated()
    {
        base.OnBeamHandCreated();
        _forestHandConfig = Config as ForestHandConfig;
        SubscribeHitEnemy(OnHitEnemy);
    }

    public void OnHitEnemy(Enemy enemy)
    {
        if (_forestHandConfig is { } config)
        {
            // The rate is per second: at 0.5 and a DeltaTime of 0.02, one hit adds 0.01.
            enemy.AddVinesPower(config.VinesExpandSpeed * DeltaTime, config.Element);
        }
    }
}
