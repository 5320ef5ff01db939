using Engine.Data;

namespace App.Tests.Data;

/// <summary>Every file under assets/ loads: the data lints itself, and a broken file names itself here.</summary>
public sealed class AllAssetsTests : AppTest
{
    // Files that are documentation, not data.
    private static readonly string[] s_documents = [".txt", ".md"];

    // The engine's own test fixtures under assets/ name types of the engine's tests.
    public AllAssetsTests() => TypeRegistry.Register(typeof(Engine.Tests.EngineTest).Assembly);

    [Fact]
    public void Every_file_under_assets_loads()
    {
        var problems = new List<string>();
        var files = AssetDatabase.AllFiles().Where(f => f != ProjectSettings.FileName).OrderBy(f => f, StringComparer.Ordinal).ToList();
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            try
            {
                if (file.EndsWith(".scene.json", StringComparison.Ordinal))
                {
                    SceneBuilder.BuildScene(file);
                }
                else if (AssetDatabase.HasLoader(file))
                {
                    AssetDatabase.Load(file, typeof(object));
                }
                else if (!s_documents.Contains(Path.GetExtension(file)))
                {
                    problems.Add($"{file}: no loader reads this kind of file");
                }
            }
            catch (DataException ex)
            {
                problems.Add(ex.Message);
            }
        }

        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void Every_data_check_passes_over_the_shipped_data()
    {
        Assert.Contains(AssetChecks.Types(), t => t.Assembly == typeof(global::Data.Hands.HandConfig).Assembly);
        var problems = AssetChecks.RunAll().Problems;
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void The_build_list_names_existing_scenes()
    {
        var settings = ProjectSettings.Current!;
        Assert.NotEmpty(settings.Scenes);
        Assert.All(settings.Scenes, s => Assert.True(AssetDatabase.Exists(s.Path), $"{s.Path} is in the build list but missing"));
    }
}
