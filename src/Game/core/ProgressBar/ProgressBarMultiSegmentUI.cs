using Engine;
using Pooling;
using Utility;

namespace UI;

/// <summary>A bar of several segments taken from the generic pool, laid out under <c>_content</c> in display order.</summary>
public sealed class ProgressBarMultiSegmentUI : Behaviour
{
    /// <summary>Where segments are attached.</summary>
    [Serialized] private Transform? _content;
    [Serialized] private SceneObject? _segmentTemplate;
    private readonly List<ProgressBarSegment> _segments = new();

    public IReadOnlyList<ProgressBarSegment> Segments => _segments;

    /// <summary>Takes or returns segments until there are <paramref name="segmentCount"/>, all empty.</summary>
    public void SetSegmentCount(int segmentCount)
    {
        var content = _content ?? Transform;
        var template = _segmentTemplate ?? throw new InvalidOperationException($"The bar '{Name}' has no segment template.");
        while (_segments.Count < segmentCount)
        {
            var segment = PoolingExt.Pool<ProgressBarSegment>(template);
            segment.SetValue(0f, true);
            segment.AttachTo(content);
            _segments.Add(segment);
        }

        for (int i = 0; i < segmentCount && i < _segments.Count; i++)
        {
            _segments[i].SetValue(0f, true);
        }

        for (int i = _segments.Count - 1; i >= Math.Max(0, segmentCount); i--)
        {
            _segments[i].Decommission();
            _segments.RemoveAt(i);
        }
    }

    /// <summary>The first <paramref name="segmentCount"/> segments full, the others empty.</summary>
    public void FillFirst(int segmentCount, bool fillInstant, bool fillInstantZero)
    {
        for (int i = 0; i < _segments.Count; i++)
        {
            if (i < segmentCount)
            {
                _segments[i].SetValue(1f, fillInstant);
            }
            else
            {
                _segments[i].SetValue(0f, fillInstantZero);
            }
        }
    }
}
