using Data.Hands.Specific;
using Enemies;

namespace Hands.Beam;

/// <summary>A beam that fills an enemy's black-hole power; a full one opens a black hole under the enemy.</summary>
public class BlackHoleHand : BeamHand
{
    private BlackHoleHandConfig? _blackHoleHandConfig;

    public BlackHoleHandConfig? SpecificConfig => _blackHoleHandConfig;

    protected override void OnBeamHandCreated()
    {
        base.OnBeamHandCreated();
        _blackHoleHandConfig = Config as BlackHoleHandConfig;
        SubscribeHitEnemy(OnHitEnemy);
    }

    public void OnHitEnemy(Enemy enemy)
    {
        if (_blackHoleHandConfig is { } config)
        {
            enemy.AddBlackHolePower(config.BlackHoleExpandSpeed * DeltaTime, config.Element);
        }
    }
}
