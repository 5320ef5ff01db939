using Data.Contracts;
using Engine;
using Engine.BehaviourTrees;

namespace Pets.AI;

/// <summary>
/// Faces the target and hits it every attack interval of the pet: the attack animation, the pet's damage and its
/// condition. A living creature killed by the hit costs the pet its kill share of health.
/// </summary>
public sealed class AttackTarget : ActionTask
{
    [Serialized] private SharedPet? _self;
    [Serialized] private SharedPetMover? _mover;
    [Serialized] private SharedTargetableReference? _target;
    [Serialized] private SharedAnimator? _animator;
    [Serialized] private string _animationParameter = "Attack";

    private float _lastAttackTime;

    public override void OnStart()
    {
        if (_target?.Value.Value is { } target)
        {
            _mover?.Value?.StartWatchingTarget(target);
        }
    }

    public override NodeStatus OnUpdate()
    {
        if (_self?.Value is not { } pet || _target?.Value.Value?.DamagableTarget is not { } damagable)
        {
            return NodeStatus.Running;
        }

        float now = Time.Elapsed;
        if (now < _lastAttackTime + pet.AttackInteval)
        {
            return NodeStatus.Running;
        }

        // Only a kill costs: a creature that was dead already when bitten is free.
        bool wasAlive = damagable.HealthTarget is { IsAlive: true };
        _animator?.Value?.SetTrigger(_animationParameter);
        damagable.TakeDamage(pet.AttackDamage);
        damagable.ApplyCondition(pet.AttackCondition);
        if (wasAlive && damagable.Type == TargetType.Creature && damagable.HealthTarget is { IsAlive: false })
        {
            pet.TakeDamage(pet.EnemyKillHealthCost);
        }

        _lastAttackTime = now;
        return NodeStatus.Running;
    }

    public override void OnEnd() => _mover?.Value?.StopWatchingTarget();
}
