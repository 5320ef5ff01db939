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
