using BenchmarkDotNet.Running;

// Run all: dotnet run -c Release --project bench/Kerbline.Benchmarks -- --filter '*'
// Bytes per frame of the busy scene: dotnet run -c Release --project bench/Kerbline.Benchmarks -- frame-alloc
if (args.Length > 0 && args[0] == "frame-alloc")
{
    FrameAllocation.Run(args.Length > 1 && int.TryParse(args[1], out var n) ? n : 1000, args.Length > 2 ? args[2] : "sbu");
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

internal sealed partial class Program;
