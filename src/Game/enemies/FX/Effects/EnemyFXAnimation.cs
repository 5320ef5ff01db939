using Engine.Animation;

namespace Enemies.FX;

/// <summary>
/// Plays and stops an effect's animator parameter: an Int is counted up and down (so several effects can share
/// one counter), a Bool is set and cleared, a Trigger is fired on play and needs nothing on stop.
/// </summary>
public static class EnemyFXAnimation
{
    public static void Play(Animator? animator, string? parameter, AnimatorParameterType type)
    {
        if (animator is null || string.IsNullOrEmpty(parameter))
        {
            return;
        }

        switch (type)
        {
            case AnimatorParameterType.Int:
                animator.SetInteger(parameter, animator.GetInteger(parameter) + 1);
                break;
            case AnimatorParameterType.Bool:
                animator.SetBool(parameter, true);
                break;
            case AnimatorParameterType.Trigger:
                animator.SetTrigger(parameter);
                break;
        }
    }

    public static void Stop(Animator? animator, string? parameter, AnimatorParameterType type)
    {
        if (animator is null || string.IsNullOrEmpty(parameter))
        {
            return;
        }

        switch (type)
        {
            case AnimatorParameterType.Int:
                animator.SetInteger(parameter, animator.GetInteger(parameter) - 1);
                break;
            case AnimatorParameterType.Bool:
                animator.SetBool(parameter, false);
                break;
        }
    }

    public static void Trigger(Animator? animator, string? parameter)
    {
        if (animator is not null && !string.IsNullOrEmpty(parameter))
        {
            animator.SetTrigger(parameter);
        }
    }
}
