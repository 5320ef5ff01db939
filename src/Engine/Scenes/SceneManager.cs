/*
 * Keeps the set of loaded scenes for the running engine and changes it on request. The static
 * class holds no data: its members pass to the state object of the current runtime. Both ways of
 * loading resolve a build-list entry, build its hierarchy from the file and finish in Activate;
 * the immediate one does so within the call, while the asynchronous one queues an operation that
 * ProcessAsyncOperations advances each frame. Unloading tears down a scene's roots before the
 * scene leaves the list and a new active scene is picked. The persistent scene is held apart from
 * the loaded list, so counts, lookups and single loads pass over it.
 */
using Engine.Data;

namespace Engine;

/// <summary>
/// Loads and unloads scenes from the build list, single or additive, at once or asynchronously with activation
/// held until released; tells listeners when a scene is loaded or unloaded.
/// </summary>
public static class SceneManager
{
    /// <summary>
    /// Looked up on each use, so a handler added through the events below belongs to the runtime
    /// that was current when it subscribed.
    /// </summary>
    private static SceneManagerState State => EngineRuntime.Current.Scenes;

    /// <summary>After a scene's objects are live (created and enabled), before their started callbacks.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => State.Loaded += value;
        remove => State.Loaded -= value;
    }

    /// <summary>After a scene's objects are destroyed.</summary>
    public static event Action<Scene>? SceneUnloaded
    {
        add => State.Unloaded += value;
        remove => State.Unloaded -= value;
    }

    /// <summary>
    /// The first argument is the previous scene, or null when there was none or when it has just
    /// been unloaded.
    /// </summary>
    public static event Action<Scene?, Scene>? ActiveSceneChanged
    {
        add => State.ActiveChanged += value;
        remove => State.ActiveChanged -= value;
    }

    public static IReadOnlyList<SceneInfo> BuildList => State.BuildList;

    /// <summary>The scene new objects go to.</summary>
    public static Scene? ActiveScene => State.Active;

    public static int SceneCount => State.LoadedScenes.Count;

    public static Scene GetSceneAt(int index) => State.LoadedScenes[index];

    public static Scene? GetSceneByName(string name) => State.LoadedScenes.FirstOrDefault(s => s.Name == name);

    /// <summary>
    /// Scenes made in code or opened from outside the build list share index -1, so asking for -1
    /// gives the earliest loaded of them.
    /// </summary>
    public static Scene? GetSceneByBuildIndex(int index) => State.LoadedScenes.FirstOrDefault(s => s.BuildIndex == index);

    /// <summary>The scene of objects kept across loads.</summary>
    public static Scene PersistentScene => State.Persistent;

    public static void SetBuildList(IEnumerable<SceneInfo> scenes) => State.SetBuildList(scenes);

    public static bool SetActiveScene(Scene scene) => State.SetActive(scene);

    /// <summary>Makes an empty scene (not in the build list) and loads it additively.</summary>
    public static Scene CreateScene(string name) => State.CreateScene(name);

    /// <summary>Loads a scene of the build list by name now.</summary>
    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => State.LoadNow(State.Resolve(name), mode);

    public static Scene LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => State.LoadNow(State.Resolve(buildIndex), mode);

    /// <summary>
    /// The name is resolved during the call, so an unknown one throws here and not through the
    /// operation's Error.
    /// </summary>
    public static SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => State.LoadAsync(State.Resolve(name), mode);

    public static SceneOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => State.LoadAsync(State.Resolve(buildIndex), mode);

    /// <summary>Unloads the scene in the next frame.</summary>
    public static SceneOperation UnloadSceneAsync(Scene scene) => State.UnloadAsync(scene);

    /// <summary>Unloads the scene now.</summary>
    public static void UnloadScene(Scene scene) => State.UnloadNow(scene);
}

internal sealed class SceneManagerState
{
    private readonly EngineRuntime _runtime;
    private readonly List<SceneInfo> _buildList = new();
    /// <summary>
    /// In load order; UnloadNow relies on this when it makes the first remaining scene active.
    /// </summary>
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneOperation> _operations = new();
    /// <summary>
    /// Scratch copy of the queue, kept as a field so that its storage is reused from frame to
    /// frame.
    /// </summary>
    private readonly List<SceneOperation> _opBatch = new();
    private Scene? _active;
    /// <summary>
    /// Stays null until Persistent is first read; the search code tests the field so as not to
    /// create the scene.
    /// </summary>
    private Scene? _persistent;

