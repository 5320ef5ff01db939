using Engine.Data;

namespace Game.Tests.data;

/// <summary>A throw-away assets folder for the duration of a test; the real one comes back on dispose.</summary>
internal sealed class TempAssetsRoot : IDisposable
{
    private readonly string _previous;

    public TempAssetsRoot()
    {
        _previous = AssetDatabase.Root;
        Dir = Directory.CreateTempSubdirectory("eh-game-assets-").FullName;
        File.WriteAllText(Path.Combine(Dir, "project.json"), "{}");
        AssetDatabase.Root = Dir;
    }

    public string Dir { get; }

    public TempAssetsRoot Write(string assetPath, string json)
    {
        var full = Path.Combine(Dir, assetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
        return this;
    }

    /// <summary>Writes a data asset of <paramref name="type"/> with the given fields (JSON object members).</summary>
    public TempAssetsRoot Asset(string assetPath, string type, string fields = "")
        => Write(assetPath, $$"""{"version":1,"$type":"{{type}}"{{(fields.Length > 0 ? "," + fields : string.Empty)}}}""");

    public T Load<T>(string assetPath) where T : class => AssetDatabase.Load<T>(assetPath);

    public void Dispose()
    {
        AssetDatabase.Root = _previous;
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system to clean.
        }
    }
}
