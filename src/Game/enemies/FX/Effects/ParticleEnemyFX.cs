/*
 * Shows particles at a pivot and can drive an animator parameter for as long as the effect plays.
 * Play activates the object, creates and places the particles, then starts the animation; Stop
 * undoes each of these. Late updates keep the particles on the pivot, and OnUpdate can fire the
 * parameter again while the animation is on.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using FX;

namespace Enemies.FX;

/// <summary>Particles at a pivot (its up vector, a world offset), optionally with an animator parameter.</summary>
public class ParticleEnemyFX : EnemyFX, ILateUpdateCallback
{
    [Serialized] private SceneObject? _particlesTemplate;
    [Serialized] private Transform? _pivot;
    [Serialized] private Vector3 _offset;
    [Serialized] private bool _playAnimation;
    [Serialized] private Animator? _animator;
    [Serialized] private string? _animParameter;
    [Serialized] private AnimatorParameterType _animParameterType = AnimatorParameterType.Bool;
    [Serialized] private bool _triggerOnUpdate;

    private ParticleFX? _particles;
    /// <summary>
    /// Pairs each animation start with one stop: a second Play does not start it again, and Stop
    /// leaves the animator alone if nothing was started.
    /// </summary>
    private bool _animIsPlaying;

    public ParticleFX? Particles => _particles;

    public override void Play()
    {
        SceneObject.SetActive(true);
        EnemyFXParticles.Create(ref _particles, _particlesTemplate, FXScale);
        // Placed in the same call, so the particles do not wait at their creation point for the
        // next late update.
        OnLateUpdate();
        if (_playAnimation && !_animIsPlaying)
        {
            _animIsPlaying = true;
            EnemyFXAnimation.Play(_animator, _animParameter, _animParameterType);
        }
    }

    public override void Stop()
    {
        SceneObject.SetActive(false);
        EnemyFXParticles.Remove(ref _particles);
        if (_animIsPlaying)
        {
            _animIsPlaying = false;
            EnemyFXAnimation.Stop(_animator, _animParameter, _animParameterType);
        }
    }

    public override void OnUpdate()
    {
        if (_animIsPlaying && _triggerOnUpdate)
        {
            EnemyFXAnimation.Trigger(_animator, _animParameter);
        }
    }

    public void OnLateUpdate()
    {
        var pivot = _pivot ?? Transform;
        // The offset is added in world space, so neither the pivot's rotation nor FXScale changes
        // it.
        EnemyFXParticles.Follow(_particles, pivot, pivot.Position + _offset);
    }

    protected override void OnDisabled() => EnemyFXParticles.Remove(ref _particles);
}
