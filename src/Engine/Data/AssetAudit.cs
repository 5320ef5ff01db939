namespace Engine.Data;

/// <summary>
/// Loads every file under the assets folder the way the game would (project settings, scenes, prefabs, data assets
/// and every kind a loader is registered for, model files read to their triangles) and collects what does not fit, each problem naming its file, object
/// path and field. A file stops at its first problem; every file is tried.
/// </summary>
public static class AssetAudit
{
    // Files that are documentation, not data.
    private static readonly string[] s_documents = [".txt", ".md"];

    /// <summary>The problems of every file under <see cref="AssetDatabase.Root"/>, in file order; empty when all fit.</summary>
    public static IReadOnlyList<string> CheckFiles()
    {
        var problems = new List<string>();
        try
        {
            ProjectSettings.Load();
        }
        catch (DataException ex)
        {
            // Layers, tags and the build list come from here; the other files are still tried against the defaults.
            problems.Add(ex.Message);
        }

        AssetDatabase.ClearCache();
        foreach (var file in AssetDatabase.AllFiles().Where(f => f != ProjectSettings.FileName).OrderBy(f => f, StringComparer.Ordinal))
        {
            try
            {
                if (file.EndsWith(".scene.json", StringComparison.OrdinalIgnoreCase))
                {
                    SceneBuilder.BuildScene(file);
                }
                else if (AssetDatabase.HasLoader(file))
                {
                    // A model file's geometry is read as its mesh collider and particle shapes read it.
                    if (AssetDatabase.Load(file, typeof(object)) is Rendering.Mesh mesh)
                    {
                        _ = Geometry.ModelFile.Of(mesh);
                    }
                }
                else if (!s_documents.Contains(Path.GetExtension(file), StringComparer.OrdinalIgnoreCase))
                {
                    problems.Add($"{file}: no loader reads this kind of file");
                }
            }
            catch (DataException ex)
            {
                // A file that another file refers to is reported once, by itself.
                if (!problems.Contains(ex.Message, StringComparer.Ordinal))
                {
                    problems.Add(ex.Message);
                }
            }
        }

        return problems;
    }
}
