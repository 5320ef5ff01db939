using Engine.Animation;

namespace Utility;

/// <summary>Questions about an animator's busiest layer.</summary>
public static class AnimatorExt
{
    /// <summary>The index of the layer with the greatest weight (the first on ties; 0 when every weight is 0).</summary>
    public static int GetCurrentLayer(this Animator animator)
    {
        int best = 0;
        float bestWeight = 0f;
        for (int i = 0; i < animator.LayerCount; i++)
        {
            float w = animator.GetLayerWeight(i);
            if (w > bestWeight)
            {
                best = i;
                bestWeight = w;
            }
        }

        return best;
    }

    /// <summary>Whether the current state of that layer has this short name hash.</summary>
    public static bool IsPlayingState(this Animator animator, int stateHash)
        => animator.GetCurrentAnimatorStateInfo(animator.GetCurrentLayer()).ShortNameHash == stateHash;

    /// <summary>Whether that layer is in a transition.</summary>
    public static bool IsTransitioning(this Animator animator) => animator.IsInTransition(animator.GetCurrentLayer());
}
