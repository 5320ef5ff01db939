using System.Numerics;
using Engine;

namespace Utility;

/// <summary>Lookups of the owner component of a hit.</summary>
public static class ReferencingUtility
{
    /// <summary>The <typeparamref name="T"/> on the object itself, else the nearest one in its parents, else null.</summary>
    public static T? GetPhysRef<T>(SceneObject? sceneObject) where T : class
    {
        for (var t = sceneObject?.Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The <typeparamref name="T"/> on a hit collider's object, else on the nearest parent that has one.</summary>
    public static T? GetPhysRef<T>(Engine.Physics.Collider? collider) where T : class
        => collider is null || collider.IsDestroyed ? null : GetPhysRef<T>(collider.SceneObject);

    /// <summary>The <typeparamref name="T"/> on the component's object or the nearest parent.</summary>
    public static T? GetPhysRef<T>(Component? component) where T : class
        => component is null || component.IsDestroyed ? null : GetPhysRef<T>(component.SceneObject);
}
