using System.Numerics;
using Data.Hands.Specific;
using Enemies;
using Engine;

namespace Hands.Area;

/// <summary>The pump hand: enemies in its sweep swell up until they fly off and die.</summary>
public class PumpHand : AreaHand
{
    private readonly HashSet<Enemy> _pumpedEnemies = new();
    private PumpHandConfig? _pumpHandConfig;

    protected override void OnHandCreated()
    {
        base.OnHandCreated();
        _pumpHandConfig = _config as PumpHandConfig;
        SubscribeToHitEnemies(OnHitEnemy);
    }

    /// <summary>Both sweeps share one set of the frame's pumped enemies, so an enemy in both is pumped once.</summary>
    public override void TakeAim(Aim aim, float deltaTime)
    {
        _pumpedEnemies.Clear();
        base.TakeAim(aim, deltaTime);
    }

    private void OnHitEnemy(Enemy enemy)
    {
        if (_pumpHandConfig is not { } c || enemy.IsFlying || !_pumpedEnemies.Add(enemy))
        {
            return;
        }

        enemy.AddPumpPower(c.InflationPerSecond * DeltaTime, c.Element);
        if (enemy.PumpPower >= c.InflationToFly && !enemy.IsFrozen)
        {
            enemy.KillWithDelay(c.KillDelay);
            enemy.Fly(Vector3.UnitY * c.FlyAscentSpeed, new Vector3(1f, Rand.Value, Rand.Value) * c.FlyRotationSpeed);
        }
    }
}
