using BenchmarkDotNet.Running;
using Engine.Benchmarks;

switch (args.Length > 0 ? args[0] : "")
{
    case "survey":
        LevelSurvey.Run(args[1..]);
        return;
    case "moment":
        // One moment (world, level, stop) held for a number of frames, to run under a profiler.
        using (var moment = new LevelMoment())
        {
            moment.Start(new LevelSpot(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture)));
            for (int i = 0; i < 6000; i++)
            {
                moment.Frame();
            }
        }

        return;
    case "load-world":
        // The world load alone, again and again, to run under a profiler.
        var load = new WorldLoadBenchmark { World = args.Length > 1 ? args[1] : "Town" };
        load.Setup();
        for (int i = 0; i < 30; i++)
        {
            load.LoadWorld();
        }

        load.Cleanup();
        return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
