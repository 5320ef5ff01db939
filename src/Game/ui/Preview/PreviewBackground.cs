using Engine;

namespace Hands.Preview;

/// <summary>The one object a preview stage adds to its background: a copy of a template, destroyed when the stage turns off.</summary>
internal static class PreviewBackground
{
    /// <summary>Copies <paramref name="template"/> under <paramref name="parent"/> and remembers the copy in place of any earlier one.</summary>
    public static SceneObject Add(ref SceneObject? added, Transform? parent, SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        added = SceneObject.Instantiate(template, parent);
        return added;
    }

    /// <summary>Destroys the remembered object, if any is left, and forgets it.</summary>
    public static void Remove(ref SceneObject? added)
    {
        if (added is { IsDestroyed: false })
        {
            SceneObject.Destroy(added);
        }

        added = null;
    }
}
