using Data;
using Engine;
using Pooling;
using R3;

namespace Envirnoment;

/// <summary>
/// Keeps every pooled object that is out of its pool and, on <see cref="Hub.Cleanup"/> (published before a world
/// scene is unloaded), returns all of them. Objects commissioned while a cleanup runs go back at once; their
/// untracking during it is ignored, so the walk over the registry never sees it change.
/// </summary>
public sealed class DynamicObjectsHandler : Behaviour
{
    private static readonly SceneInstance<DynamicObjectsHandler> s_instance = new();

    private readonly HashSet<IGenericPoolElement> _objectsStorage = [];
    private readonly List<IGenericPoolElement> _walk = [];
    private bool _cleanupInProcess;

    public static DynamicObjectsHandler? Instance => s_instance.Value;

    /// <summary>How many objects are out of their pools.</summary>
    public int Count => _objectsStorage.Count;

    public bool IsTracking(IGenericPoolElement obj) => _objectsStorage.Contains(obj);

    public void Track(IGenericPoolElement obj)
    {
        if (_cleanupInProcess)
        {
            obj.Decommission();
            return;
        }

        _objectsStorage.Add(obj);
    }

    public void StopTracking(IGenericPoolElement obj)
    {
        if (!_cleanupInProcess)
        {
            _objectsStorage.Remove(obj);
        }
    }

    /// <summary>Returns every tracked object to its pool and empties the registry.</summary>
    public void Cleanup()
    {
        if (_cleanupInProcess)
        {
            return;
        }

        _cleanupInProcess = true;
        _walk.AddRange(_objectsStorage);
        try
        {
            foreach (var obj in _walk)
            {
                // An object an earlier one already returned is no longer commissioned and returns nothing twice.
                if (!obj.IsCommissioned)
                {
                    continue;
                }

                try
                {
                    obj.Decommission();
                }
                catch (Exception ex)
                {
                    Log.Exception("Cleanup could not return a pooled object", ex, obj as EngineObject);
                }
            }
        }
        finally
        {
            _walk.Clear();
            _objectsStorage.Clear();
            _cleanupInProcess = false;
        }
    }

    protected override void OnCreated()
    {
        if (s_instance.Claim(this))
        {
            Hub.Cleanup.Subscribe(_ => Cleanup()).AddTo(this);
        }
    }

    protected override void OnDestroyed() => s_instance.Release(this);
}
