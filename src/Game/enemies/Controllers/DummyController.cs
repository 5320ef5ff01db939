/*
 * Answers the calls from the level and the enemy with empty methods, so activation, holds, slowing
 * and death start no behaviour here.
 */
namespace Enemies.Controllers;

/// <summary>Stands still: a target and nothing more.</summary>
public class DummyController : EnemyController
{
    public override void Activate()
    {
    }

    public override void Deactivate()
    {
    }

    public override void Revive()
    {
    }

    public override void OnImmobilizationStatusChanged(bool status)
    {
    }

    public override void OnSpeedModifierChanged(float value)
    {
    }

    public override void OnDeath()
    {
    }
}
