using Engine;

namespace Enemies.Controllers;

/// <summary>
/// The behaviour of one enemy kind. Levels start, stop and revive it; its <see cref="Enemy"/> tells it when the
/// enemy is held still or set free, slowed, and when it dies.
/// </summary>
public abstract class EnemyController : Behaviour
{
    [Serialized] protected Enemy? _enemy;

    /// <summary>The level may kill this enemy once it leaves the camera's view or falls far below its point.</summary>
    [Serialized] private bool _killOutsideFov = true;

    public bool KillOustideFov => _killOutsideFov;

    /// <summary>The enemy this controller drives: the designer's, else the one on the controller's object.</summary>
    protected Enemy? Enemy => _enemy ??= GetComponent<Enemy>();

    public abstract void Activate();

    public abstract void Deactivate();

    public abstract void Revive();

    public abstract void OnImmobilizationStatusChanged(bool status);

    public abstract void OnSpeedModifierChanged(float value);

    public abstract void OnDeath();
}
