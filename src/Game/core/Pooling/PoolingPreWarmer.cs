/*
 * Fills pools in one go, through PoolingExt. OnCreated registers the component and indexes the
 * serialized list by template, and OnStarted prewarms each indexed entry, so the poolers named
 * there must have registered by that time. AddPrewarmEntry takes further entries at run time and
 * fills their pools at once.
 */
using System.Numerics;
using Engine;
using Utility;

namespace Pooling;

/// <summary>Fills pools when the scene starts, from its list of templates and counts.</summary>
public sealed class PoolingPreWarmer : Singleton<PoolingPreWarmer>
{
    [Serialized] public Vector3 InitializeAtPos = new(2000, 2000, 2000);
    [Serialized] private List<PoolData> _cookObjects = new();
    /// <summary>
    /// Holds one entry per template, compared by reference. OnStarted reads this, not the list.
    /// </summary>
    private readonly Dictionary<SceneObject, PoolData> _lookup = new(ReferenceEqualityComparer.Instance);

    protected override void OnCreated()
    {
        PoolingExt.UseForExtensions(this);
        foreach (var data in _cookObjects)
        {
            if (data.Template is null)
            {
                continue;
            }

            if (!_lookup.TryAdd(data.Template, data))
            {
                Log.Warning($"PoolerPreWarmer:: Duplicate of {data.Template.Name}. Only first one will be used", this);
            }
        }
    }

    protected override void OnStarted()
    {
        foreach (var data in _lookup.Values)
        {
            Prewarm(data);
        }
    }

    /// <summary>Prewarms <paramref name="data"/> now and remembers it for its template.</summary>
    public void AddPrewarmEntry(PoolData data)
    {
        if (data.Template is null)
        {
            return;
        }

        // Comes first, so an entry whose prewarming throws is not remembered.
        Prewarm(data);
        if (_lookup.TryAdd(data.Template, data))
        {
            return;
        }

        // Finds nothing for a template that was first added at run time, as such entries live only
        // in the lookup.
        int i = _cookObjects.FindIndex(p => ReferenceEquals(p.Template, data.Template));
        if (i >= 0)
        {
            _cookObjects[i] = data;
        }

        _lookup[data.Template] = data;
    }

    /// <summary>
    /// Sets the available count rather than adding to it: repeating an entry of 20 creates nothing
    /// while 20 are available, and a later entry of 5 destroys 15 of them. None matches no case and
    /// does nothing.
    /// </summary>
    private void Prewarm(PoolData data)
    {
        switch (data.PoolType)
        {
            case PoolType.AutoPooler:
                PoolingExt.SustainAutoPool(data.Template!, data.NumberOfObjects, InitializeAtPos);
                break;
            case PoolType.GenericPooler:
                PoolingExt.SustainPool(data.Template!, data.NumberOfObjects, InitializeAtPos);
                break;
        }
    }
}
