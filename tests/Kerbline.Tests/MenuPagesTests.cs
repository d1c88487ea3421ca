using Kerbline.Ads;
using Kerbline.Core;
using Kerbline.Engine;
using Kerbline.Menus;
using Kerbline.Scenes;

namespace Kerbline.Tests;

/// <summary>Every page the menu registers opens by its key, as `--show-screen` opens it, and shows what it is for.</summary>
public sealed class MenuPagesTests
{
    public static TheoryData<string> Keys() => new(MenuPages.keys);

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_page_opens_by_its_key_without_an_error_and_shows_its_screen(string key)
    {
        using var host = new TestHost();
        new GameServices().Install();
        host.LoadScene(SceneIndex.menu);
        host.Step(2);
        var errors = new List<string>();
        void Listen(LogLevel level, string line) { if (level >= LogLevel.Error) errors.Add(line); }
        Log.lineWritten += Listen;
        try
        {
            Assert.True(MenuPages.Show(key));
            host.Step(2);
            // The video loads before it plays, in real seconds as on the desktop.
            if (key == PageKeys.video) host.AdvanceRealSeconds(1f);
        }
        finally
        {
            Log.lineWritten -= Listen;
        }

        Assert.Empty(errors);
        var menu = MenuController.instance!;
        var screens = MenuPageSet.instance!.context!.screens;
        switch (key)
        {
            case PageKeys.prompt:
                Assert.Same(PromptScreen.instance, menu.currentScreen);
                break;
            case PageKeys.video:
                Assert.NotNull(FindInScenes<DesktopVideoPlayer>());
                break;
            default:
                Assert.Same(screens[key], menu.currentScreen);
                break;
        }
        var shown = menu.currentScreen!;
        Assert.True(shown.isOpened, $"{key}: {shown.name} is not open");
        Assert.True(shown.sceneObject.activeInHierarchy, $"{key}: {shown.name} is not shown");
    }

    [Fact]
    public void The_READMEs_row_for_show_screen_names_every_page_key_in_the_registrys_order()
    {
        string? readme = null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null && readme == null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "README.md");
            if (File.Exists(path) && Directory.Exists(Path.Combine(dir.FullName, "src", "Kerbline"))) readme = path;
        }
        Assert.NotNull(readme);
        var row = File.ReadLines(readme).Single(l => l.StartsWith("| `--show-screen PAGE`", StringComparison.Ordinal));
        var listed = System.Text.RegularExpressions.Regex.Matches(row.Split('|')[2], "`([a-z]+)`").Select(m => m.Groups[1].Value);
        Assert.Equal(MenuPages.keys, listed);
    }

    private static T? FindInScenes<T>() where T : Component
    {
        foreach (var scene in new[] { SceneManager.activeScene, SceneManager.persistentScene })
            foreach (var root in scene.GetRootObjects())
            {
                var c = root.destroyed ? null : root.GetComponentInChildren<T>(true);
                if (c != null && !c.destroyed) return c;
            }
        return null;
    }
}