    public SceneManagerState(EngineRuntime runtime) => _runtime = runtime;

    public event Action<Scene, LoadSceneMode>? Loaded;

    public event Action<Scene>? Unloaded;

    public event Action<Scene?, Scene>? ActiveChanged;

    public IReadOnlyList<SceneInfo> BuildList => _buildList;

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public Scene? Active => _active;

    public Scene Persistent => _persistent ??= new Scene("DontDestroyOnLoad", string.Empty, -1) { IsLoaded = true };

    /// <summary>The active scene, or an empty one made on demand for objects created before any load.</summary>
    public Scene ActiveSceneForNewObjects => _active ?? CreateScene("Untitled");

    public void SetBuildList(IEnumerable<SceneInfo> scenes)
    {
        _buildList.Clear();
        _buildList.AddRange(scenes);
    }

    /// <summary>
    /// Takes a name or a path; the first match in build-list order wins, and the list is tried
    /// before the file system.
    /// </summary>
    public SceneInfo Resolve(string name)
    {
        foreach (var s in _buildList)
        {
            if (s.Name == name || s.Path == name)
            {
                return s;
            }
        }

        // A scene file outside the build list can still be opened by its asset path (test and tool scenes).
        if (name.EndsWith(".scene.json", StringComparison.Ordinal) && AssetDatabase.Exists(name))
        {
            var path = AssetDatabase.Normalize(name);
            // A path ending in "Cave.scene.json" gives the name "Cave": the 11 characters of the
            // suffix are cut. Index -1 marks it as outside the list.
            return new SceneInfo(Path.GetFileName(path)[..^".scene.json".Length], path, -1);
        }

        throw new ArgumentException($"No scene named '{name}' is in the build list (assets/project.json).", nameof(name));
    }

    public SceneInfo Resolve(int index)
    {
        // The unsigned cast lets one comparison reject both ends: -1 becomes 4294967295, which is
        // above any count.
        if ((uint)index >= (uint)_buildList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The build list has {_buildList.Count} scenes.");
        }

        return _buildList[index];
    }

    /// <summary>
    /// Returns false for an unloaded or the persistent scene. Choosing the scene that is already
    /// active succeeds without raising the event.
    /// </summary>
    public bool SetActive(Scene scene)
    {
        if (!scene.IsLoaded || scene == _persistent)
        {
            return false;
        }

        var old = _active;
        _active = scene;
        if (old != scene)
        {
            ActiveChanged?.Invoke(old, scene);
        }

        return true;
    }

    /// <summary>
    /// Becomes active only if no scene is; Loaded is not raised, as there are no objects to
    /// announce.
    /// </summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(name, string.Empty, -1) { IsLoaded = true };
        _loaded.Add(scene);
        if (_active is null)
        {
            SetActive(scene);
        }

