using Data;
using Data.Levels;
using Engine;
using Profile;
using R3;

namespace Autoplay;

/// <summary>
/// Watches a long autoplay run for the three things that go wrong slowly: a line in the log that reports an error or
/// an exception, managed memory that keeps growing after the warm-up, and a save file that cannot be read back.
/// Memory is sampled after a full collection at every level load; each save is read back, once it is on disk, with
/// the profile's own loader and encoded again, and must give the very bytes that were written. Counts the levels
/// played, won and lost and the worlds visited. <see cref="Finish"/> stops watching and returns the report.
/// </summary>
public sealed class SoakMonitor : IDisposable
{
    /// <summary>The error line of a run without a network, which every offline run logs and which is expected.</summary>
    public const string OfflineLine = "There is no internet connection";

    /// <summary>The most error lines kept word for word in the report (the rest are only counted).</summary>
    public const int MaxLinesKept = 20;

    private readonly Lock _gate = new();
    private readonly List<string> _problems = new();
    private readonly List<long> _samples = new();
    private readonly HashSet<int> _worlds = new();
    private readonly List<IDisposable> _subscriptions = new();
    private readonly AutoplayDriver? _driver;
    private readonly float _startedAt;
    private int _errorLines;
    private int _savesChecked;
    private int _levelsLoaded;
    private int _levelsStarted;
    private int _levelsWon;
    private int _levelsLost;
    private bool _finished;

    /// <summary>Starts watching the current runtime; <paramref name="driver"/>'s errands are counted in the report when given.</summary>
    public SoakMonitor(AutoplayDriver? driver = null)
    {
        _driver = driver;
        _startedAt = Time.UnscaledElapsed;
        _subscriptions.Add(Log.Listen(OnLogged));
        _subscriptions.Add(Hub.LevelLoadingCompleted.Subscribe(OnLevelLoaded));
        _subscriptions.Add(Hub.LevelStarted.Subscribe(_ => _levelsStarted++));
        _subscriptions.Add(Hub.LevelComplete.Subscribe(_ => _levelsWon++));
        _subscriptions.Add(Hub.LevelFailed.Subscribe(_ => _levelsLost++));
        PlayerDataStorage.Written = OnSaveWritten;
    }

    /// <summary>Level loads whose memory samples are left out of the growth check, while caches and pools fill.</summary>
    public int WarmUpLoads { get; init; } = 4;

    /// <summary>How far the managed heap may rise above its level after the warm-up before it counts as growth.</summary>
    public long AllowedGrowthBytes { get; init; } = 16L << 20;

    /// <summary>Measures the managed heap at a level load; tests hand in their own figures.</summary>
    internal Func<long> MeasureHeap { get; init; } = HeapAfterFullCollection;

    /// <summary>Game time watched so far (the unscaled clock), in seconds.</summary>
    public float GameSeconds => Time.UnscaledElapsed - _startedAt;

    /// <summary>Levels that finished loading so far.</summary>
    public int LevelsLoaded => _levelsLoaded;

    /// <summary>The worlds (location indices) that a level was loaded in so far.</summary>
    public IReadOnlyCollection<int> WorldsVisited => _worlds;

    /// <summary>Stops watching and gives the report; the checks are made now.</summary>
    public SoakReport Finish()
    {
        Dispose();
        lock (_gate)
        {
            var problems = new List<string>(_problems);
            if (_errorLines > MaxLinesKept)
            {
                problems.Add($"{_errorLines - MaxLinesKept} more error lines in the log");
            }

            var (warm, end, growth) = MemoryFigures();
            if (growth is { } g && g > AllowedGrowthBytes)
            {
                problems.Add($"managed memory grew by {g / 1048576.0:0.0} MB after the warm-up ({warm / 1048576.0:0.0} MB to {end / 1048576.0:0.0} MB; {AllowedGrowthBytes / 1048576.0:0.0} MB allowed)");
            }

            var errands = _driver?.Errands is { } e ? e.Completed : new Dictionary<AutoplayErrand, int>();
            return new SoakReport(GameSeconds, _levelsLoaded, _levelsStarted, _levelsWon, _levelsLost, _worlds.Order().ToList(),
                _savesChecked, new List<long>(_samples), warm, end, errands, problems);
        }
    }

    public void Dispose()
    {
        if (_finished)
        {
            return;
        }

        _finished = true;
        if (PlayerDataStorage.Written == OnSaveWritten)
        {
            PlayerDataStorage.Written = null;
        }

        // The save under way is read back before the report.
        PlayerProfile.FlushSaves();
        _subscriptions.ForEach(s => s.Dispose());
        _subscriptions.Clear();
    }

    /// <summary>
    /// The heap after the warm-up (the lowest of the first three samples after it: a collection that just missed
    /// some garbage reads high, never low), at the end (the lowest of the last three) and the growth between them;
    /// no growth figure while there are too few samples to tell.
    /// </summary>
    private (long Warm, long End, long? Growth) MemoryFigures()
    {
        var after = _samples.Skip(WarmUpLoads).ToList();
        if (after.Count == 0)
        {
            return (_samples.Count > 0 ? _samples[^1] : 0, _samples.Count > 0 ? _samples[^1] : 0, null);
        }

        long warm = after.Take(3).Min();
        long end = after.Skip(Math.Max(0, after.Count - 3)).Min();
        return (warm, end, after.Count >= 4 ? end - warm : null);
    }

    private void OnLevelLoaded(LevelMetaData level)
    {
        _levelsLoaded++;
        _worlds.Add(level.LocationIndex);
        long bytes = MeasureHeap();
        lock (_gate)
        {
            _samples.Add(bytes);
        }
    }

    private static long HeapAfterFullCollection()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private void OnLogged(LogEntry entry)
    {
        bool bad = entry.Exception is not null || (entry.Level == LogLevel.Error && !entry.Message.Contains(OfflineLine, StringComparison.Ordinal));
        if (!bad)
        {
            return;
        }

        lock (_gate)
        {
            if (++_errorLines <= MaxLinesKept)
            {
                _problems.Add($"log ({entry.Level}): {entry.Message}");
            }
        }
    }

    /// <summary>On the save writer's thread, right after a save reached the disk.</summary>
    private void OnSaveWritten(string path, ReadOnlyMemory<byte> written)
    {
        string? problem = null;
        try
        {
            var onDisk = File.ReadAllBytes(path);
            var read = PlayerDataStorage.ReadFile(path);
            if (!onDisk.AsSpan().SequenceEqual(written.Span))
            {
                problem = "the file on disk differs from the bytes written";
            }
            else if (!PlayerDataFile.ToBytes(read).AsSpan().SequenceEqual(written.Span))
            {
                problem = "the record read back does not encode to the bytes written";
            }
        }
        catch (Exception ex)
        {
            problem = $"it cannot be read back ({ex.GetType().Name}: {ex.Message})";
        }

        lock (_gate)
        {
            _savesChecked++;
            if (problem is not null)
            {
                _problems.Add($"save {_savesChecked}: {problem}");
            }
        }
    }
}
