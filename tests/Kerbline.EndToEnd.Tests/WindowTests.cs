namespace Kerbline.EndToEnd.Tests;

/// <summary>The real executable: a window under X that draws the demo scene, a headless run, and a start with no display.</summary>
public sealed class WindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbline-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void WindowDrawsTheDemoSceneIntoTheScreenshot()
    {
        using var display = XvfbDisplay.Acquire();
        var shot = Path.Combine(_dir, "shot.png");
        var run = DesktopProcess.Run(
            ["--demo", "--frames", "30", "--screenshot", shot, "--data-dir", _dir],
            new Dictionary<string, string?> { ["DISPLAY"] = display.name },
            Timeout);

        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.stdout}\n{run.stderr}");
        Assert.True(File.Exists(shot), $"no screenshot written\n{run.stdout}\n{run.stderr}");
        var png = PngImage.Read(shot);
        Assert.Equal((540, 960), (png.width, png.height));

        var colours = new HashSet<int>();
        int accent = 0, text = 0;
        for (var y = 0; y < png.height; y++)
        for (var x = 0; x < png.width; x++)
        {
            var (r, g, b) = png.Pixel(x, y);
            colours.Add(r << 16 | g << 8 | b);
            // The demo's orange (title, button) and its white text in the panel at the top.
            if (Math.Abs(r - 250) < 12 && Math.Abs(g - 140) < 12 && Math.Abs(b - 51) < 12) accent++;
            if (y < 330 && r > 235 && g > 235 && b > 235) text++;
        }
        Assert.True(colours.Count > 50, $"only {colours.Count} distinct colours: the frame looks blank");
        Assert.True(accent > 5000, $"only {accent} pixels of the demo's orange: title and button are missing");
        Assert.True(text > 300, $"only {text} white pixels in the panel: the text is missing");
        Assert.True(File.Exists(Path.Combine(_dir, "logs", "kerbline.log")), "no log file in the data folder");
    }

    [Fact]
    public void HeadlessRunExitsCleanly()
    {
        var run = DesktopProcess.Run(
            ["--headless", "--frames", "10", "--data-dir", _dir],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            Timeout);
        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.stdout}\n{run.stderr}");
    }

    [Fact]
    public void WindowedStartWithoutDisplayFailsWithOneLine()
    {
        var run = DesktopProcess.Run(
            ["--frames", "10", "--data-dir", _dir],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            Timeout);
        Assert.NotEqual(0, run.exitCode);
        var lines = run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Single(lines);
        Assert.Contains("No display: set DISPLAY or run with --headless", lines[0]);
    }
}
