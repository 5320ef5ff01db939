using Engine;

namespace Pooling;

/// <summary>The elements of one template in one pooler: those in use and those available.</summary>
public class GenericPool
{
    private static int s_nextId;
    private readonly List<IGenericPoolElement> _elementBuffer = new();

    public GenericPool(SceneObject template, Transform parent)
    {
        Template = template;
        Parent = parent;
        Id = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>A number unique to this pool, stored in each element's <see cref="IGenericPoolElement.PoolRef"/>.</summary>
    public int Id { get; }

    /// <summary>Returned elements are parented here.</summary>
    public Transform Parent { get; }

    public SceneObject Template { get; }

    public HashSet<IGenericPoolElement> InUseElements { get; } = new(ReferenceEqualityComparer.Instance);

    public HashSet<IGenericPoolElement> AvailableElements { get; } = new(ReferenceEqualityComparer.Instance);

    public bool HasAvailableElements => AvailableElements.Count > 0;

    public int AvailableElementsCount => AvailableElements.Count;

    public bool HasInUseElements => InUseElements.Count > 0;

    public int GetTotalObjectCount() => InUseElements.Count + AvailableElements.Count;

    /// <summary>A new element enters the pool in use.</summary>
    public void AddToPool(IGenericPoolElement element)
    {
        element.PoolRef = Id;
        AvailableElements.Remove(element);
        InUseElements.Add(element);
    }

    public void ReturnToPool(IGenericPoolElement element)
    {
        AvailableElements.Add(element);
        InUseElements.Remove(element);
        element.IsCommissioned = false;
    }

    public void RemoveFromPool(IGenericPoolElement element)
    {
        InUseElements.Remove(element);
        AvailableElements.Remove(element);
    }

    /// <summary>Moves the first available element to the in-use set and returns it.</summary>
    public T PoolFirst<T>() where T : class
    {
        IGenericPoolElement? first = null;
        foreach (var e in AvailableElements)
        {
            first = e;
            break;
        }

        AvailableElements.Remove(first!);
        InUseElements.Add(first!);
        return (T)first!;
    }

    /// <summary>
    /// Decommissions every element in use. Elements commissioned while this runs (a decommission that spawns
    /// another) stay in use; an element whose decommission does not return it is put back by hand.
    /// </summary>
    public void ForceDecommissionAll()
    {
        _elementBuffer.Clear();
        _elementBuffer.AddRange(InUseElements);
        foreach (var e in _elementBuffer)
        {
            if (!InUseElements.Contains(e))
            {
                continue;
            }

            try
            {
                e.Decommission();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, e.SceneObject);
            }

            if (InUseElements.Contains(e) && !e.IsCommissioned)
            {
                ReturnToPool(e);
            }
        }

        _elementBuffer.Clear();
    }

    /// <summary>Destroys available elements beyond the first <paramref name="objCount"/>.</summary>
    public virtual void TrimTo(int objCount)
    {
        _elementBuffer.Clear();
        _elementBuffer.AddRange(AvailableElements);
        for (int i = Math.Max(0, objCount); i < _elementBuffer.Count; i++)
        {
            var e = _elementBuffer[i];
            RemoveFromPool(e);
            EngineObject.Destroy(e.SceneObject);
        }

        _elementBuffer.Clear();
    }
}
