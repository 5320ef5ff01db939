/*
 * Registers with DynamicObjectsHandler when commissioned and leaves it when decommissioned, so a
 * cleanup can return whatever is still out.
 */
using System.Numerics;
using Engine;
using Pooling;

namespace Envirnoment;

/// <summary>A pooled world object that only appears and disappears; it gets its original scale back when returned.</summary>
public class BaseDynamicObject : Behaviour, IGenericPoolElement
{
    private Vector3 _originalScale;

    public int PoolRef { get; set; }

    public bool IsAvailable => true;

    public bool IsCommissioned { get; set; }

    public bool UsesAutoPool { get; set; }

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    public virtual void Commission()
    {
        DynamicObjectsHandler.Instance?.Track(this);
        // Read anew at each commission, so a scale set through LocalScale afterwards lasts only
        // until the return.
        _originalScale = Transform.LocalScale;
        SceneObject.SetActive(true);
    }

    public virtual void Decommission()
    {
        // An object not marked as commissioned is left untouched, which keeps a repeated call from
        // returning it again.
        if (!IsCommissioned)
        {
            return;
        }

        DynamicObjectsHandler.Instance?.StopTracking(this);
        SceneObject.SetActive(false);
        Transform.LocalScale = _originalScale;
        PoolingExt.ReturnToPool(this);
    }

    protected override void OnDestroyed() => PoolingExt.RemoveFromPool(this);
}
