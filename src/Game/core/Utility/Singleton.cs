using Engine;

namespace Utility;

/// <summary>
/// Base of scene components that exist once and are found on first use: <see cref="Instance"/> finds the first
/// active <typeparamref name="T"/> in the loaded scenes and keeps it until its object is destroyed.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? s_instance;
    private static readonly Lock s_lock = new();

    public static T? Instance
    {
        get
        {
            lock (s_lock)
            {
                if (s_instance is null || s_instance.IsDestroyed)
                {
                    s_instance = SceneObject.FindFirst<T>();
                }

                return s_instance;
            }
        }
    }

    /// <summary>The same lookup as <see cref="Instance"/>.</summary>
    public static T? InstanceNoVerbose => Instance;

    /// <summary>Whether an instance has been found and is still alive; never searches.</summary>
    public static bool ObjectExists() => s_instance is not null && !s_instance.IsDestroyed;
}
