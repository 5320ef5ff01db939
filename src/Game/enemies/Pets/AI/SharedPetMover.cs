using Engine.BehaviourTrees;

namespace Pets.AI;

/// <summary>A tree variable holding the walker of a pet.</summary>
public sealed class SharedPetMover : SharedVariable<Pets.PetMover?>
{
    public static implicit operator SharedPetMover(Pets.PetMover? value) => new() { Value = value };
}
