/*
 * Boots the engine on temporary asset and data folders, runs one frame and shuts it down again.
 * The hooks in BootHooks are called through their attributes and note what they see of the scenes
 * in a static list, which the test compares with the expected order.
 */
using Engine.Tests.Data;

namespace Engine.Tests.Core;

public static class BootHooks
{
    public static readonly List<string> Journal = new();

    [RunOnLoad(LoadStage.BeforeFirstScene)]
    private static void Before() => Journal.Add($"before: {SceneManager.SceneCount} scenes");

    [RunOnLoad(LoadStage.AfterFirstScene)]
    private static void After() => Journal.Add($"after: {SceneManager.ActiveScene?.Name}");
}

public sealed class BootTests : EngineTest
{
    [Fact]
    public void Boot_runs_the_load_hooks_around_the_first_scene_and_opens_the_data_folder()
    {
        using var assets = new TempAssets("Start");
        assets.Write("scenes/Start.scene.json", """{ "version": 1, "objects": [ { "name": "X" } ] }""");
        var data = Directory.CreateTempSubdirectory("eh-data-").FullName;
        // The list is static and gets entries from the boot of every EngineTest, so the exact
        // comparison below needs it empty.
        BootHooks.Journal.Clear();
        try
        {
            var host = EngineHost.Boot(new EngineOptions { DataPath = data, Assemblies = [typeof(BootTests).Assembly], LogToFile = false });
            Assert.Equal(new[] { "before: 0 scenes", "after: Start" }, BootHooks.Journal);
            Assert.Equal(Path.GetFullPath(data), Engine.Platform.Application.PersistentDataPath);
            host.RunFrame(0.016f);
            host.Shutdown();
            Assert.True(Engine.Platform.Application.IsQuitting);
            Assert.False(Engine.Platform.Application.IsFocused);
        }
        finally
        {
            // Runs even when an assertion fails, so no data folder is left behind.
            Directory.Delete(data, recursive: true);
        }
    }
}
