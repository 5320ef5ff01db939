using System.Text.Json;
using System.Text.Unicode;

namespace Engine.Data;

/// <summary>What a loader gets: the asset path (under assets/) and the file's full path on disk.</summary>
public readonly record struct AssetLoadRequest(string AssetPath, string FullPath);

/// <summary>
/// Loads assets by path under the assets/ folder, once each: data assets (*.asset.json), prefabs (*.prefab.json)
/// and whatever kinds other systems register loaders for (textures, sounds, meshes). Paths are relative,
/// use forward slashes and never leave the folder.
/// </summary>
public static class AssetDatabase
{
    public const int FormatVersion = 1;
    private static readonly Lock s_lock = new();
    private static readonly Dictionary<string, object> s_cache = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_loading = new(StringComparer.Ordinal);
    private static readonly List<(string Extension, Func<AssetLoadRequest, object> Load)> s_loaders = new();
    private static string? s_root;

    static AssetDatabase()
    {
        RegisterLoader(".asset.json", LoadDataAsset);
        RegisterLoader(".prefab.json", r => new Prefab(r.AssetPath, SceneBuilder.BuildPrefabRoot(r.AssetPath)));

        // The engine's own kinds of asset register here, so every path loads the same with or without a window.
        Rendering.Texture.RegisterLoader();
        Rendering.Font.RegisterLoader();
        Rendering.RenderTexture.RegisterRenderTextureLoader();
        Rendering.Mesh.RegisterLoaders();
        Audio.AudioClip.RegisterLoader();
    }

    /// <summary>The assets folder: set explicitly, or found next to the program or in a folder above it.</summary>
    public static string Root
    {
        get => s_root ??= FindRoot();
        set
        {
            s_root = Path.GetFullPath(value);
            ClearCache();
        }
    }

    /// <summary>Registers how files ending in <paramref name="extension"/> load (longest matching ending wins).</summary>
    public static void RegisterLoader(string extension, Func<AssetLoadRequest, object> load)
    {
        lock (s_lock)
        {
            s_loaders.RemoveAll(l => string.Equals(l.Extension, extension, StringComparison.OrdinalIgnoreCase));
            s_loaders.Add((extension, load));
            s_loaders.Sort((a, b) => b.Extension.Length.CompareTo(a.Extension.Length));
        }
    }

    public static T Load<T>(string assetPath) where T : class
    {
        var asset = Load(assetPath, typeof(T));
        return asset as T ?? throw new DataException(assetPath, null, null, $"is a {asset.GetType().Name}, not a {typeof(T).Name}");
    }

    /// <summary>Loads (or returns the loaded) asset at <paramref name="assetPath"/>.</summary>
    public static object Load(string assetPath, Type expected)
    {
        var path = Normalize(assetPath);
        lock (s_lock)
        {
            if (s_cache.TryGetValue(path, out var cached))
            {
                return cached;
            }

            if (!s_loading.Add(path))
            {
                throw new DataException(path, null, null, "refers to itself through its own references");
            }

            try
            {
                var full = FullPath(path);
                if (!File.Exists(full))
                {
                    throw new DataException(path, null, null, $"no such asset under {Root}");
                }

                var loader = FindLoader(path) ?? throw new DataException(path, null, null, $"no loader reads this kind of file (wanted a {expected.Name})");
                var asset = loader(new AssetLoadRequest(path, full));
                s_cache[path] = asset;
                return asset;
            }
            finally
            {
                s_loading.Remove(path);
            }
        }
    }

    /// <summary>Loads a data asset, or returns null (with the reason logged) when it is missing or does not fit.</summary>
    public static T? TryLoad<T>(string assetPath) where T : class
    {
        try
        {
            return Load<T>(assetPath);
        }
        catch (DataException ex)
        {
            Log.Error(ex.Message);
            return null;
        }
    }

    public static bool Exists(string assetPath)
    {
        try
        {
            return File.Exists(FullPath(Normalize(assetPath)));
        }
        catch (DataException)
        {
            return false;
        }
    }

    /// <summary>Every file under the assets folder, as asset paths.</summary>
    public static IEnumerable<string> AllFiles()
    {
        var root = Root;
        foreach (var f in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            yield return Path.GetRelativePath(root, f).Replace('\\', '/');
        }
    }

    public static bool HasLoader(string assetPath) => FindLoader(assetPath) is not null;

    /// <summary>Drops one loaded asset, so the next load reads its file again.</summary>
    internal static void Forget(string assetPath)
    {
        lock (s_lock)
        {
            s_cache.Remove(Normalize(assetPath));
        }
    }

    public static void ClearCache()
    {
        lock (s_lock)
        {
            s_cache.Clear();
        }
    }

