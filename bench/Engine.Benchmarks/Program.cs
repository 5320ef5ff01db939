using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Engine.Benchmarks.RenderSubmitBenchmark).Assembly).Run(args);
