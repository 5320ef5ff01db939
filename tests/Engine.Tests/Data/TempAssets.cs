/*
 * Redirects the engine's asset root to a fresh temporary folder holding a generated project file.
 * The constructor remembers the old root, writes the project file, then switches the root and
 * loads the settings, so the file must exist before the load. Disposal puts the old root back and
 * then deletes the folder.
 */
using Engine.Data;

namespace Engine.Tests.Data;

/// <summary>A throw-away assets folder with a project file; the real one comes back on dispose.</summary>
public sealed class TempAssets : IDisposable
{
    private readonly string _previous;

    public TempAssets(params string[] scenes)
    {
        _previous = AssetDatabase.Root;
        Root = Directory.CreateTempSubdirectory("eh-assets-").FullName;
        var list = string.Join(", ", scenes.Select(s => $"\"scenes/{s}.scene.json\""));
        Write("project.json", $$"""{ "version": 1, "layers": ["Default", "", "", "", "", "UI", "", "", "Player"], "tags": ["Untagged", "MainCamera", "Player"], "scenes": [{{list}}] }""");
        AssetDatabase.Root = Root;
        ProjectSettings.Load();
    }

    public string Root { get; }

    public void Write(string assetPath, string text)
    {
        var full = Path.Combine(Root, assetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        // Clearing the cache on each write lets a test replace an asset's text and load the new
        // content afterwards.
        AssetDatabase.ClearCache();
    }

    public void Dispose()
    {
        AssetDatabase.Root = _previous;
        Directory.Delete(Root, recursive: true);
    }
}
