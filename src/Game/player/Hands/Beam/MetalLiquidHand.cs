/*
 * Listens for the beam's enemy hits from creation on and turns each one into metallic power on
 * that enemy.
 */
using Data.Hands.Specific;
using Enemies;

namespace Hands.Beam;

/// <summary>A beam that coats the enemies it touches in liquid metal.</summary>
public class MetalLiquidHand : BeamHand
{
    private MetalLiquidHandConfig? _metalLiquidHandConfig;

    public MetalLiquidHandConfig? SpecificConfig => _metalLiquidHandConfig;

    protected override void OnBeamHandCreated()
    {
        base.OnBeamHandCreated();
        _metalLiquidHandConfig = Config as MetalLiquidHandConfig;
        // Subscribed after the config is cast, so the handler finds the field already filled when
        // hits arrive.
        SubscribeHitEnemy(OnHitEnemy);
    }

    public void OnHitEnemy(Enemy enemy)
    {
        if (_metalLiquidHandConfig is { } config)
        {
            enemy.AddMetallicPower(config.MetalPerSecond * DeltaTime, config.Element);
        }
    }
}
