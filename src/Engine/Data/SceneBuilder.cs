using System.Numerics;
using System.Text.Json;

namespace Engine.Data;

/// <summary>A dormant hierarchy built from a file, waiting to enter a scene.</summary>
internal sealed class BuiltHierarchy(List<SceneObject> roots)
{
    public List<SceneObject> Roots { get; } = roots;
}

/// <summary>
/// Builds scene files (*.scene.json: {"version", "objects": [...]}) and prefab files (*.prefab.json:
/// {"version", "root": {...}}) into dormant hierarchies. Objects are made first and fields filled after,
/// so a field may refer to any object of the file by its path of names.
/// </summary>
internal sealed class SceneBuilder
{
    private static readonly HashSet<string> s_objectKeys = new(StringComparer.Ordinal)
    {
        "name", "active", "layer", "tag", "position", "rotation", "scale", "components", "children", "prefab", "overrides", "transform",
    };

    private readonly string _file;
    private readonly bool _prefabFile;
    private readonly Dictionary<string, SceneObject> _paths = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ambiguous = new(StringComparer.Ordinal);
    private readonly List<(object Target, JsonElement Json, string ObjectPath, Func<string, bool>? Skip)> _fills = new();
    private readonly ReadContext _ctx;

    private SceneBuilder(string file, bool prefabFile)
    {
        _file = file;
        _prefabFile = prefabFile;
        _ctx = new ReadContext(file, Resolve, _ambiguous.Contains);
    }

    public static BuiltHierarchy BuildScene(string assetPath)
    {
        var path = AssetDatabase.Normalize(assetPath);
        using var doc = AssetDatabase.ReadJson(path);
        var root = doc.RootElement;
        var b = new SceneBuilder(path, prefabFile: false);
        b.CheckKeys(root, null, "version", "objects");
        var roots = new List<SceneObject>();
        if (root.TryGetProperty("objects", out var objects))
        {
            if (objects.ValueKind != JsonValueKind.Array)
            {
                throw new DataException(path, null, "objects", "must be an array of objects");
            }

            foreach (var node in objects.EnumerateArray())
            {
                roots.Add(b.BuildObject(node, null, null));
            }
        }

        b.FillAll();
        return new BuiltHierarchy(roots);
    }

    public static SceneObject BuildPrefabRoot(string assetPath)
    {
        var path = AssetDatabase.Normalize(assetPath);
        using var doc = AssetDatabase.ReadJson(path);
        var root = doc.RootElement;
        var b = new SceneBuilder(path, prefabFile: true);
        b.CheckKeys(root, null, "version", "root");
        if (!root.TryGetProperty("root", out var node))
        {
            throw new DataException(path, null, "root", "a prefab file needs a \"root\" object");
        }

        var so = b.BuildObject(node, null, null, isPrefabRoot: true);
        b.FillAll();
        return so;
    }

    private SceneObject? Resolve(string path)
    {
        if (_prefabFile && (path.Length == 0 || path == "."))
        {
            return _paths.GetValueOrDefault(string.Empty);
        }

        return _paths.GetValueOrDefault(path.Trim('/'));
    }

    private void Register(string path, SceneObject so)
    {
        if (!_paths.TryAdd(path, so))
        {
            _ambiguous.Add(path);
        }
    }

