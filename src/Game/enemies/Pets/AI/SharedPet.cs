using Engine.BehaviourTrees;

namespace Pets.AI;

/// <summary>A tree variable holding the pet a tree belongs to.</summary>
public sealed class SharedPet : SharedVariable<Pets.Pet?>
{
    public static implicit operator SharedPet(Pets.Pet? value) => new() { Value = value };
}
