/*
 * Raises an animator parameter on top of the base effect's Play and lowers it again in Stop,
 * leaving the handling of parameter types to EnemyFXAnimation.
 */
using Engine;
using Engine.Animation;

namespace Enemies.FX;

/// <summary>An effect that also drives a parameter of the enemy's animator while it plays.</summary>
public class AnimationEnemyFX : EnemyFX
{
    [Serialized] private Animator? _animator;
    [Serialized] private string? _animParameter;
    [Serialized] private AnimatorParameterType _animParameterType = AnimatorParameterType.Bool;
    [Serialized] private bool _triggerOnUpdate;

    private bool _animIsPlaying;

    public bool AnimIsPlaying => _animIsPlaying;

    public override void Play()
    {
        base.Play();
        _animIsPlaying = true;
        // An Int parameter is a counter, going from 0 to 1 here and back to 0 in Stop, so each
        // Play needs exactly one Stop.
        EnemyFXAnimation.Play(_animator, _animParameter, _animParameterType);
    }

    public override void Stop()
    {
        base.Stop();
        _animIsPlaying = false;
        EnemyFXAnimation.Stop(_animator, _animParameter, _animParameterType);
    }

    public override void OnUpdate()
    {
        if (_triggerOnUpdate)
        {
            EnemyFXAnimation.Trigger(_animator, _animParameter);
        }
    }
}