    public static string FullPath(string assetPath) => Path.Combine(Root, Normalize(assetPath));

    /// <summary>Checks and normalises an asset path: relative, forward slashes, no "..".</summary>
    public static string Normalize(string assetPath)
    {
        if (string.IsNullOrWhiteSpace(assetPath))
        {
            throw new DataException("(asset path)", null, null, "an asset path is empty");
        }

        var p = assetPath.Replace('\\', '/').Trim();
        if (p.StartsWith("assets/", StringComparison.Ordinal))
        {
            p = p["assets/".Length..];
        }

        if (Path.IsPathRooted(p) || p.StartsWith('/') || HasEmptyOrParentStep(p))
        {
            throw new DataException(assetPath, null, null, "an asset path must be relative to assets/ and stay inside it");
        }

        return p;
    }

    /// <summary>Whether a step of the path (between slashes) is empty or "..".</summary>
    private static bool HasEmptyOrParentStep(string p)
    {
        int start = 0;
        while (true)
        {
            int end = p.IndexOf('/', start);
            var step = p.AsSpan(start, (end < 0 ? p.Length : end) - start);
            if (step.Length == 0 || step.SequenceEqual(".."))
            {
                return true;
            }

            if (end < 0)
            {
                return false;
            }

            start = end + 1;
        }
    }

    /// <summary>Reads a JSON file of ours and checks its format version.</summary>
    internal static JsonDocument ReadJson(string assetPath)
    {
        var full = FullPath(assetPath);
        JsonDocument doc;
        try
        {
            // The reader checks the text of strings only when they are read; a file is checked whole, once.
            var bytes = File.ReadAllBytes(full);
            if (!Utf8.IsValid(bytes))
            {
                throw new DataException(assetPath, null, null, "is not valid UTF-8 text");
            }

            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new DataException(assetPath, null, null, $"is not valid JSON: {ex.Message}");
        }
        catch (IOException ex)
        {
            throw new DataException(assetPath, null, null, $"cannot be read: {ex.Message}");
        }

        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            throw new DataException(assetPath, null, null, "must hold a JSON object");
        }

        if (!doc.RootElement.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int version))
        {
            doc.Dispose();
            throw new DataException(assetPath, null, "version", "every data file needs a whole-number \"version\"");
        }

        if (version > FormatVersion || version < 1)
        {
            doc.Dispose();
            throw new DataException(assetPath, null, "version", $"format version {version} is not one this build reads (1 to {FormatVersion})");
        }

        return doc;
    }

    private static Func<AssetLoadRequest, object>? FindLoader(string path)
    {
        lock (s_lock)
        {
            foreach (var (ext, load) in s_loaders)
            {
                if (path.EndsWith(ext, StringComparison.OrdinalIgnoreCase))
                {
                    return load;
                }
            }
        }

        return null;
    }

    private static object LoadDataAsset(AssetLoadRequest request)
    {
        using var doc = ReadJson(request.AssetPath);
        var root = doc.RootElement;
        var ctx = new ReadContext(request.AssetPath, null);
        if (!root.TryGetProperty("$type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            throw ctx.Fail("a data asset needs a \"$type\" naming its class");
        }

        if (!TypeRegistry.TryResolve(typeName.GetString()!, out var type, out var problem))
        {
            throw ctx.Fail(problem);
        }

        if (!typeof(DataAsset).IsAssignableFrom(type) || type!.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw ctx.Fail($"{type!.Name} is not a concrete data asset type with a constructor that takes nothing");
        }

        var asset = (DataAsset)Activator.CreateInstance(type)!;
        var file = Path.GetFileName(request.AssetPath);
        asset.Name = file.EndsWith(".asset.json", StringComparison.OrdinalIgnoreCase) ? file[..^".asset.json".Length] : file;
        asset.AssetPath = request.AssetPath;

        // Cached before its fields are read, so two assets may refer to each other.
        s_cache[request.AssetPath] = asset;
        try
        {
            ValueReader.Fill(asset, root, ctx, static name => name == "version");
            var errors = new List<string>();
            asset.Validate(errors);
            if (errors.Count > 0)
            {
                throw ctx.Fail(string.Join("; ", errors));
            }
        }
        catch
        {
            s_cache.Remove(request.AssetPath);
            throw;
        }

        return asset;
    }

    private static string FindRoot()
    {
        var env = Environment.GetEnvironmentVariable("ELEMENTAL_HANDS_ASSETS");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env))
        {
            return Path.GetFullPath(env);
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "project.json")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException($"No assets folder (with project.json) next to {AppContext.BaseDirectory} or above it.");
    }
}
