using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using UpdateSys;

namespace Envirnoment.Obstacles;

/// <summary>
/// A model that breaks into shards which fall, shrink and vanish, and that can be made whole again. The shards'
/// rest poses (parent, local position and rotation) are taken when the model is created.
/// </summary>
public class BreakableModel : Behaviour, IUpdatable
{
    [Serialized] private Rigidbody? _mainRigidbody;
    [Serialized] private bool _alwaysKinematic;
    [Serialized] private Collider? _mainCollider;
    [Serialized] private Renderer? _mainRenderer;
    [Serialized] private List<SceneObject> _objectsToDisable = new();
    [Serialized] private List<SceneObject> _shards = new();
    [Serialized] private float _fadeoutDelay = 0.8f;
    [Serialized] private float _fadeoutDuration = 0.5f;

    private readonly List<(SceneObject Shard, Transform? Parent, Vector3 Position, Quaternion Rotation)> _rest = new();
    private float _fadeoutTimer;
    private float _fadeoutStartTime;
    private Vector3 _startScale = Vector3.One;

    public bool IsBroken { get; private set; }

    protected override void OnCreated()
    {
        foreach (var shard in _shards)
        {
            var t = shard.Transform;
            _rest.Add((shard, t.Parent, t.LocalPosition, t.LocalRotation));
        }

        ResetToInitialState();
    }

    protected override void OnDisabled() => this.StopUpdate();

    public void ResetToInitialState()
    {
        this.StopUpdate();
        IsBroken = false;
        if (_mainCollider is not null)
        {
            _mainCollider.Enabled = true;
        }

        if (_mainRenderer is not null)
        {
            _mainRenderer.Enabled = true;
        }

        if (_mainRigidbody is not null && !_alwaysKinematic)
        {
            _mainRigidbody.IsKinematic = false;
        }

        foreach (var (shard, parent, position, rotation) in _rest)
        {
            var t = shard.Transform;
            t.SetParent(parent, worldPositionStays: false);
            t.SetLocalPositionAndRotation(position, rotation);
            t.LocalScale = Vector3.One;
            shard.SetActive(false);
        }
    }

    public void Break()
    {
        IsBroken = true;
        if (_mainCollider is not null)
        {
            _mainCollider.Enabled = false;
        }

        if (_mainRenderer is not null)
        {
            _mainRenderer.Enabled = false;
        }

        foreach (var o in _objectsToDisable)
        {
            o.SetActive(false);
        }

        if (_mainRigidbody is not null && !_alwaysKinematic)
        {
            _mainRigidbody.IsKinematic = true;
        }

        _fadeoutTimer = _fadeoutDelay;
        _startScale = Vector3.One;
        _fadeoutStartTime = UpdateSystem.TimeTotal + _fadeoutDelay;
        foreach (var (shard, _, _, _) in _rest)
        {
            shard.SetActive(true);
            shard.Transform.SetParent(null, worldPositionStays: true);
        }

        this.StartUpdate();
    }

    public void OnSystemUpdate(float deltaTime)
    {
        if (_fadeoutTimer >= 0f)
        {
            _fadeoutTimer -= deltaTime;
            return;
        }

        float t = (UpdateSystem.TimeTotal - _fadeoutStartTime) / _fadeoutDuration;
        if (t >= 1f)
        {
            foreach (var (shard, _, _, _) in _rest)
            {
                shard.SetActive(false);
            }

            this.StopUpdate();
            return;
        }

        float k = 1f - Math.Clamp(t, 0f, 1f);
        foreach (var (shard, _, _, _) in _rest)
        {
            shard.Transform.LocalScale = _startScale * k;
        }
    }
}
