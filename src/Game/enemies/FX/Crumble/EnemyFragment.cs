using System.Numerics;
using Enemies;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace FX.EnemyFX;

/// <summary>One piece of a crumbling enemy: it takes the place, turn, size and look of one of the body's bones.</summary>
public class EnemyFragment : Behaviour
{
    [Serialized] private int _boneIndex;
    [Serialized] private Rigidbody? _rigidbdy;
    [Serialized] private Renderer? _renderer;

    public Vector3 StartScale { get; set; } = Vector3.One;

    public int BoneIndex => _boneIndex;

    public Vector3 Position => Transform.Position;

    public Renderer? Renderer => _renderer;

    /// <summary>Stands in for bone <c>_boneIndex</c> of <paramref name="enemyBody"/>, at rest and scaled like the enemy.</summary>
    public void FindAndCopyBone(EnemyBody enemyBody)
    {
        ResetRigidbody();
        StartScale = enemyBody.FXScale;
        Transform.LocalScale = StartScale;
        var bones = enemyBody.AllBones;
        if ((uint)_boneIndex < (uint)bones.Count && bones[_boneIndex] is { IsDestroyed: false } bone)
        {
            Transform.SetPositionAndRotation(bone.Transform.Position, bone.Transform.Rotation);
        }

        if (_renderer is not null && enemyBody.ModelRederer is { IsDestroyed: false } main && main.SharedMaterial is { } material)
        {
            _renderer.SharedMaterial = material;
        }
    }

    public void AddForce(Vector3 force, ForceMode mode) => _rigidbdy?.AddForce(force, mode);

    public void ResetRigidbody()
    {
        if (_rigidbdy is null)
        {
            return;
        }

        _rigidbdy.Velocity = Vector3.Zero;
        _rigidbdy.AngularVelocity = Vector3.Zero;
    }
}
