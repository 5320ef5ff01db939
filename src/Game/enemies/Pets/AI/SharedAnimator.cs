using Engine.BehaviourTrees;

namespace Pets.AI;

/// <summary>A tree variable holding the animator a task drives.</summary>
public sealed class SharedAnimator : SharedVariable<Engine.Animation.Animator?>
{
    public static implicit operator SharedAnimator(Engine.Animation.Animator? value) => new() { Value = value };
}
