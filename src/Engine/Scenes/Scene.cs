namespace Engine;

/// <summary>A loaded scene: its name, build index and root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, string path, int buildIndex)
    {
        Name = name;
        Path = path;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>The asset path of the scene file, or empty for a scene made in code.</summary>
    public string Path { get; }

    /// <summary>The index in the build list, or -1 for a scene not in it.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    public int RootCount => _roots.Count;

    /// <summary>Fills <paramref name="results"/> with the root objects, in order.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        results.AddRange(_roots);
    }

    internal void AddRoot(SceneObject so) => _roots.Add(so);

    internal void RemoveRoot(SceneObject so) => _roots.Remove(so);

    internal int IndexOfRoot(SceneObject so) => _roots.IndexOf(so);

    internal void MoveRoot(SceneObject so, int index)
    {
        if (_roots.Remove(so))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), so);
        }
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene (but the objects kept across loads) first.</summary>
    Single,

    /// <summary>Adds the scene to those loaded.</summary>
    Additive,
}

/// <summary>One entry of the build list.</summary>
public sealed record SceneInfo(string Name, string Path, int BuildIndex);

/// <summary>
/// An asynchronous scene load or unload. A load builds its scene in the first frame after the call and then
/// waits at progress 0.9 until <see cref="AllowActivation"/> is true; activating makes its objects live.
/// Yield it from a routine to wait for it.
/// </summary>
public sealed class SceneOperation : IRoutineWait
{
    private Action<SceneOperation>? _completed;

    internal SceneOperation(SceneInfo info, LoadSceneMode mode, bool isUnload)
    {
        Info = info;
        Mode = mode;
        IsUnload = isUnload;
    }

    public SceneInfo Info { get; }

    public LoadSceneMode Mode { get; }

    public bool IsUnload { get; }

    /// <summary>0 when queued, 0.9 when built and held, 1 when done.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Whether the built scene may become live; true by default.</summary>
    public bool AllowActivation { get; set; } = true;

    /// <summary>The scene, once built (for a load) or the one being unloaded.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The message of a failed load; the scene is then not loaded.</summary>
    public string? Error { get; internal set; }

    internal Data.BuiltHierarchy? Built { get; set; }

    bool IRoutineWait.KeepWaiting => !IsDone;

    /// <summary>Runs when the operation is done; at once if it already is.</summary>
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
            }
            else
            {
                _completed += value;
            }
        }
        remove => _completed -= value;
    }

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        var c = _completed;
        _completed = null;
        c?.Invoke(this);
    }
}
