using Data.Elements;

namespace Data.Contracts;

/// <summary>Something hands, projectiles and world objects can damage; a part reports to its health target.</summary>
public interface IDamagable
{
    IHealth HealthTarget { get; }

    TargetType Type { get; }

    bool IsActive { get; }

    void TakeDamage(float damage);

    void TakeDamage(float damage, Symbol? element);

    void Kill();

    void ApplyCondition(Condition condition);

    void Heal(float health);
}
