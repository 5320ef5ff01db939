/*
 * Carries the figures of a finished soak run and turns them into text. SoakMonitor.Finish fills it
 * in once; the verdict comes from the problem list alone, so a figure that should fail a run must
 * also add a problem there.
 */
using System.Globalization;
using System.Text;

namespace Autoplay;

/// <summary>What a soak run saw: its figures and every problem found; <see cref="Passed"/> when there is none.</summary>
public sealed record SoakReport(
    float GameSeconds,
    int LevelsLoaded,
    int LevelsStarted,
    int LevelsWon,
    int LevelsLost,
    IReadOnlyList<int> WorldsVisited,
    int SavesChecked,
    IReadOnlyList<long> MemorySamples,
    long MemoryAfterWarmUp,
    long MemoryAtEnd,
    IReadOnlyDictionary<AutoplayErrand, int> Errands,
    IReadOnlyList<string> Problems)
{
    public bool Passed => Problems.Count == 0;

    /// <summary>The report as lines for the console and the log.</summary>
    public override string ToString()
    {
        // Fixes the decimal point whatever the machine's locale, so 1.5 never prints as 1,5.
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.AppendLine(c, $"Soak: {(Passed ? "passed" : "FAILED")} after {GameSeconds / 60f:0.0} minutes of game time");
        b.AppendLine(c, $"  levels: {LevelsLoaded} loaded, {LevelsStarted} started, {LevelsWon} won, {LevelsLost} lost");
        // Indices are shown counted from one: 0 and 2 print as 1, 3.
        b.AppendLine(c, $"  worlds visited: {string.Join(", ", WorldsVisited.Select(w => (w + 1).ToString(c)))}");
        b.AppendLine(c, $"  saves read back: {SavesChecked}");
        // With no sample past the warm-up, SoakMonitor passes its latest sample for both figures,
        // so equal values need not mean steady memory.
        b.AppendLine(c, $"  managed memory: {Mb(MemoryAfterWarmUp)} after the warm-up, {Mb(MemoryAtEnd)} at the end");
        b.AppendLine(c, $"  samples at level loads (MB): {string.Join(" ", MemorySamples.Select(Mb0))}");
        b.AppendLine(c, $"  errands: {(Errands.Count == 0 ? "none" : string.Join(", ", Errands.Select(e => $"{e.Key} {e.Value}")))}");
        foreach (var problem in Problems)
        {
            b.AppendLine(c, $"  problem: {problem}");
        }

        // Drops the line break left by the last AppendLine.
        return b.ToString().TrimEnd();
    }

    /// <summary>
    /// Divides by 1024 * 1024, so 1572864 bytes give 1.5 MB.
    /// </summary>
    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

    private static string Mb0(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);
}
