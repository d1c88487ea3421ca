using System.Diagnostics;
using Kerbline.Engine;

/// <summary>Counts what the busy scene allocates per frame after warm-up, and times its frames.</summary>
internal static class FrameAllocation
{
    public static void Run(int frames, string parts = "sbu")
    {
        using var scene = BusyScene.Create(parts.Contains('s'), parts.Contains('b'), parts.Contains('u'));
        var times = new double[frames];
        // A second warm-up with the draw pass: its caches fill on the first drawn frames.
        for (var i = 0; i < 60; i++)
        {
            scene.host.Step();
            RenderPipeline.RenderFrame(scene.surface);
        }
        var bytes = AllocationCount.Run(frames, i =>
        {
            var t0 = Stopwatch.GetTimestamp();
            scene.host.Step();
            RenderPipeline.RenderFrame(scene.surface);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        });
        Array.Sort(times);
        Console.WriteLine($"frames {frames}: {bytes} bytes allocated ({(double)bytes / frames:0.##} per frame); " +
                          $"median {times[frames / 2]:0.000} ms, p95 {times[(int)(frames * 0.95)]:0.000} ms");
    }
}
