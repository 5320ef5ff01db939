using EditorExtensions.Attributes;
using Engine;
using Envirnoment;
using Pooling;

namespace Enemies;

/// <summary>
/// A pooled statue of metal, glass or ice that takes the pose of an enemy that died frozen. Its skeleton list is
/// taken from <c>_hipsRoot</c> when it is created unless authored data gives one.
/// </summary>
public class EnemyFrozenModel : Behaviour, IGenericPoolElement
{
    public const string SkeletonMismatch = "Error on pose copying: Sceletons dont match!";

    [Serialized] private Transform? _hipsRoot;
    [Serialized, AddButton("Save hips hierachy", nameof(SaveHipsHierarchy))] private List<Transform>? _hips;

    private readonly List<Transform> _trmBuffer = new();

    public int PoolRef { get; set; }

    public bool IsAvailable => true;

    public bool IsCommissioned { get; set; }

    public bool UsesAutoPool { get; set; }

    public IReadOnlyList<Transform> Hips => _hips ??= new();

    protected override void OnCreated()
    {
        if (_hips is null || _hips.Count == 0)
        {
            SaveHipsHierarchy();
        }
    }

    /// <summary>Takes the skeleton list again from <c>_hipsRoot</c>, depth first (nothing without a root).</summary>
    public void SaveHipsHierarchy()
    {
        if (_hipsRoot is null)
        {
            return;
        }

        _hips = new List<Transform>();
        SaveHierarchyToList(_hipsRoot, _hips);
    }

    protected override void OnDestroyed() => PoolingExt.RemoveFromPool(this);

    /// <summary>Puts every statue bone where the matching bone of <paramref name="targetHips"/>'s skeleton is.</summary>
    public void TakeTheForm(Transform targetHips)
    {
        _trmBuffer.Clear();
        SaveHierarchyToList(targetHips, _trmBuffer);
        var hips = Hips;
        if (_trmBuffer.Count != hips.Count)
        {
            throw new InvalidOperationException(SkeletonMismatch);
        }

        for (int i = 0; i < hips.Count; i++)
        {
            hips[i].SetPositionAndRotation(_trmBuffer[i].Position, _trmBuffer[i].Rotation);
        }
    }

    /// <summary>Appends <paramref name="root"/>, then each child's subtree in index order (depth first, parents first).</summary>
    public static void SaveHierarchyToList(Transform root, List<Transform> list)
    {
        list.Add(root);
        for (int i = 0; i < root.ChildCount; i++)
        {
            SaveHierarchyToList(root.GetChild(i), list);
        }
    }

    public void Commission()
    {
        DynamicObjectsHandler.Instance?.Track(this);

        // Taken while a clean-up runs, the statue has already gone back and stays in the pool.
        if (IsCommissioned)
        {
            SceneObject.SetActive(true);
        }
    }

    public void Decommission()
    {
        if (!IsCommissioned)
        {
            return;
        }

        DynamicObjectsHandler.Instance?.StopTracking(this);
        SceneObject.SetActive(false);
        PoolingExt.ReturnToPool(this);
    }
}
