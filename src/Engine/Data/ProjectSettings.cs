/*
 * Turns the project's JSON file into one immutable settings object and pushes its contents into
 * the engine. Load walks the root's properties once, checks the keys it knows and sets the others
 * aside as raw JSON for TryGetSection. Only when the whole file has been read does it build the
 * instance, call Apply and publish it as Current, so a refused file changes neither the engine nor
 * Current. Apply uses only the stored values, so it can be repeated without reading the file
 * again.
 */
using System.Text.Json;

namespace Engine.Data;

/// <summary>
/// assets/project.json: the product name, the 32 layer names, the tags, the build list of scenes and
/// sections that other systems read (the physics collision matrix, say).
/// </summary>
public sealed class ProjectSettings
{
    public const string FileName = "project.json";
    private readonly Dictionary<string, JsonElement> _sections;

    private ProjectSettings(string productName, string identifier, IReadOnlyList<string> layers, IReadOnlyList<string> tags, IReadOnlyList<SceneInfo> scenes, Dictionary<string, JsonElement> sections)
    {
        ProductName = productName;
        Identifier = identifier;
        LayerNames = layers;
        TagNames = tags;
        Scenes = scenes;
        _sections = sections;
    }

    /// <summary>
    /// Null until a Load has succeeded; each later successful Load replaces it.
    /// </summary>
    public static ProjectSettings? Current { get; private set; }

    public string ProductName { get; }

    public string Identifier { get; }

    /// <summary>
    /// A layer's position is its number, so unused slots stay in the list as empty names. The list
    /// is empty only when the file has no "layers" key.
    /// </summary>
    public IReadOnlyList<string> LayerNames { get; }

    public IReadOnlyList<string> TagNames { get; }

    public IReadOnlyList<SceneInfo> Scenes { get; }

    /// <summary>A section of the file that another system owns, or false when there is none.</summary>
    public bool TryGetSection(string name, out JsonElement section) => _sections.TryGetValue(name, out section);

    /// <summary>Reads project.json, applies layers, tags and the build list to the engine, and keeps it as <see cref="Current"/>.</summary>
    public static ProjectSettings Load()
    {
        const string file = FileName;
        // The document is disposed when Load returns, so anything kept beyond that must be copied
        // out of it.
        using var doc = AssetDatabase.ReadJson(file);
        var root = doc.RootElement;
        var ctx = new ReadContext(file, null);
        string productName = "Elemental Hands";
        string identifier = "com.elementalhands.game";
        var layers = new List<string>();
        var tags = new List<string>();
        var scenes = new List<SceneInfo>();
        var sections = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in root.EnumerateObject())
        {
            // Set before the value is read, so that a failure names the property it came from.
            ctx.Field = p.Name;
            switch (p.Name)
            {
                case "version":
                    break;
                case "productName":
                    productName = (string)ValueReader.Read(typeof(string), p.Value, ctx)!;
                    break;
                case "identifier":
                    identifier = (string)ValueReader.Read(typeof(string), p.Value, ctx)!;
                    break;
                case "layers":
                    layers.AddRange((string[])ValueReader.Read(typeof(string[]), p.Value, ctx)!);
                    if (layers.Count > 32)
                    {
                        throw ctx.Fail($"there are 32 layers at most, found {layers.Count}");
                    }

                    if (layers.Count == 0 || layers[0] != "Default")
                    {
                        throw ctx.Fail("layer 0 must be \"Default\"");
                    }

                    // Empty names mark unused slots and may repeat: "Default", "", "", "Water"
                    // leaves two names to compare, and Water remains layer 3.
                    var named = layers.Where(l => l.Length > 0).ToList();
                    if (named.Count != named.Distinct(StringComparer.Ordinal).Count())
                    {
                        throw ctx.Fail("two layers share a name");
                    }

                    break;
                case "tags":
                    tags.AddRange((string[])ValueReader.Read(typeof(string[]), p.Value, ctx)!);
                    break;
                case "scenes":
                    var paths = (string[])ValueReader.Read(typeof(string[]), p.Value, ctx)!;
                    for (int i = 0; i < paths.Length; i++)
                    {
                        var path = AssetDatabase.Normalize(paths[i]);
                        if (!path.EndsWith(".scene.json", StringComparison.Ordinal))
                        {
                            throw ctx.Fail($"'{path}' is not a scene file (*.scene.json)");
                        }

                        // The name is the file name without its folder and its 11-character
                        // suffix: "levels/Intro.scene.json" gives "Intro". Scenes in different
                        // folders therefore still clash when their file names match.
                        var name = Path.GetFileName(path)[..^".scene.json".Length];
                        if (scenes.Any(s => s.Name == name))
                        {
                            throw ctx.Fail($"two scenes are named '{name}'");
                        }

                        scenes.Add(new SceneInfo(name, path, i));
                    }

                    break;
                default:
                    // Clone detaches the element from the document; without it, reading the
                    // section after Load would throw ObjectDisposedException.
                    sections[p.Name] = p.Value.Clone();
                    break;
            }
        }

        var settings = new ProjectSettings(productName, identifier, layers, tags, scenes, sections);
        settings.Apply();
        Current = settings;
        return settings;
    }

    /// <summary>Pushes layers, tags and the build list into the engine (again after a runtime reset).</summary>
    public void Apply()
    {
        // Without a "layers" key the engine's current layers are left alone, whereas tags and
        // scenes are handed over even when empty.
        if (LayerNames.Count > 0)
        {
            Layers.Configure(LayerNames);
        }

        Tags.Configure(TagNames);
        SceneManager.SetBuildList(Scenes);
    }
}
