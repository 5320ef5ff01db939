/*
 * Runs the burst as two timed phases, each on its own update subscription. StartAnimation begins
 * the first, where OnSystemUpdate counts Timer down and turns the body; at zero it calls
 * StopAnimation, which hands over to OnSystemSecondUpdate for the fade. Timer must be set before
 * StartAnimation, as Play does, and the shards move only when PushShards is called.
 * ResetToInitialState can cut in at either phase, since it drops both subscriptions.
 */
using System.Numerics;
using Data;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using UpdateSys;

namespace Envirnoment.Interactables;

/// <summary>
/// The hydrant's burst: its cap and bolts fly off, the body swells once, a geyser shoots up and the whole top spins
/// while the jets run; then for a second the jets thin out and the spin slows. Resetting puts every piece back.
/// The shards' rest poses are taken when the component is created.
/// </summary>
public sealed class GidrantBreakAnimation : Behaviour, IUpdatable, ISecondUpdatable
{
    private const float EndingDuration = 1f;

    [Serialized] private List<Rigidbody> _shards = new();
    [Serialized] private SceneObject? _gayserVFX;
    [Serialized] private LineRenderer? _leftRay;
    [Serialized] private LineRenderer? _rightRay;
    [Serialized] private float _linesWidth = 0.2f;
    [Serialized] private Vector3 _rotationSpeed;
    [Serialized] private float _breakForce = 5f;
    [Serialized] private float _scale = 1.5f;
    [Serialized] private float _scaleDuration = 0.3f;
    [Serialized] private Transform? _scaleTrm;
    [Serialized] private AudioSource? _sound;

    /// <summary>
    /// Filled once in OnCreated; pushing and resetting both walk this list, so a body added to
    /// _shards later is neither thrown nor put back.
    /// </summary>
    private readonly List<ShardData> _rest = new();
    private Vector3 _startEuler;
    private float _endingStart;
    private float _endingDuration;
    private Vector3 _currentRotationSpeed;
    private Sequence? _swell;
    private float _startScaleY = 1f;

    /// <summary>Seconds the jets run before the ending.</summary>
    public float Timer { get; set; }

    public bool IsEnding { get; private set; }

    public IReadOnlyList<Rigidbody> Shards => _shards;

    protected override void OnCreated()
    {
        foreach (var body in _shards)
        {
            _rest.Add(ShardData.Capture(body.SceneObject));
        }

        // The rest angles and Y scale must be read before the reset below, which writes them back
        // to the transforms.
        _startEuler = Transform.LocalEulerAngles;
        _startScaleY = _scaleTrm?.LocalScale.Y ?? 1f;
        ResetToInitialState();
    }

    public void ResetToInitialState()
    {
        ResetShards();
        _sound?.Stop();
        _gayserVFX?.SetActive(false);
        // The ending leaves the width at zero, so the full width has to be restored for the next
        // burst.
        SetLinesWidth(_linesWidth);
        // Killed before the scale is written, or a swell still running would overwrite the
        // restored Y.
        _swell?.Kill();
        _swell = null;
        if (_scaleTrm is not null)
        {
            var s = _scaleTrm.LocalScale;
            _scaleTrm.LocalScale = new Vector3(s.X, _startScaleY, s.Z);
        }

        Transform.LocalEulerAngles = _startEuler;
        IsEnding = false;
        this.StopUpdate();
        this.StopSecondUpdate();
    }

    /// <summary>The whole burst in one call: runs for <paramref name="duration"/> seconds, then ends.</summary>
    public void Play(float duration)
    {
        Timer = duration;
        StartAnimation();
        PushShards();
    }

    public void StartAnimation()
    {
        if (_scaleTrm is not null)
        {
            _swell?.Kill();
            // Half the time goes to growing and half to shrinking: with the defaults, 0.15 s up to
            // a Y scale of 1.5 and 0.15 s back to the captured one.
            float half = _scaleDuration * 0.5f;
            _swell = Tweens.Sequence()
                .Append(_scaleTrm.TweenScaleY(_scale, half))
                .Append(_scaleTrm.TweenScaleY(_startScaleY, half));
        }

        _gayserVFX?.SetActive(true);
        _sound?.Play();
        this.StartUpdate();
    }

    public void OnSystemUpdate(float deltaTime)
    {
        // Time is taken off before the test, so the update that reaches zero starts the ending
        // without turning the body. A Timer of zero or less therefore ends on the first update.
        Timer -= deltaTime;
        if (Timer <= 0f)
        {
            StopAnimation();
            return;
        }

        Transform.LocalEulerAngles += _rotationSpeed * deltaTime;
    }

    public void StopAnimation()
    {
        _sound?.Stop();
        this.StopUpdate();
        // The ending slows this copy, leaving the configured speed intact for the next run.
        _currentRotationSpeed = _rotationSpeed;
        _endingStart = UpdateSystem.TimeTotal;
        _endingDuration = EndingDuration;
        IsEnding = true;
        this.StartSecondUpdate();
    }

    public void OnSystemSecondUpdate(float deltaTime)
    {
        float clock = UpdateSystem.TimeTotal;
        // Tested first, so the last step sets the width to exactly zero rather than to a small
        // remainder.
        if (clock >= _endingStart + _endingDuration)
        {
            _gayserVFX?.SetActive(false);
            SetLinesWidth(0f);
            IsEnding = false;
            this.StopSecondUpdate();
            return;
        }

        float t = GameMath.Clamp01((clock - _endingStart) / _endingDuration);
        // At 0.25 s into the one-second ending t is 0.25, so a width of 0.2 becomes 0.15.
        SetLinesWidth(_linesWidth * (1f - t));
        Transform.LocalEulerAngles += _currentRotationSpeed * deltaTime;
        // Only Y is scaled down; X and Z keep their configured speed until the ending stops. The
        // new value takes effect on the next step, as this one has already turned.
        _currentRotationSpeed.Y = _rotationSpeed.Y * (1f - t);
    }

    /// <summary>Every shard flies off on its own, away from the hydrant's middle.</summary>
    public void PushShards()
    {
        var centre = Transform.Position;
        foreach (var shard in _rest)
        {
            var body = shard.Rigidbody;
            if (body is null || body.IsDestroyed)
            {
                continue;
            }

            // Detached with its world pose kept, so the shard no longer turns with the hydrant. It
            // must also stop being kinematic before the impulse, which a kinematic body would
            // ignore.
            body.Transform.SetParent(null, worldPositionStays: true);
            body.IsKinematic = false;
            var away = body.WorldCenterOfMass - centre;
            // A shard whose centre of mass lies on the hydrant's position has no direction, and
            // normalising a zero vector would give NaN, so it gets no push and just falls loose.
            body.AddForce(away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) * _breakForce : Vector3.Zero, ForceMode.Impulse);
        }
    }

    public void ResetShards()
    {
        foreach (var shard in _rest)
        {
            var body = shard.Rigidbody;
            if (body is null || body.IsDestroyed)
            {
                continue;
            }

            var t = body.Transform;
            // The parent goes back first because the stored pose is local to it.
            t.SetParent(shard.StartParent, worldPositionStays: false);
            t.SetLocalPositionAndRotation(shard.StartPosition, shard.StartRotation);
            body.IsKinematic = true;
        }
    }

    protected override void OnDisabled()
    {
        this.StopUpdate();
        this.StopSecondUpdate();
    }

    private void SetLinesWidth(float width)
    {
        foreach (var line in (ReadOnlySpan<LineRenderer?>)[_leftRay, _rightRay])
        {
            if (line is not null)
            {
                line.StartWidth = width;
                line.EndWidth = width;
            }
        }
    }
}
