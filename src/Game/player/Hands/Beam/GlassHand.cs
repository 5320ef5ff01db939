/*
 * Registers a hit handler at creation, through which each reported hit adds glass power to the
 * struck enemy.
 */
using Data.Hands.Specific;
using Enemies;

namespace Hands.Beam;

/// <summary>A beam that turns the enemies it touches to glass.</summary>
public class GlassHand : BeamHand
{
    private GlassHandConfig? _glassLiquidHandConfig;

    public GlassHandConfig? SpecificConfig => _glassLiquidHandConfig;

    protected override void OnBeamHandCreated()
    {
        base.OnBeamHandCreated();
        // The cast gives null for a config of another type, and hits then add no power.
        _glassLiquidHandConfig = Config as GlassHandConfig;
        SubscribeHitEnemy(OnHitEnemy);
    }

    public void OnHitEnemy(Enemy enemy)
    {
        if (_glassLiquidHandConfig is { } config)
        {
            enemy.AddGlassPower(config.GlassPerSecond * DeltaTime, config.Element);
        }
    }
}
