using BenchmarkDotNet.Attributes;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Scenes;
using Kerbline.Vehicle;

namespace Kerbline.Benchmarks;

/// <summary>
/// The real menu scene, warm (every page opened once): opening a page and drawing its first frame, then
/// closing it; and an idle frame of the garage with its turning 3D car, run and drawn, for its allocations.
/// </summary>
[MemoryDiagnoser]
public class MenuBenchmarks
{
    private TestHost _host = null!;
    private MenuController _controller = null!;
    private readonly NullSurface _surface = new();
    private MenuScreen _page = null!;

    [Params("GarageScreen", "UpgradeScreen", "ShopScreen", "InventoryScreen", "GameModeScreen", "SettingsScreen")]
    public string page = "GarageScreen";

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost(1f / 60f);
        SavedData.ResetForNewProcess();
        GameManager.ResetForNewProcess();
        Camera3DManager.ResetForNewProcess();
        new GameServices().Install();
        _host.LoadScene(SceneIndex.menu);
        _host.Step(5);
        _controller = MenuController.instance!;
        foreach (var s in _controller.screens)
        {
            if (s.name == page) _page = s;
            if (s is PromptScreen || s.@default) continue;
            _controller.OpenScreen(s);
            Frame();
            _controller.CloseCurrentScreen(true);
            Frame();
        }
        _controller.OpenScreen(_page);
        for (var i = 0; i < 120; i++) Frame();
        _controller.CloseCurrentScreen(true);
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private void Frame()
    {
        _host.Step();
        RenderPipeline.RenderFrame(_surface);
    }

    [Benchmark]
    public void OpenPageAndDrawItsFirstFrame()
    {
        _controller.OpenScreen(_page);
        Frame();
        _controller.CloseCurrentScreen(true);
    }

    [Benchmark]
    public void IdleFrameWithThePageOpen()
    {
        if (!_page.isOpened) _controller.OpenScreen(_page);
        Frame();
    }
}
