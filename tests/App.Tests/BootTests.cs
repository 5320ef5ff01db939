namespace App.Tests;

/// <summary>The game boots to the first scene of its build list, as the App starts it, and runs without errors.</summary>
public sealed class BootTests : AppTest
{
    public BootTests()
        : base(firstScene: ProjectFirstScene())
    {
    }

    [Fact]
    public void The_game_boots_to_its_first_scene_and_runs_a_second_cleanly()
    {
        Assert.NotNull(FirstScene);
        Assert.Same(FirstScene, SceneManager.ActiveScene);

        StepSeconds(1, 1f / 60f);

        // A start is offline by default: the connectivity check's own error line is expected, nothing else.
        Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Warning && !e.Message.EndsWith("There is no internet connection", StringComparison.Ordinal));
    }

    private static string ProjectFirstScene() => Engine.Data.ProjectSettings.Load().Scenes[0].Name;
}
