/*
 * Alternates a burner between fire and pause and deals its damage during the fire phase. Activate
 * opens with a burst and registers for updates; OnSystemUpdate sends the detectors through
 * ThrowFire, which hands their hits to OnHit, then counts the timer down and flips _throwFire when
 * it runs out. The hit buffer and the set of burned targets are scratch space reused by one sweep
 * after another. The cycle has no end of its own and runs until OnDisabled stops the updates.
 */
using Data.Contracts;
using Data.Elements;
using Detection;
using Engine;
using Engine.Physics;
using Sounds;
using UpdateSys;

namespace Envirnoment.Interactables;

/// <summary>
/// A gas burner that, once set off, throws fire through its sweeps in bursts of <c>_duration</c> seconds and pauses
/// of <c>_interval</c> seconds for as long as it stands, burning and setting alight what the sweeps reach.
/// </summary>
public class Flamethrower : InteractableObject, IUpdatable
{
    [Serialized] private float _damage;
    [Serialized] private Condition _condition;
    [Serialized] private float _duration = 2f;
    [Serialized] private float _interval = 1f;
    [Serialized] private LoopSoundPlayer? _sound;
    [Serialized] private List<CastDetector> _detectors = new();
    [Serialized] private List<SceneObject> _fxObjects = new();

    /// <summary>
    /// Reused by all sweeps, so one sweep handles at most 16 hits.
    /// </summary>
    private readonly RaycastHit[] _buffer = new RaycastHit[16];
    private readonly HashSet<IHealth> _damagedTargets = new();
    private float _timer;
    private bool _throwFire;

    public bool IsThrowingFire => IsActivated && _throwFire;

    protected override void OnCreated()
    {
        base.OnCreated();
        ToggleFXObjects(false);
    }

    protected override void Activate()
    {
        _timer = _duration;
        _throwFire = true;
        ToggleFXObjects(true);
        CheckSoundPlaying();
        this.StartUpdate();
    }

    public void ToggleFXObjects(bool state)
    {
        foreach (var fx in _fxObjects)
        {
            if (fx is { IsDestroyed: false })
            {
                fx.SetActive(state);
            }
        }
    }

    public void CheckSoundPlaying()
    {
        if (_sound is null)
        {
            return;
        }

        if (_throwFire)
        {
            _sound.Restart(1f);
        }
        else
        {
            _sound.SmoothPause();
        }
    }

    public void OnSystemUpdate(float deltaTime)
    {
        // Fire is dealt before the timer moves, so the update that ends a burst still burns.
        if (_throwFire)
        {
            foreach (var detector in _detectors)
            {
                ThrowFire(detector, deltaTime);
            }
        }

        _timer -= deltaTime;
        if (_timer <= 0f)
        {
            _throwFire = !_throwFire;
            // The timer is set afresh and overshoot is dropped: ending a burst at -0.02 still
            // gives a full 1 s pause with the defaults.
            _timer = _throwFire ? _duration : _interval;
            CheckSoundPlaying();
        }
    }

    public void ThrowFire(CastDetector detector, float deltaTime)
    {
        // Cleared for each detector, so a target reached by two sweeps burns twice in that update.
        _damagedTargets.Clear();
        int count = detector.Detect(_buffer);
        for (int i = 0; i < count && i < _buffer.Length; i++)
        {
            OnHit(_buffer[i], deltaTime);
        }
    }

    /// <summary>Burns what one sweep reached, each thing once per sweep and frame.</summary>
    public virtual void OnHit(RaycastHit hit, float deltaTime)
    {
        var target = hit.Collider?.GetComponentInParent<IDamagable>();
        // Add returns false for a health already in the set, so several colliders of one body
        // count once. An override has to keep this check itself or call the base.
        if (target is null || target.HealthTarget is not { } health || !_damagedTargets.Add(health))
        {
            return;
        }

        // Damage is per second: a value of 30 with a step of 0.02 s takes 0.6. The condition is
        // not scaled by time.
        target.TakeDamage(_damage * deltaTime);
        target.ApplyCondition(_condition);
    }

    protected override void OnDisabled()
    {
        ToggleFXObjects(false);
        this.StopUpdate();
    }
}
