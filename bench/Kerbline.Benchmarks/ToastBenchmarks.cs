using BenchmarkDotNet.Attributes;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Scenes;

namespace Kerbline.Benchmarks;

/// <summary>
/// Two toasts shown one after the other (the first steps down, both slide, rest and fade) and every frame of
/// their life run and drawn until both are free again: 3 s at 60 frames a second. The pool is warm from the
/// set-up. "Same text" shows the messages the toasts already carry; "new text" changes them, as a real caller does.
/// </summary>
[MemoryDiagnoser]
// Each iteration starts a fresh host: the game clock is a float, and after days of benchmark game time it
// would stop advancing altogether. 1024 lives are under an hour of game time.
[InvocationCount(1024)]
public class ToastBenchmarks
{
    private const int framesPerLife = 180;
    private TestHost _host = null!;
    private GamesToastsController _controller = null!;
    private readonly NullSurface _surface = new();
    private bool _flip;

    [IterationSetup]
    public void Setup()
    {
        _host = new TestHost(1f / 60f);
        _controller = ToastsScene.Ensure();
        _host.Step();
        for (var i = 0; i < 3; i++) Life("+250 COINS", "NOT ENOUGH COINS");
        if (_controller.pool.Count != 2) throw new InvalidOperationException("pool not warm");
    }

    [IterationCleanup]
    public void Cleanup() => _host.Dispose();

    private void Life(string first, string second)
    {
        GamesToastsController.ShowToast(first, IconStyle.SUCCESS);
        Frames(20);
        GamesToastsController.ShowToast(second, IconStyle.FAIL);
        Frames(framesPerLife - 20);
        if (_controller.queue.Count != 0) throw new InvalidOperationException("toasts still on screen");
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _host.Step();
            RenderPipeline.RenderFrame(_surface);
        }
    }

    [Benchmark]
    public void TwoToastsSameText() => Life("+250 COINS", "NOT ENOUGH COINS");

    [Benchmark]
    public void TwoToastsNewText()
    {
        _flip = !_flip;
        if (_flip) Life("NOT ENOUGH COINS", "+250 COINS");
        else Life("+250 COINS", "NOT ENOUGH COINS");
    }

    /// <summary>The same 180 frames with no toast: what the frames cost on their own.</summary>
    [Benchmark(Baseline = true)]
    public void FramesOnly() => Frames(framesPerLife);
}
