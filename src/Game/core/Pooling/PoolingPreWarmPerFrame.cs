/*
 * Spreads the filling of pools over frames in a routine started by OnStarted. The routine copies
 * the entries that have a template into a work list, waits the first frames, then idles until
 * ShouldPreloadOverTime is set. From then on it works on the last entry, one batch a frame, and
 * drops the entry once its pool has reached the target. It ends when the list is empty.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Pooling;

/// <summary>Fills pools a few objects a frame, once <see cref="PoolingExt.ShouldPreloadOverTime"/> is set.</summary>
public sealed class PoolingPreWarmPerFrame : Behaviour
{
    [Serialized] public Vector3 InitializeAtPos = new(2000, 2000, 2000);
    /// <summary>
    /// The largest batch for one frame. It must be above zero, or an entry below its target never
    /// finishes.
    /// </summary>
    [Serialized] private int _objectsPerFrame = 10;
    [Serialized] private int _skipFirstFrames = 10;
    [Serialized] private List<PoolData> _cookObjects = new();
    private readonly Dictionary<SceneObject, int> _quantityToSpawn = new(ReferenceEqualityComparer.Instance);
    private readonly List<PoolData> _objectToPreload = new();

    protected override void OnStarted() => StartRoutine(Preload());

    private IEnumerator Preload()
    {
        foreach (var data in _cookObjects)
        {
            if (data.Template is not null)
            {
                // When a template is listed twice, the later number replaces the earlier and
                // becomes the target for both entries.
                _quantityToSpawn[data.Template] = data.NumberOfObjects;
            }
        }

        _objectToPreload.Clear();
        _objectToPreload.AddRange(_cookObjects.Where(d => d.Template is not null));
        yield return new WaitFrames(_skipFirstFrames);
        while (_objectToPreload.Count > 0)
        {
            if (!PoolingExt.ShouldPreloadOverTime)
            {
                yield return null;
                continue;
            }

            // One entry a frame, always the last one left.
            int last = _objectToPreload.Count - 1;
            var entry = _objectToPreload[last];
            // Looked up only once preloading is allowed, so the poolers must have registered by
            // then. An entry with None throws and ends the routine.
            GenericPooler pooler = entry.PoolType switch
            {
                PoolType.AutoPooler => PoolingExt.AutoPooler!,
                PoolType.GenericPooler => PoolingExt.GenericPooler!,
                _ => throw new ArgumentOutOfRangeException(nameof(entry), entry.PoolType, "Prewarm entries name the auto or the generic pooler."),
            };
            var template = entry.Template!;
            int target = _quantityToSpawn[template];
            // Counts elements in use too, so those the game has already taken go towards the
            // target.
            int total = pooler.GetTotalObjectCount(template);
            if (total >= target)
            {
                _objectToPreload.RemoveAt(last);
            }
            else
            {
                // With a target of 25 and 10 a frame, an empty pool gets 10, 10 and 5; a fourth
                // frame then removes the entry.
                pooler.InitializeObjects(template, Math.Min(_objectsPerFrame, target - total), InitializeAtPos, entry.PoolType == PoolType.AutoPooler);
            }

            yield return null;
        }
    }
}
