using Engine.Ui;

namespace UI.Screens.Stages;

/// <summary>The texts the result stages build.</summary>
public static class StageTexts
{
    /// <summary>"LEVEL n" for a visual level index counted from 0.</summary>
    public static string Level(int visualLevelIndex) => TextFormat.Invariant($"LEVEL {visualLevelIndex + 1}");

    public static string Plus(long amount) => TextFormat.Invariant($"+{amount}");

    public static string Percent(int percent) => TextFormat.Invariant($"{percent}%");
}
