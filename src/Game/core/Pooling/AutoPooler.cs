using Engine;
using Utility;

namespace Pooling;

/// <summary>
/// A pooler whose elements go back on their own: every <see cref="MoveBackToPoolEachX"/> seconds of fixed-step
/// time it decommissions each element in use that reports <see cref="IGenericPoolElement.IsAvailable"/>. The check
/// pauses while the component is disabled and resumes when it is enabled again.
/// </summary>
public class AutoPooler : GenericPooler, IFixedUpdateCallback
{
    [Serialized] public SceneObject? AudioObjectTemplate;
    [Serialized] public float MoveBackToPoolEachX = 5f;
    [Serialized] private Transform? _elementParent;
    private float _timer;
    private readonly List<IGenericPoolElement> _cache = new();

    protected override void AfterAwake() => PoolingExt.UseForExtensions(this);

    protected override void OnEngineInstantiatePostProcess<T>(T element) => element.UsesAutoPool = true;

    public void OnFixedUpdate()
    {
        _timer += Time.FixedDeltaTime;
        if (_timer < MoveBackToPoolEachX)
        {
            return;
        }

        _timer = 0f;
        try
        {
            foreach (var pool in PoolerLibrary.Values)
            {
                foreach (var e in pool.InUseElements)
                {
                    if (e.IsAvailable)
                    {
                        _cache.Add(e);
                    }
                }
            }

            foreach (var e in _cache)
            {
                e.Decommission();
            }
        }
        catch (Exception ex)
        {
            Log.Error($"{this.ComponentName()} Internal object error thrown: {ex.Message}", ex, this);
        }
        finally
        {
            _cache.Clear();
        }
    }

    internal Transform? ElementParent => _elementParent;
}
