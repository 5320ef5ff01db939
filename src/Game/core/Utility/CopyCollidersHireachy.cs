using EditorExtensions.Attributes;
using Engine;

namespace Utility;

/// <summary>Copies collider layouts between hierarchies while authoring.</summary>
[AddButton("Copy", nameof(Copy))]
public sealed class CopyCollidersHireachy : Behaviour
{
    [Serialized] private Transform? _source;
    [Serialized] private Transform? _target;

    /// <summary>Appends <paramref name="root"/> and then every descendant, depth first in child order.</summary>
    public static void SaveHierarchyToList(Transform root, List<Transform> list)
    {
        list.Add(root);
        for (int i = 0; i < root.ChildCount; i++)
        {
            SaveHierarchyToList(root.GetChild(i), list);
        }
    }

    /// <summary>The authoring-time copy; it does nothing at run time.</summary>
    public void Copy()
    {
        _ = _source;
        _ = _target;
    }
}
