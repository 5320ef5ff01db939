using System.Numerics;

namespace Engine;

/// <summary>
/// An object in a scene: a name, a layer, a tag, an active flag, a <see cref="Transform"/> and components.
/// An object built from a prefab file or as a clone template is dormant: it belongs to no scene and runs no callbacks.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private string _name;
    private string _tag = Tags.Untagged;
    private int _layer;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public SceneObject(string name = "SceneObject")
        : this(name, null, EngineRuntime.Current.Scenes.ActiveSceneForNewObjects)
    {
    }

    /// <summary>Creates an active object whose transform is of the given kind (a rect transform, say).</summary>
    public SceneObject(string name, Type transformType)
        : this(name, transformType, EngineRuntime.Current.Scenes.ActiveSceneForNewObjects)
    {
    }

    internal SceneObject(string name, Type? transformType, Scene? scene)
    {
        _name = name;
        var transform = transformType is null ? new Transform() : (Transform)Activator.CreateInstance(transformType)!;
        transform.OwnerObject = this;
        Transform = transform;
        _components.Add(transform);
        Scene = scene;
        if (scene is not null)
        {
            scene.AddRoot(this);
            RefreshActive();
        }
    }

    public Transform Transform { get; }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>The layer, 0 to 31 (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            }

            _layer = value;
        }
    }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Tags.Untagged : value;
    }

    /// <summary>The scene the object belongs to; null while it is dormant (a prefab or clone template).</summary>
    public Scene? Scene { get; internal set; }

    internal bool IsDormant => Scene is null;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active, and in a scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        if (!IsDestroyed)
        {
            RefreshActive();
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        }

        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AttachComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to the destroyed object '{_name}'.");
        }

        component.OwnerObject = this;
        _components.Add(component);
        RefreshComponent(component);
        return component;
    }

    /// <summary>The first live component of type <typeparamref name="T"/> (a class or an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Adds every live component of type <typeparamref name="T"/> to <paramref name="results"/> (which is cleared first).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        AppendComponents(results);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        AppendComponents(list);
        return list.ToArray();
    }

    private void AppendComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>Searches this object, then its descendants depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsDormant)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsDormant)
        {
            return;
        }

        AppendComponents(results);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).SceneObject.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>Searches this object, then its parents.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (!includeInactive && !so._activeInHierarchy && !so.IsDormant)
            {
                continue;
            }

            var c = so.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The first active object with this name in the loaded scenes, or null.</summary>
    public static SceneObject? Find(string name) => EngineRuntime.Current.Scenes.FindByName(name);

    /// <summary>The first component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class => EngineRuntime.Current.Scenes.FindFirst<T>(includeInactive);

    /// <summary>Fills <paramref name="results"/> with every component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public static void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        EngineRuntime.Current.Scenes.FindAll(results, includeInactive);
    }

    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        EngineRuntime.Current.Scenes.FindAll(list, includeInactive);
        return list;
    }

    /// <summary>Clones <paramref name="original"/> (a prefab or a live object) with its children and components.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
        => Data.Cloner.Instantiate(original, parent, worldPositionStays, null, null);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Data.Cloner.Instantiate(original, parent, true, position, rotation);

    /// <summary>Clones the object of <paramref name="original"/> and returns the clone's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
        => Data.Cloner.InstantiateComponent(original, parent, worldPositionStays, null, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
        => Data.Cloner.InstantiateComponent(original, parent, true, position, rotation);

    /// <summary>Keeps the object's root alive across scene changes.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        EngineRuntime.Current.Scenes.MoveToPersistent(root);
    }

    // ---- lifecycle ----

    /// <summary>Recomputes active-in-hierarchy from the parent and brings components and children in line.</summary>
    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        bool now = !IsDestroyed && !IsDormant && _activeSelf && (parent is null || parent.SceneObject._activeInHierarchy);
        if (now == _activeInHierarchy)
        {
            return;
        }

        _activeInHierarchy = now;
        if (!now)
        {
            EngineRuntime.Current.Routines.StopAllOn(this);
        }

        for (int i = 0; i < _components.Count; i++)
        {
            RefreshComponent(_components[i]);
        }

        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).SceneObject.RefreshActive();
        }
    }

    /// <summary>Runs whichever of the created, enabled and disabled callbacks the component's state now calls for.</summary>
    internal void RefreshComponent(Component c)
    {
        if (_activeInHierarchy && !c.Created && !c.IsDestroyed)
        {
            c.Created = true;
            c.InvokeCreated();
        }

        bool want = _activeInHierarchy && c.Created && !c.IsDestroyed && c.EnabledSelf && c.OwnerObject == this;
        if (want && !c.Live)
        {
            c.Live = true;
            var rt = EngineRuntime.Current;
            rt.Loop.Register(c);
            c.InvokeEnabled();
            if (!c.Started && c.Live)
            {
                rt.Loop.QueueStart(c);
            }
        }
        else if (!want && c.Live)
        {
            c.Live = false;
            EngineRuntime.Current.Loop.Unregister(c);
            c.InvokeDisabled();
        }
    }

    internal void DestroyDeferred()
    {
        if (IsDestroyed)
        {
            return;
        }

        MarkDeadRecursive();
        EngineRuntime.Current.QueueDestroy(this);
    }

    internal void MarkDeadRecursive(bool releaseBindings = false)
    {
        IsDestroyed = true;
        foreach (var c in _components)
        {
            c.MarkDead();
            if (releaseBindings)
            {
                c.ReleaseBindings();
            }
        }

        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).SceneObject.MarkDeadRecursive(releaseBindings);
        }
    }

    /// <summary>Tears down this object and its children now: disabled, then destroyed callbacks, then detaches it.</summary>
    internal void TearDown()
    {
        TearDownCallbacks();
        var t = Transform;
        if (t.Parent is not null)
        {
            t.DetachFromParentForDestroy();
        }
        else
        {
            Scene?.RemoveRoot(this);
        }

        ClearSceneRecursive();
    }

    private void TearDownCallbacks()
    {
        IsDestroyed = true;
        bool wasActive = _activeInHierarchy;
        _activeInHierarchy = false;
        if (wasActive)
        {
            EngineRuntime.Current.Routines.StopAllOn(this);
        }

        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            c.MarkDead();
            RefreshComponent(c);
        }

        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).SceneObject.TearDownCallbacks();
        }

        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.Created)
            {
                c.Created = false;
                c.InvokeDestroyed();
            }
        }
    }

    private void ClearSceneRecursive()
    {
        Scene = null;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).SceneObject.ClearSceneRecursive();
        }
    }

    /// <summary>Tears down one component that was destroyed on its own.</summary>
    internal void TearDownComponent(Component c)
    {
        if (!_components.Contains(c))
        {
            return;
        }

        RefreshComponent(c);
        if (c.Created)
        {
            c.Created = false;
            c.InvokeDestroyed();
        }

        _components.Remove(c);
    }

    /// <summary>Sets the scene of this dormant object and its children; used when a built hierarchy enters a scene.</summary>
    internal void AssignScene(Scene? scene)
    {
        Scene = scene;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).SceneObject.AssignScene(scene);
        }
    }

    /// <summary>Sets the object's active flag without running any callback; for building dormant hierarchies.</summary>
    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;
}
