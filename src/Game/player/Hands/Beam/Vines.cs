using System.Numerics;
using Enemies;
using Engine;
using Envirnoment;
using Pooling;

namespace Hands.Beam;

/// <summary>
/// The vines that wrap an enemy while its vines power is above zero: an upper part that follows the middle spine
/// bone and a lower part that follows the root bone, both growing and twisting about the bone's up axis with the
/// power. The enemy's body takes them from the pool, sizes them at every change of the power and returns them when
/// it falls to zero; they return themselves the frame after the enemy's object is switched off.
/// </summary>
public class Vines : Behaviour, IGenericPoolElement, IUpdateCallback
{
    [Serialized] private Transform? _upperObject;
    [Serialized] private Vector3 _upperOffset;
    [Serialized] private Transform? _lowerObject;
    [Serialized] private Vector3 _lowerOffset;
    [Serialized] private float _startRotationY;
    [Serialized] private float _endRotationY = 300f;
    [Serialized] private Vector3 _startScale = Vector3.Zero;
    [Serialized] private Vector3 _endScale = Vector3.One;

    private Enemy? _target;
    private float _rotationY;
    private Vector3 _originalScale = Vector3.One;

    public int PoolRef { get; set; }

    public bool IsAvailable => true;

    public bool IsCommissioned { get; set; }

    public bool UsesAutoPool { get; set; }

    /// <summary>The enemy the vines wrap (none once they are back in the pool).</summary>
    public Enemy? Target
    {
        get => _target;
        set => _target = value;
    }

    /// <summary>The twist of both parts about their bone's up axis, in degrees.</summary>
    public float RotationY => _rotationY;

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    public void SetTarget(Enemy? enemy) => _target = enemy;

    /// <summary>Grows and twists both parts to <paramref name="size"/> (0 to 1; more acts as 1).</summary>
    public void SetSize(float size)
    {
        float s = Math.Clamp(size, 0f, 1f);
        _rotationY = _startRotationY + s * (_endRotationY - _startRotationY);
        var scale = _startScale + s * (_endScale - _startScale);
        if (_upperObject is not null)
        {
            _upperObject.LocalScale = scale;
        }

        if (_lowerObject is not null)
        {
            _lowerObject.LocalScale = scale;
        }
    }

    public void Commission()
    {
        DynamicObjectsHandler.Instance?.Track(this);

        // Taken while a cleanup runs, the vines have already gone back: they stay in the pool, switched off.
        if (!IsCommissioned)
        {
            return;
        }

        _originalScale = Transform.LocalScale;
        SceneObject.SetActive(true);
    }

    public void Decommission()
    {
        if (!IsCommissioned)
        {
            return;
        }

        DynamicObjectsHandler.Instance?.StopTracking(this);
        _target = null;
        Transform.LocalScale = _originalScale;
        SceneObject.SetActive(false);
        PoolingExt.ReturnToPool(this);
    }

    public void OnUpdate()
    {
        if (_target is null)
        {
            return;
        }

        if (_target.IsDestroyed || !_target.SceneObject.ActiveInHierarchy)
        {
            Decommission();
            return;
        }

        var body = _target.Body;
        Follow(_upperObject, body?.MiddleSpine, _upperOffset);
        Follow(_lowerObject, body?.RootBone, _lowerOffset);
    }

    protected override void OnDestroyed() => PoolingExt.RemoveFromPool(this);

    private void Follow(Transform? part, EnemyBone? bone, Vector3 offset)
    {
        if (part is null || bone is null || bone.IsDestroyed)
        {
            return;
        }

        var pivot = bone.Position;
        var up = bone.Transform.Up;
        part.Position = pivot + offset;
        part.Up = up;
        part.RotateAround(pivot, up, _rotationY);
    }
}
