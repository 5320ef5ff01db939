using System.Text;
using Engine;
using Utility;

namespace Settings;

/// <summary>
/// The notification that remote values have been received. Handlers are added before the values arrive
/// (at load); the integration layer calls <see cref="Deliver"/> on the main thread once it has the values.
/// The handlers belong to one engine runtime: a new one starts with none.
/// </summary>
public static class RemoteConfigNotice
{
    private static readonly List<Action<IRemoteConfigSource>> s_handlers = new();

    static RemoteConfigNotice() => EngineRuntime.Created += _ => s_handlers.Clear();

    public static void Add(Action<IRemoteConfigSource> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!s_handlers.Contains(handler))
        {
            s_handlers.Add(handler);
        }
    }

    public static void Remove(Action<IRemoteConfigSource> handler) => s_handlers.Remove(handler);

    /// <summary>Runs every handler with <paramref name="source"/>; one that throws is logged and the rest run.</summary>
    public static void Deliver(IRemoteConfigSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        foreach (var handler in s_handlers.ToArray())
        {
            try
            {
                handler(source);
            }
            catch (Exception ex)
            {
                GameLog.Unhandled("[RemoteConfig]", ex);
            }
        }
    }
}