        return scene;
    }

    public Scene LoadNow(SceneInfo info, LoadSceneMode mode)
    {
        // Built before Activate unloads anything, so a file that fails to build throws with the
        // current scenes still in place.
        var built = SceneBuilder.BuildScene(info.Path);
        return Activate(info, built, mode);
    }

    public SceneOperation LoadAsync(SceneInfo info, LoadSceneMode mode)
    {
        var op = new SceneOperation(info, mode, isUnload: false);
        _operations.Add(op);
        return op;
    }

    public SceneOperation UnloadAsync(Scene scene)
    {
        var op = new SceneOperation(new SceneInfo(scene.Name, scene.Path, scene.BuildIndex), LoadSceneMode.Additive, isUnload: true) { Scene = scene };
        _operations.Add(op);
        return op;
    }

    /// <summary>Advances the queued loads and unloads; runs once a frame after the routines.</summary>
    public void ProcessAsyncOperations()
    {
        if (_operations.Count == 0)
        {
            return;
        }

        // Completion and scene handlers may queue further operations while this loop runs; working
        // from a copy keeps the enumeration valid and leaves those for a later pass.
        _opBatch.AddRange(_operations);
        foreach (var op in _opBatch)
        {
            if (op.IsUnload)
            {
                _operations.Remove(op);
                // The scene may have been unloaded since the call was queued; the operation then
                // just completes, so whoever waits on it is released.
                if (op.Scene is { IsLoaded: true } s)
                {
                    UnloadNow(s);
                }

                op.Complete();
                continue;
            }

            if (op.Built is null && op.Error is null)
            {
                try
                {
                    op.Built = SceneBuilder.BuildScene(op.Info.Path);
                    op.Progress = 0.9f;
                }
                catch (DataException ex)
                {
                    // A failed load still ends as done with progress 1 and a null Scene, so
                    // callers tell it from success by Error. Exceptions of other types are not
                    // caught.
                    op.Error = ex.Message;
                    Log.Error($"Scene '{op.Info.Name}' could not load: {ex.Message}");
                    _operations.Remove(op);
                    op.Complete();
                    continue;
                }
            }

            // An operation being held stays queued with its built hierarchy and is tested again
            // next frame; it does not block those behind it. With activation allowed, build and
            // activation happen in the same pass.
            if (op.AllowActivation && op.Built is { } built)
            {
                // Must leave the queue before Built is cleared, since a queued operation with
                // neither Built nor Error would be built again.
                _operations.Remove(op);
                op.Built = null;
                op.Scene = Activate(op.Info, built, op.Mode);
                op.Complete();
            }
        }

        _opBatch.Clear();
    }

    private Scene Activate(SceneInfo info, BuiltHierarchy built, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            for (int i = _loaded.Count - 1; i >= 0; i--)
            {
                // Unload handlers can remove further scenes. If unloading index 2 of three also
                // removes the other two, indexes 1 and 0 no longer exist and are skipped.
                if (i < _loaded.Count)
                {
                    UnloadNow(_loaded[i]);
                }
            }
        }

        var scene = new Scene(info.Name, info.Path, info.BuildIndex) { IsLoaded = true };
        _loaded.Add(scene);
        if (mode == LoadSceneMode.Single || _active is null)
        {
            SetActive(scene);
        }

        // Every root joins the scene before the first is activated, so code that runs on
        // activation can already find the later roots.
        foreach (var root in built.Roots)
        {
            root.AssignScene(scene);
            scene.AddRoot(root);
        }

        foreach (var root in built.Roots)
        {
            // Activating an earlier root may have destroyed this one.
            if (!root.IsDestroyed)
            {
                root.RefreshActive();
            }
        }

        Loaded?.Invoke(scene, mode);
        return scene;
    }

    public void UnloadNow(Scene scene)
    {
        if (!scene.IsLoaded || scene == _persistent)
        {
            return;
        }

        // Copied because tearing a root down can change the scene's root list.
        var roots = scene.Roots.ToArray();
        foreach (var root in roots)
        {
            root.TearDown();
        }

        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (_active == scene)
        {
            // Cleared first so that ActiveChanged reports null as the old scene and not the one
            // just unloaded. With no scene left, it stays null and the event is not raised.
            _active = null;
            if (_loaded.Count > 0)
            {
                SetActive(_loaded[0]);
            }
        }

        Unloaded?.Invoke(scene);
    }

    /// <summary>
    /// Expects a root object, since it moves the entry from one scene's root list to the other's.
    /// Does nothing for an object without a scene or one already kept.
    /// </summary>
    public void MoveToPersistent(SceneObject root)
    {
        if (root.Scene is null || root.Scene == Persistent)
        {
            return;
        }

        root.Scene.RemoveRoot(root);
        root.AssignScene(Persistent);
        Persistent.AddRoot(root);
    }

    // ---- finding ----

    public SceneObject? FindByName(string name)
    {
        foreach (var scene in ScenesToSearch())
        {
            foreach (var root in scene.Roots)
            {
                var found = FindByName(root, name);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Depth first, parent before children, in child order. An inactive object ends the search of
    /// its whole branch, as nothing below it is active in the hierarchy.
    /// </summary>
    private static SceneObject? FindByName(SceneObject so, string name)
    {
        if (!so.ActiveInHierarchy)
        {
            return null;
        }

        if (so.Name == name)
        {
            return so;
        }

        var t = so.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindByName(t.GetChild(i).SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var scene in ScenesToSearch())
        {
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Adds to the list scene by scene without clearing it here, so a caller reusing a list empties
    /// it first.
    /// </summary>
    public void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (var scene in ScenesToSearch())
        {
            foreach (var root in scene.Roots)
            {
                root.CollectInChildren(results, includeInactive);
            }
        }
    }

    /// <summary>
    /// Loaded scenes come in load order, the persistent one last, so a match in a loaded scene
    /// wins. It walks the live list lazily: loading or unloading a scene in mid-search would make
    /// the enumerator throw.
    /// </summary>
    private IEnumerable<Scene> ScenesToSearch()
    {
        foreach (var s in _loaded)
        {
            yield return s;
        }

        if (_persistent is not null)
        {
            yield return _persistent;
        }
    }
}
