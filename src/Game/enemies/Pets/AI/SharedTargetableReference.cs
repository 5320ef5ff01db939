using Data.Contracts;
using Engine.BehaviourTrees;

namespace Pets.AI;

/// <summary>A tree variable holding the target a pet goes for; an empty reference means none.</summary>
public sealed class SharedTargetableReference : SharedVariable<TargetableReference>
{
    public static implicit operator SharedTargetableReference(TargetableReference value) => new() { Value = value };
}
