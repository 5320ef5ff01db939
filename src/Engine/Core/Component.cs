using R3;

namespace Engine;

/// <summary>
/// A piece of behaviour or data attached to one <see cref="SceneObject"/>.
/// Lifecycle, in order: created (once, the first time the object is active in the hierarchy), enabled
/// (each time it becomes enabled with its object active), started (once, before its first update, only while
/// enabled), disabled and destroyed (once, if it was created). See docs/architecture.md for the full table.
/// </summary>
public abstract class Component : EngineObject
{
    internal SceneObject? OwnerObject;
    internal bool Created;
    internal bool Live;
    internal bool Started;
    internal int UpdateSlot = -1;
    internal int FixedSlot = -1;
    internal int LateSlot = -1;
    internal int AppEventSlot = -1;
    private List<IDisposable>? _disposables;
    private CancellationTokenSource? _destroyCts;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => OwnerObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => OwnerObject?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    /// <summary>Whether the component takes part in the lifecycle on its own account. Only behaviours can be switched off.</summary>
    internal virtual bool EnabledSelf => true;

    /// <summary>True while its enabled callback is in effect: enabled, its object active in the hierarchy and created.</summary>
    public bool IsActiveAndEnabled => Live;

    /// <summary>Cancelled when the component is destroyed.</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            _destroyCts ??= new CancellationTokenSource();
            if (IsDestroyed && !_destroyCts.IsCancellationRequested)
            {
                _destroyCts.Cancel();
            }

            return _destroyCts.Token;
        }
    }

    protected virtual void OnCreated()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnStarted()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    /// <summary>Disposes <paramref name="disposable"/> when this component is destroyed.</summary>
    public void BindToLife(IDisposable disposable)
    {
        if (IsDestroyed)
        {
            disposable.Dispose();
            return;
        }

        (_disposables ??= new List<IDisposable>()).Add(disposable);
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
        => SceneObject.TryGetComponent(out component);

    public void GetComponents<T>(List<T> results) where T : class => SceneObject.GetComponents(results);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
        => SceneObject.GetComponentsInChildren(results, includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    internal void InvokeCreated() => Guard(this, static c => c.OnCreated(), "created");

    internal void InvokeEnabled() => Guard(this, static c => c.OnEnabled(), "enabled");

    internal void InvokeStarted() => Guard(this, static c => c.OnStarted(), "started");

    internal void InvokeDisabled() => Guard(this, static c => c.OnDisabled(), "disabled");

    internal void InvokeDestroyed()
    {
        Guard(this, static c => c.OnDestroyed(), "destroyed");
        ReleaseBindings();
    }

    /// <summary>Cancels the destroy token and disposes everything bound to this component's life.</summary>
    internal void ReleaseBindings()
    {
        _destroyCts?.Cancel();
        if (_disposables is { } list)
        {
            _disposables = null;
            foreach (var d in list)
            {
                try
                {
                    d.Dispose();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, this);
                }
            }
        }
    }

    internal void MarkDead() => IsDestroyed = true;

    internal void DestroyDeferred()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (this is Transform)
        {
            Log.Error("A transform cannot be destroyed on its own; destroy its scene object instead.", this);
            return;
        }

        IsDestroyed = true;
        EngineRuntime.Current.QueueDestroy(this);
    }

    private static void Guard(Component c, Action<Component> callback, string what)
    {
        try
        {
            callback(c);
        }
        catch (Exception ex)
        {
            Log.Exception($"[{what}] {c.GetType().Name} threw", ex, c);
        }
    }
}

/// <summary>A component that can be switched on and off and receives the per-frame callbacks it implements.</summary>
public abstract class Behaviour : Component
{
    [Serialized] private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            OwnerObject?.RefreshComponent(this);
        }
    }

    internal override bool EnabledSelf => _enabled;

    /// <summary>Starts an iterator routine on this behaviour. Refused (with a warning) while its object is inactive.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => EngineRuntime.Current.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => EngineRuntime.Current.Routines.StopAll(this);
}

/// <summary>Binds R3 subscriptions to a component's life.</summary>
public static class ComponentDisposableExtensions
{
    /// <summary>Disposes the subscription when <paramref name="component"/> is destroyed.</summary>
    public static T AddTo<T>(this T disposable, Component component) where T : IDisposable
    {
        component.BindToLife(disposable);
        return disposable;
    }

    /// <summary>Disposes the subscription when the scene object is destroyed.</summary>
    public static T AddTo<T>(this T disposable, SceneObject sceneObject) where T : IDisposable
    {
        sceneObject.Transform.BindToLife(disposable);
        return disposable;
    }
}
