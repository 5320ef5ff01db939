using Engine.Platform;
using Engine.Reactive;

namespace Engine;

/// <summary>
/// The engine's state: clocks, the loop, routines, scenes and pending destroys. There is one current runtime;
/// tests make a fresh one with <see cref="Reset"/> and drive it with <see cref="FrameLoop.RunFrame"/>.
/// </summary>
public sealed class EngineRuntime
{
    private static EngineRuntime? s_current;
    private readonly List<EngineObject> _pendingDestroys = new();
    private readonly List<EngineObject> _destroyBatch = new();
    private readonly Dictionary<Type, object> _systems = new();

    private EngineRuntime()
    {
        Time = new TimeState();
        Loop = new FrameLoop(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManagerState(this);
        Reactive = new ReactiveDriver(this);
    }

    /// <summary>
    /// Raised on the main thread each time a runtime is made (the first use and every <see cref="Reset"/>), after
    /// it became <see cref="Current"/>. Static state that belongs to one world (dispatchers, queues, the profile)
    /// clears itself here, so a fresh runtime starts a clean world without a list of resets.
    /// </summary>
    public static event Action<EngineRuntime>? Created;

    /// <summary>The current runtime; made on first use.</summary>
    public static EngineRuntime Current => s_current ??= Create();

    public FrameLoop Loop { get; }

    internal TimeState Time { get; }

    internal RoutineRunner Routines { get; }

    internal SceneManagerState Scenes { get; }

    internal ReactiveDriver Reactive { get; }

    /// <summary>Throws away the current runtime (scenes, objects, clocks, hooks) and starts a fresh one.</summary>
    public static EngineRuntime Reset()
    {
        if (s_current is { } old)
        {
            // Objects of the old world report themselves dead, so code that cached one never mistakes it for live,
            // and what was bound to their lives (subscriptions to static streams) is let go. No callbacks run.
            foreach (var scene in old.Scenes.LoadedScenes)
            {
                foreach (var root in scene.Roots)
                {
                    root.MarkDeadRecursive(releaseBindings: true);
                }
            }

            foreach (var root in old.Scenes.Persistent.Roots)
            {
                root.MarkDeadRecursive(releaseBindings: true);
            }

            old.Reactive.Detach();
            foreach (var system in old._systems.Values)
            {
                (system as IDisposable)?.Dispose();
            }
        }

        s_current = Create();
        return s_current;
    }

    private static EngineRuntime Create()
    {
        var rt = new EngineRuntime();
        s_current = rt;
        rt.Reactive.Attach();
        Application.ResetForRuntime();
        Created?.Invoke(rt);
        return rt;
    }

    /// <summary>
    /// The runtime's one instance of an engine system (a physics world, the list of enabled renderers), made on
    /// first use. Systems live and die with the runtime, so a reset leaves nothing stale behind.
    /// </summary>
    public T GetSystem<T>() where T : class, new()
    {
        if (!_systems.TryGetValue(typeof(T), out var system))
        {
            system = new T();
            _systems[typeof(T)] = system;
            if (system is IEngineSystem s)
            {
                s.Attach(this);
            }
        }

        return (T)system;
    }

    /// <summary>The system if it has been made, else null.</summary>
    public T? FindSystem<T>() where T : class => _systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal void QueueDestroy(EngineObject obj) => _pendingDestroys.Add(obj);

    /// <summary>Runs the disabled and destroyed callbacks of everything destroyed since the last flush.</summary>
    internal void FlushDestroys()
    {
        while (_pendingDestroys.Count > 0)
        {
            _destroyBatch.AddRange(_pendingDestroys);
            _pendingDestroys.Clear();
            foreach (var obj in _destroyBatch)
            {
                switch (obj)
                {
                    case SceneObject so:
                        // A child whose parent is also going is torn down with the parent.
                        if (so.Transform.Parent is { } p && p.SceneObject.IsDestroyed && _destroyBatch.Contains(p.Root.SceneObject))
                        {
                            continue;
                        }

                        so.TearDown();
                        break;
                    case Component c:
                        c.OwnerObject?.TearDownComponent(c);
                        break;
                }
            }

            _destroyBatch.Clear();
        }
    }
}

/// <summary>An engine system that wants to hook into the loop when the runtime makes it.</summary>
public interface IEngineSystem
{
    void Attach(EngineRuntime runtime);
}

/// <summary>The enabled components of one kind, in the order they were enabled; a per-runtime system.</summary>
public sealed class ComponentSet<T> where T : Component
{
    private readonly List<T> _items = new();

    public IReadOnlyList<T> Items => _items;

    public void Add(T item) => _items.Add(item);

    public void Remove(T item) => _items.Remove(item);

    public static ComponentSet<T> Current => EngineRuntime.Current.GetSystem<ComponentSet<T>>();
}
