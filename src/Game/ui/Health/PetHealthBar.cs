using Data.Contracts;
using Engine;

namespace UI.Health;

/// <summary>The health bar over the pet: its owner is the pet's component that carries its health.</summary>
public sealed class PetHealthBar : HealthBar
{
    [Serialized] private Behaviour? _owner;

    public override IHealth? Owner => _owner as IHealth;
}
