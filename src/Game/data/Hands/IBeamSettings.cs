using Data.Elements;

namespace Data.Hands;

/// <summary>What a beam or area hand's configuration gives the beam modules it drives.</summary>
public interface IBeamSettings
{
    Symbol? Element { get; }

    float PetHealPower { get; }

    float CreatureDamage { get; }

    float BossDamage { get; }

    float ProtectionDamage { get; }

    float ObstacleDamage { get; }

    Condition Condition { get; }

    bool ApplySecondCondition { get; }

    Condition SecondCondition { get; }

    Condition SyncCondition { get; }

    float PushForce { get; }

    float PuppetPushForce { get; }

    bool Crumble { get; }

    float HealthToCrumble { get; }
}
