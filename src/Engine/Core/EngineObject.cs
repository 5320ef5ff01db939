namespace Engine;

/// <summary>
/// Base of everything the engine gives an identity to: scene objects, components and data assets.
/// A destroyed object reports it through <see cref="IsDestroyed"/>; references to it stay valid C# references.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
    }

    /// <summary>A number unique to this object for the life of the process.</summary>
    public int InstanceId { get; }

    /// <summary>False from the moment <see cref="Destroy(EngineObject?)"/> is called on it.</summary>
    public bool IsDestroyed { get; private protected set; }

    public abstract string Name { get; set; }

    /// <summary>True when <paramref name="obj"/> is a live object (not null and not destroyed).</summary>
    public static bool Exists(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>
    /// Destroys a scene object (with its children) or a component. The object stops being alive at once;
    /// its disabled and destroyed callbacks run at the end of the frame.
    /// </summary>
    public static void Destroy(EngineObject? obj)
    {
        switch (obj)
        {
            case null:
                return;
            case SceneObject so:
                so.DestroyDeferred();
                break;
            case Component c:
                c.DestroyDeferred();
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    /// <summary>Destroys at once, without waiting for the end of the frame. Prefer <see cref="Destroy(EngineObject?)"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        switch (obj)
        {
            case null:
                return;
            case SceneObject so:
                so.DestroyDeferred();
                EngineRuntime.Current.FlushDestroys();
                break;
            case Component c:
                c.DestroyDeferred();
                EngineRuntime.Current.FlushDestroys();
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    public override string ToString() => Name;
}
