/*
 * Hands out elements from pools kept per template and takes them back. A request finds the
 * template's pool, creating it on first use, takes an available element or instantiates one, marks
 * it commissioned and calls Commission. The way back starts in the element's Decommission, goes
 * through PoolingExt and ends in ReturnToPool, which finds the pool by the element's PoolRef.
 * PoolerLibrary and HashReference index the same pools by template reference and by id, so a pool
 * must be entered in both, as InstantiatePool does.
 */
using System.Numerics;
using Engine;
using Utility;

namespace Pooling;

/// <summary>Keeps one pool per template and hands out elements; the game reaches it through <see cref="PoolingExt"/>.</summary>
public class GenericPooler : Behaviour
{
    public Dictionary<SceneObject, GenericPool> PoolerLibrary { get; } = new(ReferenceEqualityComparer.Instance);

    public Dictionary<int, GenericPool> HashReference { get; } = new();

    protected override void OnCreated() => AfterAwake();

    protected virtual void AfterAwake() => PoolingExt.UseForExtensions(this);

    /// <summary>
    /// The element comes back in use but not yet commissioned. The caller must set IsCommissioned
    /// and call Commission, as both InstantiateFromPool overloads do.
    /// </summary>
    public T TakeFromPool<T>(SceneObject template) where T : class
    {
        if (!PoolerLibrary.TryGetValue(template, out var pool))
        {
            pool = InstantiatePool(template);
        }

        return ObtainElement<T>(pool);
    }

    public virtual T InstantiateFromPool<T>(SceneObject template) where T : class
    {
        var element = TakeFromPool<T>(template);
        var e = (IGenericPoolElement)element;
        // Set before Commission, because Decommission does nothing on an element without the flag,
        // even when called from inside Commission.
        e.IsCommissioned = true;
        e.Commission();
        return element;
    }

    public virtual T InstantiateFromPool<T>(SceneObject template, Vector3 position) where T : class
    {
        var element = TakeFromPool<T>(template);
        var e = (IGenericPoolElement)element;
        // Placed before Commission activates it, so activation already sees the final position.
        e.Transform.Position = position;
        e.IsCommissioned = true;
        e.Commission();
        return element;
    }

    public GenericPool InstantiatePool(SceneObject template)
    {
        var parent = new SceneObject("Pool " + template.Name);
        parent.Transform.SetParent(Transform, false);
        var pool = new GenericPool(template, parent.Transform);
        PoolerLibrary[template] = pool;
        HashReference[pool.Id] = pool;
        return pool;
    }

    protected virtual T ObtainElement<T>(GenericPool pool) where T : class
        => pool.HasAvailableElements ? pool.PoolFirst<T>() : EngineInstantiate<T>(pool);

    protected virtual T EngineInstantiate<T>(GenericPool pool) where T : class
    {
        var so = SceneObject.Instantiate(pool.Template, pool.Parent);
        var element = so.GetComponent<IGenericPoolElement>()
            ?? throw new InvalidOperationException($"The template '{pool.Template.Name}' has no pooled component on its root and cannot be pooled.");
        pool.AddToPool(element);
        // Runs after AddToPool has set PoolRef. AutoPooler overrides the hook to set UsesAutoPool,
        // which later routes the element back to it.
        OnEngineInstantiatePostProcess(element);
        return (T)element;
    }

    protected virtual void OnEngineInstantiatePostProcess<T>(T element) where T : IGenericPoolElement
    {
    }

    public void ReturnToPool(IGenericPoolElement element)
    {
        if (!HashReference.TryGetValue(element.PoolRef, out var pool))
        {
            Log.Warning($"{this.ComponentName()}'{element.SceneObject.Name}' belongs to no pool of this pooler.", this);
            return;
        }

        if (!element.SceneObject.IsDestroyed)
        {
            element.Transform.SetParent(pool.Parent, true);
        }

        pool.ReturnToPool(element);
    }

    public virtual void RemoveFromPool(IGenericPoolElement element)
    {
        if (HashReference.TryGetValue(element.PoolRef, out var pool))
        {
            pool.RemoveFromPool(element);
        }
    }

    public void ForceDecommissionAll()
    {
        // Iterates over a copy, since a decommission may spawn from a new template and so add a
        // pool to the dictionary.
        foreach (var pool in PoolerLibrary.Values.ToArray())
        {
            pool.ForceDecommissionAll();
        }
    }

    public int GetTotalObjectCount(SceneObject template) => PoolerLibrary.TryGetValue(template, out var pool) ? pool.GetTotalObjectCount() : 0;

    /// <summary>Brings the template's available count to <paramref name="objCount"/>: trims or creates.</summary>
    public void SustainPool(SceneObject template, int objCount, Vector3 prewarmPos, bool autoPool)
    {
        if (!PoolerLibrary.TryGetValue(template, out var pool))
        {
            InitializeObjects(template, objCount, prewarmPos, autoPool);
            return;
        }

        // Elements in use don't count here. With objCount 10, 4 available lead to 6 new ones, and
        // 12 available lead to 2 destroyed.
        int a = pool.AvailableElementsCount;
        if (a > objCount)
        {
            pool.TrimTo(objCount);
        }
        else if (a < objCount)
        {
            InitializeObjects(template, objCount - a, prewarmPos, autoPool);
        }
    }

    /// <summary>Creates <paramref name="objCount"/> inactive, available elements at <paramref name="prewarmPos"/>.</summary>
    public void InitializeObjects(SceneObject template, int objCount, Vector3 prewarmPos, bool isAuto)
    {
        if (!PoolerLibrary.TryGetValue(template, out var pool))
        {
            pool = InstantiatePool(template);
        }

        for (int i = 0; i < objCount; i++)
        {
            var so = SceneObject.Instantiate(template);
            so.SetActive(false);
            so.Transform.Position = prewarmPos;
            var element = so.GetComponent<IGenericPoolElement>()
                ?? throw new InvalidOperationException($"The template '{template.Name}' has no pooled component on its root and cannot be pooled.");
            element.IsCommissioned = false;
            element.UsesAutoPool = isAuto;
            element.PoolRef = pool.Id;
            // PoolingExt picks the pooler by UsesAutoPool, so isAuto must be true just when this
            // is the registered auto pooler; another pooler would not know the PoolRef and would
            // only log a warning. The return parents the object under the pool and makes it
            // available.
            PoolingExt.ReturnToPool(element);
        }
    }
}
