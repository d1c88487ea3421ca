using BenchmarkDotNet.Running;

// Run all: dotnet run -c Release --project bench/Kerbline.Benchmarks -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

internal sealed partial class Program;
