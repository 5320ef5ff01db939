/*
 * Copies a scene object with everything below it, then sets the copy in place. An instantiate call
 * first builds a dormant copy in two passes: one makes the objects, transforms and components and
 * maps each original to its copy, the next fills the component fields, looking references up in
 * that map. Placing then attaches the copy to a parent or scene, sets its pose and refreshes its
 * active state last. Under a dormant parent it is attached and nothing more. The map drives the
 * whole remapping, so it must be complete before the first field is copied.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Data;

/// <summary>
/// Copies hierarchies: every object with its name, layer, tag, active flag and pose, every component with its
/// designer-set fields. References to objects and components inside the copied hierarchy point to their copies;
/// references outside it, and to assets, stay as they are. Lists, arrays and records are copied deeply.
/// </summary>
internal static class Cloner
{
    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot instantiate the destroyed object '{original.Name}'.");
        }

        var clone = CloneDormant(original);
        Place(clone, original, parent, worldPositionStays, position, rotation);
        return clone;
    }

    /// <summary>
    /// Copies the whole object that owns the component, children included, and returns the matching
    /// component of the copy.
    /// </summary>
    public static T InstantiateComponent<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation) where T : Component
    {
        var so = original.SceneObject;
        // Takes the overload with its own map, because the map is still read after the copy; the
        // reused one is already cleared by then.
        var clone = CloneDormant(so, out var map);
        Place(clone, so, parent, worldPositionStays, position, rotation);
        // The original must be alive: destroyed components are not copied, so they have no entry
        // here and the lookup would throw.
        return (T)map[original];
    }

    /// <summary>The map of the last copy, kept for the next one (a copy made while one is under way makes its own).</summary>
    [ThreadStatic]
    private static Dictionary<object, object>? t_spareMap;

    /// <summary>Makes a dormant copy of <paramref name="original"/>; <paramref name="map"/> maps originals to copies.</summary>
    public static SceneObject CloneDormant(SceneObject original, out Dictionary<object, object> map)
    {
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        return CloneInto(original, map);
    }

    /// <summary>Makes a dormant copy of <paramref name="original"/> through a map reused from copy to copy.</summary>
    public static SceneObject CloneDormant(SceneObject original)
    {
        var map = t_spareMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // Taken out of the field while in use, so a copy started from within this one, say by a
        // component's constructor, finds null and makes its own map.
        t_spareMap = null;
        try
        {
            return CloneInto(original, map);
        }
        finally
        {
            // Cleared even after a failure, so the kept map neither holds either hierarchy in
            // memory nor leaks stale pairs into the next copy.
            map.Clear();
            t_spareMap = map;
        }
    }

    private static SceneObject CloneInto(SceneObject original, Dictionary<object, object> map)
    {
        var root = CopyObjects(original, null, map);
        // Runs after all objects exist, since a field of the first component may point to the last
        // child. Copying members only reads the map; adding to it here would break the
        // enumeration.
        foreach (var pair in map)
        {
            if (pair.Key is Component src && pair.Value is Component dst)
            {
                CopyMembers(src, dst, map);
            }
        }

        return root;
    }

    private static SceneObject CopyObjects(SceneObject src, Transform? parent, Dictionary<object, object> map)
    {
        // A transform of a derived type is passed on, so the copy gets the same kind; null stands
        // for the plain one.
        var dst = new SceneObject(src.Name, src.Transform.GetType() == typeof(Transform) ? null : src.Transform.GetType(), null)
        {
            Layer = src.Layer,
            Tag = src.Tag,
        };
        dst.SetActiveSelfSilently(src.ActiveSelf);
        var st = src.Transform;
        var dt = dst.Transform;
        dt.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
        dt.LocalScale = st.LocalScale;
        if (parent is not null)
        {
            dt.AttachDormant(parent);
        }

        map[src] = dst;
        map[st] = dt;
        var components = src.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // The transform came with the new object and is already mapped. A destroyed component
            // gets no entry, so a reference to it keeps pointing to the original.
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            // Needs a public parameterless constructor. The values it sets stand until the second
            // pass overwrites the designer-set ones.
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            dst.AttachComponent(copy);
            map[c] = copy;
        }

        for (int i = 0; i < st.ChildCount; i++)
        {
            var child = st.GetChild(i).SceneObject;
            if (!child.IsDestroyed)
            {
                CopyObjects(child, dt, map);
            }
        }

        return dst;
    }

    private static void CopyMembers(object src, object dst, Dictionary<object, object> map)
    {
        var members = DataMembers.Of(src.GetType());
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            // Plain members skip CopyValue, so nothing in them is remapped or copied deeply.
            if (m.IsPlain)
            {
                m.CopyPlain(src, dst);
            }
            else
            {
                m.SetValue(dst, CopyValue(m.GetValue(src), m.Type, map));
            }
        }
    }

    private static object? CopyValue(object? value, Type type, Dictionary<object, object> map)
    {
        if (value is null)
        {
            return null;
        }

        if (value is SceneObject or Component)
        {
            // A field holding a child of the copied root gets the child's copy; one holding an
            // object elsewhere misses the map and keeps that same object.
            return map.TryGetValue(value, out var mapped) ? mapped : value;
        }

        if (value is PersistentEvent ev)
        {
            return CopyEvent(ev, map);
        }

        if (value is string || value is IAsset || type.IsPrimitive || type.IsEnum)
        {
            return value;
        }

        if (value is Array array)
        {
            // Uses the array's own element type, not the field's, so a derived array in a
            // base-typed field keeps its type. The element loop handles one dimension only.
            var elementType = array.GetType().GetElementType()!;
            if (DataMembers.IsPlain(elementType))
            {
                return array.Clone();
            }

            var copy = Array.CreateInstance(elementType, array.Length);
            for (int i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), elementType, map), i);
            }

            return copy;
        }

        if (value is IList list && DataMembers.IsList(value.GetType()))
        {
            var lists = MemberAccessors.ListsOf(value.GetType());
            if (lists.PlainItems)
            {
                return lists.Copy(value);
            }

            var copy = lists.Make(list.Count);
            for (int i = 0; i < list.Count; i++)
            {
                copy.Add(CopyValue(list[i], lists.ItemType, map));
            }

            return copy;
        }

        var valueType = value.GetType();
        if (DataMembers.IsRecord(valueType))
        {
            // Value records are copied by boxing; their reference members still need remapping.
            var copy = valueType.IsValueType ? value : Activator.CreateInstance(valueType)!;
            // For a value record both arguments are the same box: each member is read, remapped
            // and written back. Records are not mapped, so one class record held by two fields
            // becomes two copies.
            CopyMembers(value, copy, map);
            return copy;
        }

        return value;
    }

    // Apart from CopyValue, so that the lambda's capture is made only for events.
    private static PersistentEvent CopyEvent(PersistentEvent ev, Dictionary<object, object> map)
        => ev.CopyWith(c => map.TryGetValue(c, out var mapped) ? (Component)mapped : c);

    private static void Place(SceneObject clone, SceneObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        var ot = original.Transform;
        if (parent is not null && parent.SceneObject.IsDormant)
        {
            // Under a template: the copy stays a dormant part of it.
            clone.Transform.AttachDormant(parent);
            // The position and rotation arguments go unused on this path; the copy keeps the
            // original's local pose.
            return;
        }

        var scene = parent?.SceneObject.Scene ?? EngineRuntime.Current.Scenes.ActiveSceneForNewObjects;
        var ct = clone.Transform;
        // A dormant original belongs to no scene, so its local pose serves as its world pose.
        bool originalIsLive = !original.IsDormant;
        Vector3 worldPos = originalIsLive ? ot.Position : ot.LocalPosition;
        Quaternion worldRot = originalIsLive ? ot.Rotation : ot.LocalRotation;
        Vector3 worldScale = originalIsLive ? ot.LossyScale : ot.LocalScale;

        clone.AssignScene(scene);
        if (parent is not null)
        {
            ct.AttachDormant(parent);
        }
        else
        {
            scene.AddRoot(clone);
        }

        if (position.HasValue)
        {
            ct.Position = position.Value;
            // A position without a rotation means no rotation, not the original's. A rotation
            // without a position is not used.
            ct.Rotation = rotation ?? Quaternion.Identity;
        }
        else if (parent is null || worldPositionStays)
        {
            // With an unrotated, unscaled parent at x = 3 and an original at world x = 5, the copy
            // stays at 5, so its local x is 2. When worldPositionStays is false this is skipped
            // and the copied local pose counts from the new parent.
            ct.Position = worldPos;
            ct.Rotation = worldRot;
            if (parent is null)
            {
                // A root has no parent to scale it: an original of local scale 1 under a parent of
                // scale 2 gets 2 here. Parented copies keep their local scale.
                ct.LocalScale = worldScale;
            }
        }

        // Comes last, so whatever it sets off sees the final scene, parent and pose.
        clone.RefreshActive();
    }
}
