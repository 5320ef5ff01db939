using System.Numerics;
using Data;
using EditorExtensions.Attributes;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using UpdateSys;

namespace Envirnoment.Obstacles;

/// <summary>
/// A model that breaks into shards which fall, shrink and vanish, and that can be made whole again. The shards'
/// rest poses (parent, local position and rotation) are taken as <see cref="ShardData"/> when the model is created,
/// so a reset puts every shard back where it was authored however far it fell.
/// </summary>
public class BreakableModel : Behaviour, IUpdatable
{
    [Serialized] private Rigidbody? _mainRigidbody;
    [Serialized] private bool _alwaysKinematic;
    [Serialized] private Collider? _mainCollider;
    [Serialized] private Renderer? _mainRenderer;
    [Serialized] private List<SceneObject> _objectsToDisable = new();
    [Serialized, AddButton("Find shards in childrens", nameof(FindShardsInChildrens))] private List<SceneObject> _shards = new();
    [Serialized] private float _fadeoutDelay = 0.8f;
    [Serialized] private float _fadeoutDuration = 0.5f;

    private readonly List<ShardData> _shardData = new();
    private ShardFade _fade;

    public bool IsBroken { get; private set; }

    /// <summary>The shards and their rest poses, taken when the model was created.</summary>
    public IReadOnlyList<ShardData> Shards => _shardData;

    protected override void OnCreated()
    {
        foreach (var shard in _shards)
        {
            if (shard is not null)
            {
                _shardData.Add(ShardData.Capture(shard));
            }
        }

        ResetToInitialState();
    }

    protected override void OnDisabled() => this.StopUpdate();

    /// <summary>
    /// Takes as shards every object below the model (active or not) that has a rigid body, other than the main
    /// one, in hierarchy order, with their rest poses as they are now; a broken model is made whole first.
    /// </summary>
    public void FindShardsInChildrens()
    {
        ResetToInitialState();
        var bodies = new List<Rigidbody>();
        GetComponentsInChildren(bodies, includeInactive: true);
        _shards.Clear();
        _shardData.Clear();
        foreach (var body in bodies)
        {
            if (!ReferenceEquals(body, _mainRigidbody) && !ReferenceEquals(body.SceneObject, SceneObject) && !_shards.Contains(body.SceneObject))
            {
                _shards.Add(body.SceneObject);
                _shardData.Add(ShardData.Capture(body.SceneObject));
            }
        }

        ResetToInitialState();
    }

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

        foreach (var shard in _shardData)
        {
            var t = shard.Transform;
            t.SetParent(shard.StartParent, worldPositionStays: false);
            t.SetLocalPositionAndRotation(shard.StartPosition, shard.StartRotation);
            t.LocalScale = Vector3.One;
            if (shard.Rigidbody is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }

            shard.Shard.SetActive(false);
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
            o?.SetActive(false);
        }

        if (_mainRigidbody is not null && !_alwaysKinematic)
        {
            _mainRigidbody.IsKinematic = true;
        }

        _fade.Begin(_fadeoutDelay, _fadeoutDuration);
        foreach (var shard in _shardData)
        {
            shard.Shard.SetActive(true);
            shard.Transform.SetParent(null, worldPositionStays: true);
        }

        this.StartUpdate();
    }

    public void OnSystemUpdate(float deltaTime)
    {
        if (_fade.Step(deltaTime) is not { } k)
        {
            return;
        }

        foreach (var shard in _shardData)
        {
            if (k <= 0f)
            {
                shard.Shard.SetActive(false);
            }
            else
            {
                shard.Transform.LocalScale = _fade.StartScale * k;
            }
        }

        if (k <= 0f)
        {
            this.StopUpdate();
        }
    }
}