    private void RegisterDescendants(string path, Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var childPath = Join(path, child.SceneObject.Name);
            Register(childPath, child.SceneObject);
            RegisterDescendants(childPath, child);
        }
    }

    private static string Join(string? parent, string name) => string.IsNullOrEmpty(parent) ? name : $"{parent}/{name}";

    private void CheckKeys(JsonElement node, string? objectPath, params string[] allowed)
    {
        foreach (var p in node.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
            {
                throw new DataException(_file, objectPath, p.Name, $"unknown key (allowed: {string.Join(", ", allowed)})");
            }
        }
    }

    /// <param name="parentPath">The path of the parent; null for a top object.</param>
    private SceneObject BuildObject(JsonElement node, Transform? parent, string? parentPath, bool isPrefabRoot = false)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            throw new DataException(_file, parentPath, null, "each object must be a JSON object");
        }

        string? name = node.TryGetProperty("name", out var n) ? n.GetString() : null;
        string guessPath = Join(parentPath, name ?? "?");
        foreach (var p in node.EnumerateObject())
        {
            if (!s_objectKeys.Contains(p.Name))
            {
                throw new DataException(_file, guessPath, p.Name, $"unknown key of an object (allowed: {string.Join(", ", s_objectKeys)})");
            }
        }

        SceneObject so;
        bool isInstance = node.TryGetProperty("prefab", out var prefabPath);
        if (isInstance)
        {
            if (prefabPath.ValueKind != JsonValueKind.String)
            {
                throw new DataException(_file, guessPath, "prefab", "must be the asset path of a prefab");
            }

            Prefab prefab;
            try
            {
                prefab = AssetDatabase.Load<Prefab>(prefabPath.GetString()!);
            }
            catch (DataException ex) when (ex.File != _file)
            {
                throw new DataException(_file, guessPath, "prefab", $"the prefab could not load: {ex.Message}");
            }

            so = Cloner.CloneDormant(prefab.Root, out _);
            if (name is not null)
            {
                so.Name = name;
            }
        }
        else
        {
            if (name is null)
            {
                throw new DataException(_file, guessPath, "name", "every object needs a name");
            }

            Type? transformType = null;
            if (node.TryGetProperty("transform", out var tr))
            {
                transformType = ResolveType(tr, guessPath, "transform", typeof(Transform));
            }

            so = new SceneObject(name, transformType, null);
        }

        string path = isPrefabRoot ? string.Empty : Join(parentPath, so.Name);
        string messagePath = Join(parentPath, so.Name);
        Register(path, so);
        if (isInstance)
        {
            RegisterDescendants(path, so.Transform);
        }

        if (parent is not null)
        {
            so.Transform.AttachDormant(parent);
        }

        ApplyObjectValues(so, node, messagePath);

        if (node.TryGetProperty("transform", out var transformNode))
        {
            _fills.Add((so.Transform, transformNode, messagePath, null));
        }

        if (node.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array)
            {
                throw new DataException(_file, messagePath, "components", "must be an array");
            }

            foreach (var c in components.EnumerateArray())
            {
                var type = ResolveType(c, messagePath, "components", typeof(Component));
                if (typeof(Transform).IsAssignableFrom(type))
                {
                    throw new DataException(_file, messagePath, "components", "a transform is set with \"transform\", not as a component");
                }

                var component = (Component)Activator.CreateInstance(type)!;
                so.AttachComponent(component);
                _fills.Add((component, c, messagePath, null));
            }
        }

        if (node.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw new DataException(_file, messagePath, "children", "must be an array");
            }

            foreach (var child in children.EnumerateArray())
            {
                BuildObject(child, so.Transform, isPrefabRoot ? null : path);
            }
        }

        if (node.TryGetProperty("overrides", out var overrides))
        {
            if (!isInstance)
            {
                throw new DataException(_file, messagePath, "overrides", "only a prefab instance takes overrides");
            }

            ApplyOverrides(so, overrides, messagePath);
        }

        return so;
    }

    private void ApplyObjectValues(SceneObject so, JsonElement node, string messagePath)
    {
        _ctx.ObjectPath = messagePath;
        if (node.TryGetProperty("active", out var active))
        {
            _ctx.Field = "active";
            so.SetActiveSelfSilently((bool)ValueReader.Read(typeof(bool), active, _ctx)!);
        }

        if (node.TryGetProperty("layer", out var layer))
        {
            _ctx.Field = "layer";
            int l = layer.ValueKind == JsonValueKind.Number ? layer.GetInt32() : Layers.NameToLayer(layer.GetString() ?? string.Empty);
            if ((uint)l > 31)
            {
                throw _ctx.Fail($"no layer '{layer}'");
            }

            so.Layer = l;
        }

        if (node.TryGetProperty("tag", out var tag))
        {
            _ctx.Field = "tag";
            so.Tag = (string)ValueReader.Read(typeof(string), tag, _ctx)!;
            if (!Tags.IsKnown(so.Tag))
            {
                throw _ctx.Fail($"the tag '{so.Tag}' is not in the project's tag list");
            }
        }

        var t = so.Transform;
        if (node.TryGetProperty("position", out var pos))
        {
            _ctx.Field = "position";
            t.LocalPosition = (Vector3)ValueReader.Read(typeof(Vector3), pos, _ctx)!;
        }

        if (node.TryGetProperty("rotation", out var rot))
        {
            _ctx.Field = "rotation";
            t.LocalRotation = (Quaternion)ValueReader.Read(typeof(Quaternion), rot, _ctx)!;
        }

        if (node.TryGetProperty("scale", out var scale))
        {
            _ctx.Field = "scale";
            t.LocalScale = scale.ValueKind == JsonValueKind.Number ? new Vector3(scale.GetSingle()) : (Vector3)ValueReader.Read(typeof(Vector3), scale, _ctx)!;
        }

        _ctx.Field = null;
    }

    private void ApplyOverrides(SceneObject instance, JsonElement overrides, string messagePath)
    {
        if (overrides.ValueKind != JsonValueKind.Array)
        {
            throw new DataException(_file, messagePath, "overrides", "must be an array");
        }

        foreach (var o in overrides.EnumerateArray())
        {
            CheckKeys(o, messagePath, "path", "$type", "fields", "active", "name", "position", "rotation", "scale", "layer", "tag");
            string rel = o.TryGetProperty("path", out var p) ? p.GetString() ?? string.Empty : string.Empty;
            var target = rel.Length == 0 ? instance.Transform : instance.Transform.Find(rel);
            string targetMessage = Join(messagePath, rel);
            if (target is null)
            {
                throw new DataException(_file, messagePath, "overrides", $"the prefab has no child at '{rel}'");
            }

            ApplyObjectValues(target.SceneObject, o, targetMessage);
            if (o.TryGetProperty("name", out var newName))
            {
                target.SceneObject.Name = newName.GetString() ?? target.SceneObject.Name;
            }

            if (o.TryGetProperty("fields", out var fields))
            {
                // ResolveType insists on "$type": an override of fields names the component it changes.
                var type = ResolveType(o, targetMessage, "overrides", typeof(Component));
                var fillTarget = target.SceneObject.GetComponent(type)
                    ?? throw new DataException(_file, targetMessage, "overrides", $"the prefab object has no {type.Name} to override");
                _fills.Add((fillTarget, fields, targetMessage, null));
            }
        }
    }

    private Type ResolveType(JsonElement node, string objectPath, string field, Type baseType)
    {
        if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty("$type", out var tn) || tn.ValueKind != JsonValueKind.String)
        {
            throw new DataException(_file, objectPath, field, "needs a \"$type\" naming its class");
        }

        if (!TypeRegistry.TryResolve(tn.GetString()!, out var type, out var problem))
        {
            throw new DataException(_file, objectPath, field, problem);
        }

        if (!baseType.IsAssignableFrom(type) || type!.IsAbstract)
        {
            throw new DataException(_file, objectPath, field, $"{type!.Name} is not a concrete {baseType.Name}");
        }

        return type;
    }

    private void FillAll()
    {
        foreach (var (target, json, objectPath, skip) in _fills)
        {
            _ctx.ObjectPath = objectPath;
            _ctx.Field = null;
            ValueReader.Fill(target, json, _ctx, skip);
        }
    }
}
