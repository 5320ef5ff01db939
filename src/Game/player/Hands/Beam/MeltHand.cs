/*
 * Attaches a handler to enemy hits when the hand is created, and each hit adds melt power to that
 * enemy.
 */
using Data.Hands.Specific;
using Enemies;

namespace Hands.Beam;

/// <summary>A beam that melts the enemies it touches into the ground.</summary>
public class MeltHand : BeamHand
{
    private MeltHandConfig? _meltLiquidHandConfig;

    public MeltHandConfig? SpecificConfig => _meltLiquidHandConfig;

    protected override void OnBeamHandCreated()
    {
        base.OnBeamHandCreated();
        _meltLiquidHandConfig = Config as MeltHandConfig;
        SubscribeHitEnemy(OnHitEnemy);
    }

    public void OnHitEnemy(Enemy enemy)
    {
        if (_meltLiquidHandConfig is { } config)
        {
            // Scaling by DeltaTime makes the total follow contact time rather than the number of
            // hits.
            enemy.AddMeltPower(config.MeltPerSecond * DeltaTime, config.Element);
        }
    }
}
