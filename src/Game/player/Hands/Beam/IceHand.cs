/*
 * Hooks a handler to the beam's enemy hits at creation, and each hit raises the enemy's ice power.
 */
using Data.Hands.Specific;
using Enemies;

namespace Hands.Beam;

/// <summary>A beam that freezes the enemies it touches.</summary>
public class IceHand : BeamHand
{
    private IceHandConfig? _iceLiquidHandConfig;

    public IceHandConfig? SpecificConfig => _iceLiquidHandConfig;

    protected override void OnBeamHandCreated()
    {
        base.OnBeamHandCreated();
        _iceLiquidHandConfig = Config as IceHandConfig;
        SubscribeHitEnemy(OnHitEnemy);
    }

    public void OnHitEnemy(Enemy enemy)
    {
        // Without a config of the matching type the hit leaves the enemy's ice power unchanged.
        if (_iceLiquidHandConfig is { } config)
        {
            enemy.AddIcePower(config.IcePerSecond * DeltaTime, config.Element);
        }
    }
}
