using Engine;
using Pooling;
using UI.ProgressBar;
using Utility;

namespace UI;

/// <summary>One pooled segment of a <see cref="ProgressBarMultiSegmentUI"/>: a <see cref="ProgressBarUI"/> of its own.</summary>
public sealed class ProgressBarSegment : Behaviour, IGenericPoolElement
{
    [Serialized] private ProgressBarUI? _progressBar;

    public int PoolRef { get; set; }

    public bool IsCommissioned { get; set; }

    public bool UsesAutoPool { get; set; }

    /// <summary>Never: segments go back only when their bar lets them go.</summary>
    public bool IsAvailable => false;

    public ProgressBarUI Bar => _progressBar ??= SceneObject.GetComponentInChildren<ProgressBarUI>() ?? throw new InvalidOperationException($"The segment '{Name}' has no progress bar.");

    public void SetValue(float fillAmount, bool isInstant) => Bar.ProgressChanged(fillAmount, isInstant);

    /// <summary>Parents it under <paramref name="parent"/> as the last child, with a cleared local pose.</summary>
    public void AttachTo(Transform parent)
    {
        Transform.SetParent(parent, true);
        Transform.SetAsLastSibling();
        Transform.Clear();
    }

    public void Commission() => SceneObject.SetActive(true);

    public void Decommission()
    {
        if (!IsCommissioned)
        {
            return;
        }

        SceneObject.SetActive(false);
        PoolingExt.ReturnToPool(this);
    }

    protected override void OnDestroyed() => PoolingExt.RemoveFromPool(this);
}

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
