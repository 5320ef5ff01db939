using Engine.Data;

namespace Engine.Testing;

/// <summary>
/// A throw-away assets folder with a project file naming <c>scenes/NAME.scene.json</c> for each given scene;
/// every write clears the asset cache. The real folder comes back on dispose.
/// </summary>
public sealed class TempAssets : IDisposable
{
    private readonly string _previous;

    public TempAssets(params string[] scenes)
    {
        _previous = AssetDatabase.Root;
        Root = Directory.CreateTempSubdirectory("eh-assets-").FullName;
        var list = string.Join(", ", scenes.Select(s => $"\"scenes/{s}.scene.json\""));
        Write(ProjectSettings.FileName, $$"""{ "version": 1, "layers": ["Default", "", "", "", "", "UI", "", "", "Player"], "tags": ["Untagged", "MainCamera", "Player"], "scenes": [{{list}}] }""");
        AssetDatabase.Root = Root;
        ProjectSettings.Load();
    }

    public string Root { get; }

    /// <summary>Writes <paramref name="text"/> to <paramref name="assetPath"/> under the folder.</summary>
    public TempAssets Write(string assetPath, string text)
    {
        var full = Path.Combine(Root, assetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        AssetDatabase.ClearCache();
        return this;
    }

    /// <summary>Writes a data asset of <paramref name="type"/> with the given fields (JSON object members).</summary>
    public TempAssets Asset(string assetPath, string type, string fields = "")
        => Write(assetPath, $$"""{"version":1,"$type":"{{type}}"{{(fields.Length > 0 ? "," + fields : string.Empty)}}}""");

    /// <summary>Loads an asset of the folder (through the cache, as the game does).</summary>
#pragma warning disable CA1822 // read through the folder it belongs to
    public T Load<T>(string assetPath) where T : class => AssetDatabase.Load<T>(assetPath);
#pragma warning restore CA1822

    public void Dispose()
    {
        AssetDatabase.Root = _previous;
        AssetDatabase.ClearCache();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system to clean.
        }
    }
}
