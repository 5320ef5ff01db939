using BenchmarkDotNet.Running;
using Engine.Benchmarks;

if (args.Length > 0 && args[0] == "survey")
{
    LevelSurvey.Run(args[1..]);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
