/*
 * Turns hits from the area sweeps into bubbled enemies. Creation subscribes a handler to the sweep
 * modules; it tests the damaged enemy's health and state, and one that qualifies is stunned,
 * lifted and set to die after a delay.
 */
using System.Numerics;
using Data.Hands.Specific;
using Enemies;
using Engine;
using Pooling;

namespace Hands.Area;

/// <summary>The air hand: an enemy weakened enough in its sweep is wrapped in a bubble that carries it up until it dies.</summary>
public class AirHand : AreaHand
{
    [Serialized] private SceneObject? _bubbleTemplate;

    private AirHandConfig? _airHandConfig;

    protected override void OnHandCreated()
    {
        base.OnHandCreated();
        _airHandConfig = _config as AirHandConfig;
        SubscribeToHitEnemies(OnHitEnemy);
    }

    private void OnHitEnemy(Enemy enemy)
    {
        if (_airHandConfig is not { } c || enemy.MaxHealth <= 0f)
        {
            return;
        }

        // Health is compared as a share of the maximum: with a threshold of 0.25, 25 of 100
        // qualifies and 26 does not.
        if (c.HealthToBubble >= enemy.CurrentHealth / enemy.MaxHealth && !enemy.IsIgnoredElement(c.Element)
            && !enemy.IsInvulnerable && !enemy.IsFrozen && !enemy.IsBubbled)
        {
            Bubble(enemy, c);
        }
    }

    private void Bubble(Enemy enemy, AirHandConfig c)
    {
        if (_bubbleTemplate is not null)
        {
            PoolingExt.Pool<AirBubble>(_bubbleTemplate).EnfoldEnemy(enemy);
        }

        // Later hits test this flag, so an enemy still in the sweep is not bubbled again.
        enemy.IsBubbled = true;
        enemy.Body?.ToggleGravity(false);
        enemy.Stun();
        enemy.KillWithDelay(c.DelayBeforeKill);
        enemy.Fly(Vector3.UnitY * c.AscentSpeed, new Vector3(1f, Rand.Value, Rand.Value) * c.RotationSpeed);
    }
}
