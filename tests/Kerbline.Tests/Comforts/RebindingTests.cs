using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Scenes;

namespace Kerbline.Tests.Comforts;

public sealed class RebindingTests
{
    [Theory]
    [InlineData(GameAction.STEER_LEFT, Key.Alpha1, GameAction.BOOST_1)]   // both race keys: refused
    [InlineData(GameAction.MENU_UP, Key.Enter, GameAction.ACCEPT)]        // both menu keys: refused
    [InlineData(GameAction.BOOST_1, Key.Up, null)]                        // a menu key may also fire a boost
    [InlineData(GameAction.PAUSE, Key.J, null)]                           // a free key
    [InlineData(GameAction.STEER_LEFT, Key.D, GameAction.STEER_RIGHT)]
    public void A_key_serves_one_action_per_context(GameAction action, Key key, GameAction? clash)
    {
        var b = Bindings.Defaults();
        var bound = b.Rebind(action, 0, key, out var found);
        Assert.Equal(clash, found);
        Assert.Equal(clash == null, bound);
        Assert.Equal(bound ? key : Bindings.Defaults().GetKey(action, 0), b.GetKey(action, 0));
    }

    [Fact]
    public void A_pad_button_clash_is_refused_as_a_key_clash_is()
    {
        var b = Bindings.Defaults();
        Assert.False(b.Rebind(GameAction.BOOST_2, 0, PadButton.LeftShoulder, out var clash));
        Assert.Equal(GameAction.BOOST_1, clash);
        Assert.Equal(PadButton.Y, b.GetPad(GameAction.BOOST_2, 0));
        // B is back in the menus and a boost in the race: no clash between the two.
        Assert.True(b.Rebind(GameAction.BOOST_1, 0, PadButton.A, out _));
    }

    private static ControlsScreen OpenControls(TestHost host)
    {
        new GameServices().Install();
        host.LoadScene(SceneIndex.menu);
        host.Step();
        Assert.True(MenuPages.Show(PageKeys.controls));
        host.Step();
        return Assert.IsType<ControlsScreen>(MenuController.instance!.currentScreen);
    }

    private static ControlsCell Cell(ControlsScreen page, GameAction action, int slot, bool pad = false) =>
        page.cells.Single(c => c.action == action && c.slot == slot && c.pad == pad);

    [Fact]
    public void The_page_shows_and_refuses_a_clash_and_the_keys_it_took_hold_after_a_restart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kerbline-rebind-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new TestHost(dataDir: dir))
            {
                Prefs.Reload();
                var page = OpenControls(host);
                var steerLeft = Cell(page, GameAction.STEER_LEFT, 0);

                page.Choose(steerLeft);
                Assert.Equal("\u2026", steerLeft.label!.text);
                host.PressKey(Key.Alpha2);
                Assert.Null(page.waiting);
                Assert.Equal("ALREADY USED: BOOST 2", page.status!.text);
                Assert.Equal(Key.Left, Bindings.current.GetKey(GameAction.STEER_LEFT, 0));
                Assert.Equal("\u2190", steerLeft.label.text);

                // Escape gives up without leaving the page.
                page.Choose(steerLeft);
                host.PressKey(Key.Escape);
                Assert.Same(page, MenuController.instance!.currentScreen);
                Assert.Equal(Key.Left, Bindings.current.GetKey(GameAction.STEER_LEFT, 0));

                page.Choose(steerLeft);
                host.PressKey(Key.J);
                Assert.Equal("J", steerLeft.label.text);
                Assert.Equal("", page.status.text);

                page.Choose(Cell(page, GameAction.BOOST_1, 0, pad: true));
                host.PressKey(Key.K); // a key does not fill a pad cell
                Input.SetPadConnected(true);
                Input.TapPadButton(PadButton.LeftTrigger);
                host.Step();
                Assert.Equal(PadButton.LeftTrigger, Bindings.current.GetPad(GameAction.BOOST_1, 0));
            }

            // A new process reads the same folder.
            using (var host = new TestHost(dataDir: dir))
            {
                Prefs.Reload();
                Assert.Equal(Key.J, Bindings.current.GetKey(GameAction.STEER_LEFT, 0));
                Assert.Equal(PadButton.LeftTrigger, Bindings.current.GetPad(GameAction.BOOST_1, 0));
                host.HoldKey(Key.J, true);
                host.Step();
                Assert.Equal(-1f, Controls.steer);
                host.HoldKey(Key.J, false);

                var page = OpenControls(host);
                page.ResetToDefaults();
                Assert.Equal("\u2190", Cell(page, GameAction.STEER_LEFT, 0).label!.text);
                Prefs.Reload();
                Bindings.Forget();
                Assert.Equal(Key.Left, Bindings.current.GetKey(GameAction.STEER_LEFT, 0));
            }
        }
        finally
        {
            Prefs.Reload();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("Left,A")]                        // no pad half
    [InlineData("Left,Banana|DPadLeft,None")]     // a key this game does not know
    [InlineData("Alpha1,None|DPadLeft,None")]     // clashes with boost 1
    public void Unreadable_stored_keys_fall_back_to_the_defaults(string stored)
    {
        using var host = new TestHost();
        Prefs.Reload();
        Prefs.SetString(Bindings.prefsPrefix + GameAction.STEER_LEFT, stored);
        var lines = new List<string>();
        void Listen(LogLevel level, string line) => lines.Add(line);
        Log.lineWritten += Listen;
        try { Bindings.Forget(); _ = Bindings.current; }
        finally { Log.lineWritten -= Listen; }
        Assert.Equal(Key.Left, Bindings.current.GetKey(GameAction.STEER_LEFT, 0));
        Assert.Single(lines, l => l.Contains("Controls", StringComparison.Ordinal));
        Prefs.Reload();
    }
}
