using Animations;
using Audio;
using Audio.Events;
using Detection;
using Enemies;
using Engine;
using Engine.Animation;
using Engine.Physics;
using R3;

namespace Envirnoment.Interactables;

/// <summary>
/// A spring plate under the stop's enemies. Set off, it runs its jump animation; at each jump's push frame every
/// enemy bone inside its detector is thrown up, once per jump. The trap deals no damage itself.
/// </summary>
public sealed class SpringTrap : InteractableObject
{
    [Serialized] private float _puppetPushForce = 2500f;
    [Serialized] private SpringTrapAnimationEvents? _animationEvents;
    [Serialized] private OverlapDetector? _detector;
    [Serialized] private Animator? _animator;
    [Serialized] private AudioEvent? _jumpSound;

    private readonly Collider[] _buffer = new Collider[32];
    private readonly HashSet<EnemyBone> _pushed = new();
    private IDisposable? _pushEvents;

    protected override void OnCreated()
    {
        base.OnCreated();
        _pushEvents = _animationEvents?.PushEvent.Subscribe(_ => DoPush());
        if (_animator is not null)
        {
            _animator.Enabled = false;
        }
    }

    protected override void OnDisabled()
    {
        if (_animator is not null)
        {
            _animator.Enabled = false;
        }
    }

    protected override void OnDestroyed()
    {
        _pushEvents?.Dispose();
        base.OnDestroyed();
    }

    protected override void Activate()
    {
        if (_animator is not null)
        {
            _animator.Enabled = true;
        }
    }

    /// <summary>One jump: the enemy bones standing in the detector are thrown up, each once.</summary>
    public void DoPush()
    {
        _jumpSound?.PoolPlay(Transform.Position);
        if (_detector is null)
        {
            return;
        }

        _pushed.Clear();
        int count = _detector.Detect(_buffer);
        for (int i = 0; i < count; i++)
        {
            TryPush(_buffer[i]);
            _buffer[i] = null!;
        }
    }

    public void TryPush(Collider collider)
    {
        if (collider is { IsDestroyed: false } && collider.SceneObject.TryGetComponent<EnemyBone>(out var bone) && _pushed.Add(bone))
        {
            bone.HitMuscle(System.Numerics.Vector3.UnitY * _puppetPushForce, bone.Transform.Position);
        }
    }
}
