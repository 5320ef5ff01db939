using System.Reflection;

namespace Engine.Data;

/// <summary>
/// A check of authored data that no single file can make alone: ids unique over a folder, an asset naming
/// another that must exist. Each check is a small class with a parameterless constructor, kept beside the data
/// it checks, in an assembly given to the <see cref="TypeRegistry"/>; <see cref="AssetChecks.RunAll"/> finds
/// and runs every one.
/// </summary>
public interface IAssetCheck
{
    void Check(AssetCheckContext context);
}

/// <summary>What a check sees: every data asset under one folder of assets/, loaded once, and where to report.</summary>
public sealed class AssetCheckContext
{
    private readonly List<DataAsset> _assets;
    private readonly List<string> _problems = new();
    private readonly Dictionary<string, IReadOnlyList<SceneObject>> _scenes = new(StringComparer.Ordinal);

    public AssetCheckContext(IEnumerable<DataAsset> assets) => _assets = assets.ToList();

    public IReadOnlyList<DataAsset> Assets => _assets;

    /// <summary>Every problem reported so far, each naming its asset.</summary>
    public IReadOnlyList<string> Problems => _problems;

    public IEnumerable<T> All<T>() where T : DataAsset => _assets.OfType<T>();

    /// <summary>Reports a problem found in <paramref name="asset"/>; the message is prefixed with its path.</summary>
    public void Report(DataAsset asset, string problem) => _problems.Add($"{asset.AssetPath}: {problem}");

    /// <summary>Reports a problem that belongs to no one asset (a required asset is missing).</summary>
    public void Report(string problem) => _problems.Add(problem);

    /// <summary>
    /// The root objects of a scene file, built dormant as a prefab is (they belong to no scene and run no callbacks),
    /// once per context; a file that does not build throws its <see cref="DataException"/>.
    /// </summary>
    public IReadOnlyList<SceneObject> SceneRoots(string scenePath)
    {
        var path = AssetDatabase.Normalize(scenePath);
        if (!_scenes.TryGetValue(path, out var roots))
        {
            roots = SceneBuilder.BuildScene(path).Roots;
            _scenes[path] = roots;
        }

        return roots;
    }
}

/// <summary>Finds every <see cref="IAssetCheck"/> of the registered assemblies and runs it.</summary>
public static class AssetChecks
{
    /// <summary>The check types of the registered assemblies, in a stable order.</summary>
    public static IReadOnlyList<Type> Types()
        => TypeRegistry.Assemblies
            .SelectMany(LoadableTypes)
            .Where(t => t is { IsAbstract: false, IsInterface: false } && typeof(IAssetCheck).IsAssignableFrom(t)
                        && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToList();

    /// <summary>
    /// Loads every data asset under <paramref name="folder"/> (relative to assets/), runs every check over them
    /// and returns the context with the problems: files that do not load, then what the checks found. A check
    /// that throws is reported as a problem naming the check.
    /// </summary>
    public static AssetCheckContext RunAll(string folder = "configs")
    {
        var prefix = AssetDatabase.Normalize(folder).TrimEnd('/') + "/";
        var loaded = new List<DataAsset>();
        var loadProblems = new List<string>();
        foreach (var path in AssetDatabase.AllFiles()
                     .Where(f => f.StartsWith(prefix, StringComparison.Ordinal) && f.EndsWith(".asset.json", StringComparison.OrdinalIgnoreCase))
                     .OrderBy(f => f, StringComparer.Ordinal))
        {
            try
            {
                loaded.Add(AssetDatabase.Load<DataAsset>(path));
            }
            catch (DataException ex)
            {
                loadProblems.Add(ex.Message);
            }
        }

        var context = new AssetCheckContext(loaded);
        foreach (var problem in loadProblems)
        {
            context.Report(problem);
        }

        foreach (var type in Types())
        {
            try
            {
                ((IAssetCheck)Activator.CreateInstance(type)!).Check(context);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                context.Report($"{type.Name} failed: {ex.GetType().Name}: {ex.Message}");
            }
        }

        return context;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.OfType<Type>();
        }
    }
}
