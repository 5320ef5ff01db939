/*
 * Runs a crate through a cycle of whole, burst and whole again. OnCreated records the shards'
 * resting poses and calls MakeWhole; Activate drops the outer collider, frees the shards and
 * starts the delayed routines; Decommission stops those routines and calls MakeWhole once more.
 * The poses in _rest are written at creation and read at every restoration. The flight itself
 * belongs to DeadlyObstacle.Move, which keeps driving an obstacle on its own once called.
 */
using System.Collections;
using System.Numerics;
using Audio;
using Audio.Events;
using Engine;
using Engine.Physics;
using Envirnoment.Obstacles;
using Player;

namespace Envirnoment.Interactables;

/// <summary>
/// A crate that bursts when shot down and, a moment later, flings the heavy obstacles inside it at the player,
/// crushing the enemies in their way. Going back to its pool puts the crate together again, so a crate taken out
/// again stands whole.
/// </summary>
public sealed class DeadlyObstaclesBox : InteractableObject
{
    [Serialized] private SceneObject? _mainColliderGO;
    [Serialized] private List<Rigidbody> _shardsRigidbodies = new();
    [Serialized] private List<BreakableModel> _breakableModels = new();
    [Serialized] private List<DeadlyObstacle> _obstacles = new();
    [Serialized] private bool _moveToPlayer = true;
    [Serialized] private float _moveAcceleration = 35f;
    [Serialized] private float _moveDelay = 1.1f;
    [Serialized] private float _moveDuration = 5f;
    [Serialized] private AudioEvent? _breakSound;
    [Serialized] private AudioEvent? _impactSound;
    [Serialized] private float _impactSoundDelay = 0.1f;

    /// <summary>
    /// Poses are relative to the parent, so they still fit when the pooled crate is placed
    /// somewhere else.
    /// </summary>
    private readonly List<(Transform Piece, Vector3 Position, Quaternion Rotation)> _rest = new();

    public IReadOnlyList<DeadlyObstacle> Obstacles => _obstacles;

    /// <summary>The crate has burst and not yet been put together again.</summary>
    public bool IsBurst { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        // The poses have to be read before a burst lets physics scatter the shards. Empty slots
        // are left out here, so MakeWhole can use _rest without null checks.
        foreach (var body in _shardsRigidbodies)
        {
            if (body is not null)
            {
                _rest.Add((body.Transform, body.Transform.LocalPosition, body.Transform.LocalRotation));
            }
        }

        MakeWhole();
    }

    protected override void Activate()
    {
        IsBurst = true;
        _mainColliderGO?.SetActive(false);
        foreach (var body in _shardsRigidbodies)
        {
            if (body is not null)
            {
                body.IsKinematic = false;
            }
        }

        foreach (var model in _breakableModels)
        {
            model?.Break();
        }

        _breakSound?.PoolPlay(Transform.Position);
        if (_impactSound is not null)
        {
            StartRoutine(PlayImpactSound(_impactSound));
        }

        if (_moveToPlayer)
        {
            StartRoutine(MoveToPlayer());
        }
    }

    public override void Decommission()
    {
        if (!IsCommissioned)
        {
            return;
        }

        // A fling or impact sound may still be waiting: a crate pooled 0.5 s after bursting would
        // otherwise have its fling pending for 1.1 s.
        StopAllRoutines();
        base.Decommission();
        MakeWhole();
    }

    private void MakeWhole()
    {
        IsBurst = false;
        _mainColliderGO?.SetActive(true);
        foreach (var body in _shardsRigidbodies)
        {
            if (body is not null)
            {
                // Leftover motion is cleared and the body made kinematic before the poses are
                // written back, so shards stay where they are put until Activate frees them.
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                body.IsKinematic = true;
            }
        }

        foreach (var (piece, position, rotation) in _rest)
        {
            piece.SetLocalPositionAndRotation(position, rotation);
        }

        foreach (var model in _breakableModels)
        {
            model?.ResetToInitialState();
        }
    }

    private IEnumerator PlayImpactSound(AudioEvent sound)
    {
        yield return new WaitSeconds(_impactSoundDelay);
        sound.PoolPlay(Transform.Position);
    }

    private IEnumerator MoveToPlayer()
    {
        yield return new WaitSeconds(_moveDelay);
        if (PlayerController.Instance is not { } player)
        {
            yield break;
        }

        // Read once, after the delay, so the obstacles head for where the player stood at that
        // moment and do not follow. With the defaults that is the position at 1.1 s, driven toward
        // until about 6.1 s.
        var dest = player.Position;
        foreach (var obstacle in _obstacles)
        {
            obstacle?.Move(dest, _moveAcceleration, _moveDuration);
        }
    }
}
