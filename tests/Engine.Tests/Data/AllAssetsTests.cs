/*
 * Loads the real assets and project settings and checks that the files pass the audit and that the
 * scenes in the build list exist.
 */
using Engine.Data;

namespace Engine.Tests.Data;

/// <summary>Every file under assets/ loads: the data lints itself, and a broken file names itself here.</summary>
public sealed class AllAssetsTests : EngineTest
{
    public AllAssetsTests()
    {
        TypeRegistry.Register(typeof(Game.GameAssembly).Assembly);
        TypeRegistry.Register(typeof(Services.ServicesAssembly).Assembly);
        // Fills ProjectSettings.Current, which the build list test reads.
        ProjectSettings.Load();
    }

    [Fact]
    public void Every_file_under_assets_loads()
    {
        // Without this an empty file list would pass the audit unnoticed.
        Assert.NotEmpty(AssetDatabase.AllFiles());
        var problems = AssetAudit.CheckFiles();
        // The joined list becomes the failure message, so one run shows all the problems found.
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
