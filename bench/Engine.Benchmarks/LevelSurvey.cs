using System.Diagnostics;
using Data.Levels;
using Engine.Data;

namespace Engine.Benchmarks;

/// <summary>
/// Measures every stop of every level of the worlds (or of the worlds named) as <see cref="LevelMoment"/> plays
/// them and prints one line each: CPU per frame (mean over 1,200 frames after the moment's 10 s), bytes allocated
/// per frame on this thread, and what the moment holds. The heaviest line of each world is the one for
/// <see cref="HeaviestLevelBenchmark"/>. A rough figure for choosing: one process, no BenchmarkDotNet. Arguments
/// name worlds (<c>Town</c>) or single levels (<c>Town:3</c>); none, every level of every world.
/// </summary>
internal static class LevelSurvey
{
    private const int Frames = 1200;
    private const int MaxStops = 12;

    public static void Run(string[] worlds)
    {
        var all = new List<(string World, int Levels)>();
        string folder = PlayedGame.Boot("eh-survey-");
        var order = AssetDatabase.Load<LocationOrderConfig>("configs/levels/LocationOrderConfig.asset.json");
        for (int i = 0; i < order.LocationsCount; i++)
        {
            var location = order.GetLocation(i);
            all.Add((location.GetLevel(0).SceneName!, location.LevelsCount));
        }

        PlayedGame.Shut(folder);
        Console.WriteLine("spot\tµs/frame\tB/frame\tholds");
        foreach (var (world, levels) in all.Where(w => worlds.Length == 0 || worlds.Any(a => a.Split(':')[0] == w.World)))
        {
            for (int level = 1; level <= levels; level++)
            {
                if (worlds.Length > 0 && !worlds.Contains(world) && !worlds.Contains($"{world}:{level}"))
                {
                    continue;
                }

                for (int stop = 1; stop <= MaxStops; stop++)
                {
                    var spot = new LevelSpot(world, level, stop);
                    using var moment = new LevelMoment();
                    try
                    {
                        moment.Start(spot);
                    }
                    catch (ArgumentException)
                    {
                        break; // past the level's last stop
                    }
                    catch (InvalidOperationException e)
                    {
                        Console.WriteLine($"{spot}\t-\t-\t{e.Message}");
                        continue;
                    }

                    long bytes = GC.GetAllocatedBytesForCurrentThread();
                    var clock = Stopwatch.StartNew();
                    for (int i = 0; i < Frames; i++)
                    {
                        moment.Frame();
                    }

                    double us = clock.Elapsed.TotalMicroseconds / Frames;
                    double perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)Frames;
                    Console.WriteLine($"{spot}\t{us:F0}\t{perFrame:F1}\t{moment.Describe()}");
                }
            }
        }
    }
}
