/*
 * Turns a parsed scene or prefab file into SceneObjects in two passes. BuildScene and
 * BuildPrefabRoot send BuildObject down the JSON tree; it creates or clones objects, registers
 * their paths, sets plain values such as position at once and queues field data in _fills. FillAll
 * then hands the queue to ValueReader, which calls back into Resolve and IsAmbiguous through the
 * shared _ctx to turn paths into objects. The second pass must follow the first, because a field
 * may name an object further down the file, and must finish before the JsonDocument is disposed,
 * because the queue holds its elements.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine.Data;

/// <summary>A dormant hierarchy built from a file, waiting to enter a scene.</summary>
internal sealed class BuiltHierarchy(List<SceneObject> roots)
{
    public List<SceneObject> Roots { get; } = roots;
}

/// <summary>Where an object or component stands in its file ("children[2]"; an index below 0 for none), written out for messages only.</summary>
internal readonly record struct Place(string Array, int Index)
{
    /// <summary>
    /// The text is made only when this is called, so a Place can be passed along for an array item
    /// without building a string that no message uses.
    /// </summary>
    public override string ToString() => Index < 0 ? Array : $"{Array}[{Index}]";
}

/// <summary>
/// Builds scene files (*.scene.json: {"version", "objects": [...]}) and prefab files (*.prefab.json:
/// {"version", "root": {...}}) into dormant hierarchies. Objects are made first and fields filled after,
/// so a field may refer to any object of the file by its path of names.
/// </summary>
internal sealed class SceneBuilder
{
    /// <summary>
    /// A new key must be listed here as well as read below, or BuildObject refuses files that use
    /// it. The comparison is ordinal, so "Name" does not pass for "name".
    /// </summary>
    private static readonly HashSet<string> s_objectKeys = new(StringComparer.Ordinal)
    {
        "name", "active", "layer", "tag", "position", "rotation", "scale", "components", "children", "prefab", "overrides", "transform",
    };

    private readonly string _file;
    private readonly bool _prefabFile;
    /// <summary>
    /// Maps a path to the first object registered under it. A later object with the same path does
    /// not replace it; its path goes into _ambiguous instead.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _paths = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ambiguous = new(StringComparer.Ordinal);
    /// <summary>
    /// Work left for FillAll, kept in queue order. When two entries set the same field of one
    /// component, the later one stands, so "fields" in an override win over what the same node's
    /// "components" set.
    /// </summary>
    private readonly List<(object Target, JsonElement Json, string ObjectPath, SceneObject Holder)> _fills = new();
    /// <summary>
    /// One context serves the whole build, so ObjectPath, Holder and Field must be set before a
    /// read: they shape the error message, and WalkRelative starts from Holder.
    /// </summary>
    private readonly ReadContext _ctx;

    private SceneBuilder(string file, bool prefabFile)
    {
        _file = file;
        _prefabFile = prefabFile;
        _ctx = new ReadContext(file, Resolve, IsAmbiguous);
    }

    public static BuiltHierarchy BuildScene(string assetPath)
    {
        var path = AssetDatabase.Normalize(assetPath);
        using var doc = AssetDatabase.ReadJson(path);
        var root = doc.RootElement;
        var b = new SceneBuilder(path, prefabFile: false);
        // Must come before TryGetProperty, which throws InvalidOperationException when the root is
        // not a JSON object.
        b.CheckKeys(root, null, "version", "objects");
        var roots = new List<SceneObject>();
        // A scene without "objects" is accepted and gives an empty list of roots.
        if (root.TryGetProperty("objects", out var objects))
        {
            if (objects.ValueKind != JsonValueKind.Array)
            {
                throw new DataException(path, null, "objects", "must be an array of objects");
            }

            int i = 0;
            foreach (var node in objects.EnumerateArray())
            {
                roots.Add(b.BuildObject(node, null, null, new Place("objects", i++)));
            }
        }

        // Runs while doc is still open, since the queued JsonElements read from the document's
        // memory.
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

        // As the prefab root, this object is registered under the empty path, so paths in the file
        // start at its children.
        var so = b.BuildObject(node, null, null, new Place("root", -1), isPrefabRoot: true);
        b.FillAll();
        return so;
    }

    /// <summary>
    /// Turns the path of a "ref" into an object, or null when nothing matches. Relative paths walk
    /// the hierarchy from the current holder; others are looked up in _paths without outer slashes,
    /// so "/Door/Handle/" finds "Door/Handle". For a path shared by several objects it gives the
    /// first, which is why ValueReader asks IsAmbiguous beforehand.
    /// </summary>
    private SceneObject? Resolve(string path)
    {
        if (IsRelative(path))
        {
            return WalkRelative(path, out _);
        }

        // In a prefab file the empty path names the root itself, under which BuildObject
        // registered it.
        if (_prefabFile && path.Length == 0)
        {
            return _paths.GetValueOrDefault(string.Empty);
        }

        return _paths.GetValueOrDefault(path.Trim('/'));
    }

    /// <summary>
    /// Must classify and trim a path just as Resolve does, or the two would answer about different
    /// objects.
    /// </summary>
    private bool IsAmbiguous(string path)
    {
        if (IsRelative(path))
        {
            WalkRelative(path, out bool ambiguous);
            return ambiguous;
        }

        return _ambiguous.Contains(path.Trim('/'));
    }

    /// <summary>"." is the object holding the reference, ".." its parent; names below step into children.</summary>
    private static bool IsRelative(string path) => path is "." or ".." || path.StartsWith("./", StringComparison.Ordinal) || path.StartsWith("../", StringComparison.Ordinal);

    /// <summary>
    /// Follows the live transforms instead of _paths, so it sees names as they stand after
    /// overrides. With "../Lamp" it goes to the holder's parent, then to that parent's child named
    /// Lamp. The result is null when there is no holder, when ".." climbs above a top object or
    /// when a name is missing. Once ambiguous is true it stays true for the rest of the walk.
    /// </summary>
    private SceneObject? WalkRelative(string path, out bool ambiguous)
    {
        ambiguous = false;
        var at = _ctx.Holder?.Transform;
        foreach (var step in path.Split('/'))
        {
            if (at is null)
            {
                return null;
            }

            switch (step)
            {
                case "." or "":
                    // Empty steps come from doubled or trailing slashes and stay on the same
                    // object, so "./" means the holder.
                    continue;
                case "..":
                    at = at.Parent;
                    continue;
            }

            Transform? found = null;
            for (int i = 0; i < at.ChildCount; i++)
            {
                var child = at.GetChild(i);
                if (child.SceneObject.Name == step)
                {
                    // Tested before found is set, so only a second match counts. With two children
                    // named Lamp the first is kept and ambiguous becomes true.
                    ambiguous |= found is not null;
                    found ??= child;
                }
            }

            // Null when no child matched; the next step, or the return below, then gives null.
            at = found;
        }

        return at?.SceneObject;
    }

    private void Register(string path, SceneObject so)
    {
        if (!_paths.TryAdd(path, so))
        {
            _ambiguous.Add(path);
        }
    }

    /// <summary>
    /// Makes the inside of a cloned prefab reachable by path: an instance at "Room/Lamp" with a
    /// child Bulb registers "Room/Lamp/Bulb". Call it before the node's own children are attached,
    /// because BuildObject registers those itself and a second entry would mark their paths
    /// ambiguous.
    /// </summary>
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

    /// <summary>
    /// A null or empty parent adds no slash, so children of a prefab root get "Handle" and not
    /// "/Handle".
    /// </summary>
    private static string Join(string? parent, string name) => string.IsNullOrEmpty(parent) ? name : $"{parent}/{name}";

    /// <summary>
    /// Refuses unknown keys, so a misspelt key is reported instead of being silently ignored. The
    /// kind is checked first because EnumerateObject throws on anything but an object.
    /// </summary>
    private void CheckKeys(JsonElement node, string? objectPath, params string[] allowed)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            throw new DataException(_file, objectPath, null, $"expected an object, found {node.ValueKind}");
        }

        foreach (var p in node.EnumerateObject())
        {
            var key = JsonNames.Of(p);
            if (Array.IndexOf(allowed, key) < 0)
            {
                throw new DataException(_file, objectPath, key, $"unknown key (allowed: {string.Join(", ", allowed)})");
            }
        }
    }

    /// <param name="parentPath">The path of the parent; null for a top object.</param>
    /// <param name="place">Where the object stands in its parent's array, for messages ("children[2]").</param>
    private SceneObject BuildObject(JsonElement node, Transform? parent, string? parentPath, Place place, bool isPrefabRoot = false)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            // The object's own name cannot be read here, so the message gives the parent's path
            // and the place in the array.
            throw new DataException(_file, parentPath, place.ToString(), $"each object must be a JSON object, found {node.ValueKind}");
        }

        string? name = null;
        if (node.TryGetProperty("name", out var n))
        {
            name = n.ValueKind == JsonValueKind.String
                ? n.GetString()
                : throw new DataException(_file, Join(parentPath, "?"), "name", $"a name is a string, found {n.ValueKind}");
        }

        // Used in messages until the object exists. An instance may leave out its name and take
        // the prefab's, which is not known yet, so "?" stands in for it.
        string guessPath = Join(parentPath, name ?? "?");
        foreach (var p in node.EnumerateObject())
        {
            var key = JsonNames.Of(p);
            if (!s_objectKeys.Contains(key))
            {
                throw new DataException(_file, guessPath, key, $"unknown key of an object (allowed: {string.Join(", ", s_objectKeys)})");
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
            // A failure inside another file is wrapped so that the message also names the object
            // here that asked for the prefab. A DataException that already carries this file's
            // name passes through unchanged.
            try
            {
                prefab = AssetDatabase.Load<Prefab>(prefabPath.GetString()!);
            }
            catch (DataException ex) when (ex.File != _file)
            {
                throw new DataException(_file, guessPath, "prefab", $"the prefab could not load: {ex.Message}");
            }

            // The instance is a clone, so the name, values and overrides below are applied to the
            // copy and not to prefab.Root.
            so = Cloner.CloneDormant(prefab.Root);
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

            // The transform's class must be known now because the SceneObject constructor takes
            // it. An instance keeps the transform it was cloned with, and its "transform" node
            // only fills fields.
            Type? transformType = null;
            if (node.TryGetProperty("transform", out var tr))
            {
                transformType = ResolveType(tr, guessPath, "transform", typeof(Transform));
            }

            so = new SceneObject(name, transformType, null);
        }

        // The registered path and the message path differ only for a prefab root: a root named
        // Door is registered under the empty path but reported as "Door".
        string path = isPrefabRoot ? string.Empty : Join(parentPath, so.Name);
        string messagePath = Join(parentPath, so.Name);
        // Comes before the children, so the path tables fill in file order, parents first.
        Register(path, so);
        if (isInstance)
        {
            RegisterDescendants(path, so.Transform);
        }

        if (parent is not null)
        {
            so.Transform.AttachDormant(parent);
        }

        // Safe to read in the first pass because these values are plain ones that cannot refer to
        // other objects.
        ApplyObjectValues(so, node, messagePath);

        if (node.TryGetProperty("transform", out var transformNode))
        {
            _fills.Add((so.Transform, transformNode, messagePath, so));
        }

        AddComponents(so, node, messagePath);
        // Null starts the children of a prefab root at the top, so a child is "Handle" rather than
        // "Door/Handle".
        AddChildren(so, node, messagePath, isPrefabRoot ? null : path);

        // Comes last, so an override can also reach children and components that this node added,
        // and replaces values the node set on the same object.
        if (node.TryGetProperty("overrides", out var overrides))
        {
            if (!isInstance)
            {
                throw new DataException(_file, messagePath, "overrides", "only a prefab instance takes overrides");
            }

            ApplyOverrides(so, overrides, messagePath, path);
        }

        return so;
    }

    private void AddComponents(SceneObject so, JsonElement node, string messagePath)
    {
        if (!node.TryGetProperty("components", out var components))
        {
            return;
        }

        if (components.ValueKind != JsonValueKind.Array)
        {
            throw new DataException(_file, messagePath, "components", "must be an array");
        }

        int i = 0;
        foreach (var c in components.EnumerateArray())
        {
            var type = ResolveType(c, messagePath, new Place("components", i++), typeof(Component));
            // Transforms and their subclasses are refused because an object gets its transform
            // when it is made.
            if (typeof(Transform).IsAssignableFrom(type))
            {
                throw new DataException(_file, messagePath, "components", "a transform is set with \"transform\", not as a component");
            }

            // ResolveType has already made sure that the type is a concrete Component with an
            // empty constructor.
            var component = (Component)Activator.CreateInstance(type)!;
            so.AttachComponent(component);
            // Only queued, since a field may refer to an object that has not been built yet. The
            // holder goes along so relative references start from this object.
            _fills.Add((component, c, messagePath, so));
        }
    }

    /// <param name="registeredPath">The path the children's paths start from: null at a file's top or a prefab's root.</param>
    private void AddChildren(SceneObject so, JsonElement node, string messagePath, string? registeredPath)
    {
        if (!node.TryGetProperty("children", out var children))
        {
            return;
        }

        if (children.ValueKind != JsonValueKind.Array)
        {
            throw new DataException(_file, messagePath, "children", "must be an array");
        }

        int i = 0;
        foreach (var child in children.EnumerateArray())
        {
            // The result can be dropped because BuildObject attaches the child to the parent it is
            // given.
            BuildObject(child, so.Transform, registeredPath, new Place("children", i++));
        }
    }

    /// <summary>
    /// Serves both object nodes and override entries. A key that is absent leaves the present value
    /// alone, so an instance keeps what its prefab set.
    /// </summary>
    private void ApplyObjectValues(SceneObject so, JsonElement node, string messagePath)
    {
        _ctx.ObjectPath = messagePath;
        _ctx.Holder = so;
        if (node.TryGetProperty("active", out var active))
        {
            _ctx.Field = "active";
            // The cast cannot meet null: ValueReader refuses a JSON null for a bool, and likewise
            // for the string and vector types read below.
            so.SetActiveSelfSilently((bool)ValueReader.Read(typeof(bool), active, _ctx)!);
        }

        if (node.TryGetProperty("layer", out var layer))
        {
            _ctx.Field = "layer";
            // Accepts an index or a layer name. A fraction, a number beyond 32 bits or another
            // JSON kind becomes -1 and fails the check below.
            int l = layer.ValueKind switch
            {
                JsonValueKind.Number => layer.TryGetInt32(out int number) ? number : -1,
                JsonValueKind.String => Layers.NameToLayer(layer.GetString()!),
                _ => -1,
            };
            // The unsigned cast tests both ends at once: -1 becomes 4294967295 and fails, 31
            // passes and 32 fails.
            if ((uint)l > 31)
            {
                throw _ctx.Fail($"no layer {layer.GetRawText()}");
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
            // A single number scales evenly, so 2 gives (2, 2, 2); otherwise three numbers are
            // required.
            t.LocalScale = scale.ValueKind == JsonValueKind.Number ? new Vector3((float)ValueReader.Read(typeof(float), scale, _ctx)!) : (Vector3)ValueReader.Read(typeof(Vector3), scale, _ctx)!;
        }

        _ctx.Field = null;
    }

    /// <summary>
    /// Changes inside a prefab instance. Each entry addresses an object by "path" (below the instance; empty for the
    /// instance itself) and may set its object values, fill the fields of one of its components (by "$type" and
    /// "index", the n-th component of that type), and add "components" and "children" to it.
    /// </summary>
    private void ApplyOverrides(SceneObject instance, JsonElement overrides, string messagePath, string registeredPath)
    {
        if (overrides.ValueKind != JsonValueKind.Array)
        {
            throw new DataException(_file, messagePath, "overrides", "must be an array");
        }

        int entry = 0;
        foreach (var o in overrides.EnumerateArray())
        {
            // Counted before any check, so messages give the entry's position in the array from 0.
            string field = $"overrides[{entry++}]";
            // An entry cannot hold "prefab", "transform" or further "overrides", though a child it
            // adds can, since BuildObject reads that child.
            CheckKeys(o, messagePath, "path", "$type", "index", "fields", "active", "name", "position", "rotation", "scale", "layer", "tag", "components", "children");
            string rel = string.Empty;
            if (o.TryGetProperty("path", out var p))
            {
                rel = p.ValueKind == JsonValueKind.String ? p.GetString()!.Trim('/') : throw new DataException(_file, messagePath, $"{field}.path", "must be a path of names below the instance");
            }

            // Searches the instance as it stands now, so an entry must use the names that earlier
            // entries left behind.
            var target = rel.Length == 0 ? instance.Transform : instance.Transform.Find(rel);
            string targetMessage = rel.Length == 0 ? messagePath : Join(messagePath, rel);
            if (target is null)
            {
                throw new DataException(_file, messagePath, $"{field}.path", $"the prefab has no child at '{rel}'");
            }

            var so = target.SceneObject;
            ApplyObjectValues(so, o, targetMessage);
            if (o.TryGetProperty("name", out var newName))
            {
                // _paths is not updated, so a plain path still uses the name the object was
                // registered with, while relative paths match the new one.
                so.Name = newName.ValueKind == JsonValueKind.String ? newName.GetString()! : throw new DataException(_file, targetMessage, $"{field}.name", "must be a string");
            }

            if (o.TryGetProperty("fields", out var fields))
            {
                // The component is chosen now, before AddComponents below, so "index" does not
                // count components that this same entry adds.
                _fills.Add((FindOverridden(so, o, targetMessage, field), fields, targetMessage, so));
            }
            else if (o.TryGetProperty("$type", out _) || o.TryGetProperty("index", out _))
            {
                // Choosing a component without changing it would do nothing, so it is reported as
                // an error.
                throw new DataException(_file, targetMessage, field, "\"$type\" and \"index\" choose the component whose \"fields\" change; give \"fields\"");
            }

            AddComponents(so, o, targetMessage);
            // Children are registered below the target: for an instance at "Room/Lamp" and the
            // entry path "Arm", a new Bulb becomes "Room/Lamp/Arm/Bulb".
            AddChildren(so, o, targetMessage, rel.Length == 0 ? NullIfEmpty(registeredPath) : Join(NullIfEmpty(registeredPath), rel));
        }
    }

    /// <summary>
    /// A prefab root that is itself an instance has the empty path, while BuildObject expects null
    /// for a parent that adds nothing to the path.
    /// </summary>
    private static string? NullIfEmpty(string s) => s.Length == 0 ? null : s;

    /// <summary>The component an override of fields changes: the n-th (from 0) of its "$type" on the object.</summary>
    private Component FindOverridden(SceneObject so, JsonElement o, string targetMessage, string field)
    {
        // Requires "$type" on the entry itself, so "fields" without it fails here.
        var type = ResolveType(o, targetMessage, field, typeof(Component));
        int index = 0;
        if (o.TryGetProperty("index", out var indexNode) && (indexNode.ValueKind != JsonValueKind.Number || !indexNode.TryGetInt32(out index) || index < 0))
        {
            throw new DataException(_file, targetMessage, $"{field}.index", "must be a whole number from 0");
        }

        int seen = 0;
        foreach (var c in so.Components)
        {
            // The count rises only on a match, and subclasses match too. For index 1 in the list
            // A, B, A, the first A compares 0 with 1, B is passed over, and the second A compares
            // 1 with 1 and is returned.
            if (type.IsInstanceOfType(c) && seen++ == index)
            {
                return c;
            }
        }

        throw new DataException(_file, targetMessage, field, seen == 0
            ? $"the prefab object has no {type.Name} to override"
            : $"the prefab object has {seen} {type.Name}, so there is none at index {index}");
    }

    private Type ResolveType(JsonElement node, string objectPath, string field, Type baseType) => ResolveType(node, objectPath, new Place(field, -1), baseType);

    /// <summary>
    /// Finds the class a node names with "$type" and makes sure it can be created as a baseType.
    /// Callers rely on this when they pass the result to Activator or to the SceneObject
    /// constructor.
    /// </summary>
    private Type ResolveType(JsonElement node, string objectPath, Place place, Type baseType)
    {
        if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty("$type", out var tn) || tn.ValueKind != JsonValueKind.String)
        {
            throw new DataException(_file, objectPath, place.ToString(), "needs a \"$type\" naming its class");
        }

        if (!TypeRegistry.TryResolve(JsonNames.KeptString(tn), out var type, out var problem))
        {
            throw new DataException(_file, objectPath, place.ToString(), problem);
        }

        // The registry also knows assets and records, so a name that resolves may still be of the
        // wrong kind for this place.
        if (!baseType.IsAssignableFrom(type) || type!.IsAbstract || !DataMembers.HasEmptyConstructor(type))
        {
            throw new DataException(_file, objectPath, place.ToString(), $"{type!.Name} is not a concrete {baseType.Name} with a constructor that takes nothing");
        }

        return type;
    }

    /// <summary>
    /// Runs once, after the last BuildObject call. The context is set afresh for each entry,
    /// because Holder decides where relative paths start, and a leftover Field would be put in
    /// front of the field names in messages.
    /// </summary>
    private void FillAll()
    {
        foreach (var (target, json, objectPath, holder) in _fills)
        {
            _ctx.ObjectPath = objectPath;
            _ctx.Holder = holder;
            _ctx.Field = null;
            ValueReader.Fill(target, json, _ctx);
        }
    }
}
