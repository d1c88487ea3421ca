using BenchmarkDotNet.Running;

// Run all: dotnet run -c Release --project bench/Kerbline.Benchmarks -- --filter '*'
// Every game sound as WAV files: ... -- audio-export DIR
// Bytes per frame of the busy scene: dotnet run -c Release --project bench/Kerbline.Benchmarks -- frame-alloc
if (args.Length > 1 && args[0] == "audio-export") { AudioExport.Run(args[1]); return; }
if (args.Length > 0 && args[0] == "frame-alloc")
{
    FrameAllocation.Run(args.Length > 1 && int.TryParse(args[1], out var n) ? n : 1000, args.Length > 2 ? args[2] : "sbu");
    return;
}
// Bytes per frame of a running race and the wall clock of 60 game seconds: ... -- race-alloc
if (args.Length > 0 && args[0] == "race-alloc")
{
    RaceBench.Report(args.Length > 1 && int.TryParse(args[1], out var rn) ? rn : 3);
    return;
}
// Bytes per frame of a car with all six boosts scraping a wall: ... -- boost-alloc
if (args.Length > 0 && args[0] == "boost-alloc")
{
    BoostAllocation.Run(args.Length > 1 && int.TryParse(args[1], out var bn) ? bn : 3000);
    return;
}
// How the saves of data folders read, one line each (bench/kill-saves.sh): ... -- save-check DIR...
if (args.Length > 1 && args[0] == "save-check")
{
    Environment.ExitCode = SaveCheck.Run(args.Skip(1));
    return;
}
// Submission to board p50 / p99 with the published game as the verifier: ... -- board-latency GAME DAY RECORDING...
if (args.Length > 3 && args[0] == "board-latency")
{
    BoardLatency.Run(args[1], args.Skip(3).ToList(), args[2]);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(BoardLatency).Assembly).Run(args);

internal sealed partial class Program;
