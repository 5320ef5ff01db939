using Engine.Data;

namespace App.Tests.Data;

/// <summary>Every file under assets/ loads: the data lints itself, and a broken file names itself here.</summary>
public sealed class AllAssetsTests : AppTest
{
    // The engine's own test fixtures under assets/ name types of the engine's tests.
    public AllAssetsTests() => TypeRegistry.Register(typeof(Engine.Tests.EngineTest).Assembly);

    [Fact]
    public void Every_file_under_assets_loads()
    {
        Assert.NotEmpty(AssetDatabase.AllFiles());
        var problems = AssetAudit.CheckFiles();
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
