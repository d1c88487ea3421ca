/*
 * Pins down the rules of MenuController's screen stack: which screen is current, what closing does
 * to the screen below, who gets the back key, how prompts share a screen and what a scene change
 * switches off. Tests fill a MenusFixture with screens, call Start under a TestHost and then act
 * on the controller, the screens or the keyboard. They read isOpened and the fixture's event
 * counts separately, because a screen can be open without its onOpen having run.
 */
using Kerbline.Engine;
using Kerbline.Menus;
using Kerbline.Core;

namespace Kerbline.Tests;

public sealed class MenusFrameworkTests
{
    [Fact]
    public void Default_screen_is_current_stacked_and_open_without_running_onOpen()
    {
        using var host = new TestHost();
        var f = new MenusFixture();
        var a = f.Add<ScreenA>("A", isDefault: true);
        var b = f.Add<ScreenB>("B");
        f.Start(host);

        Assert.Same(a, f.controller.currentScreen);
        Assert.Equal(new MenuScreen[] { a }, f.controller.screensStack);
        Assert.True(a.isOpened);
        Assert.False(b.isOpened);
        Assert.Equal(0, f.Opened(a));
        // The list keeps the order in which the screens were added.
        Assert.Equal(new MenuScreen[] { a, b }, f.controller.screens);
    }

    [Theory]
    [InlineData(false, 0)] // A stayed open under B: going back does not run its onOpen again
    [InlineData(true, 1)]  // A closed itself before B was opened: going back re-opens it
    public void Closing_the_top_returns_to_the_screen_below(bool aClosedItself, int expectedOpens)
    {
        using var host = new TestHost();
        var f = new MenusFixture();
        var a = f.Add<ScreenA>("A", isDefault: true);
        var b = f.Add<ScreenB>("B");
        f.Start(host);

        // Shuts A without going through the controller, so A is still there to return to. Closing
        // B then finds A shut and opens it, which gives one onOpen; in the other case A is still
        // open and the count stays 0.
        if (aClosedItself) a.Close();
        f.controller.OpenScreen(b);
        f.controller.CloseCurrentScreen(true);

        Assert.False(b.isOpened);
        Assert.Equal(1, f.Closed(b));
        Assert.Same(a, f.controller.currentScreen);
        Assert.True(a.isOpened);
        Assert.Equal(expectedOpens, f.Opened(a));
    }

    [Fact]
    public void Closing_the_last_screen_keeps_it_current_and_an_empty_stack_ignores_closing()
    {
        using var host = new TestHost();
        var f = new MenusFixture();
        var a = f.Add<ScreenA>("A", isDefault: true);
        f.Start(host);

        f.controller.CloseCurrentScreen(true);
        // Meets an empty stack while A is still current. A second close event here would raise the
        // count checked below to 2.
        f.controller.CloseCurrentScreen(true);

        Assert.Empty(f.controller.screensStack);
        Assert.Same(a, f.controller.currentScreen);
        Assert.Equal(1, f.Closed(a));
    }

    [Fact]
    public void Back_key_acts_on_the_top_of_the_stack_only_and_not_while_its_input_is_off()
    {
        using var host = new TestHost();
        var f = new MenusFixture();
        var a = f.Add<ScreenA>("A", isDefault: true);
        var b = f.Add<ScreenB>("B");
        f.Start(host);
        f.controller.OpenScreen(b);
        // Makes the current screen and the top of the stack differ: A is current, B is on top. The
        // key has to follow the stack.
        f.controller.SetCurrentScreen(a);

        host.PressKey(Key.Escape);
        Assert.Equal(1, f.Backs(b));
        Assert.Equal(0, f.Backs(a));

        // With its input off, B still holds the key back: the press is lost and does not fall
        // through to A, so both counts stay as they were.
        b.SetInteractable(false);
        host.PressKey(Key.Escape);
        Assert.Equal(1, f.Backs(b));
        Assert.Equal(0, f.Backs(a));
    }

    [Fact]
    public void OpenScreen_of_a_type_opens_the_first_exact_match_only()
    {
        using var host = new TestHost();
        var f = new MenusFixture();
        f.Add<ScreenA>("A", isDefault: true);
        // Added ahead of First on purpose: a search that accepted derived types would stop here
        // and open the wrong screen.
        var derived = f.Add<DerivedSpecialScreen>("Derived");
        var first = f.Add<SpecialScreen>("First");
        var second = f.Add<SpecialScreen>("Second");
        f.Start(host);

        f.controller.OpenScreen<SpecialScreen>();
        f.controller.OpenScreen<ScreenB>(); // none listed: nothing happens

        Assert.False(derived.isOpened);
        Assert.True(first.isOpened);
        Assert.False(second.isOpened);
        Assert.Same(first, f.controller.currentScreen);
        // The default A and First; the call for ScreenB added nothing.
        Assert.Equal(2, f.controller.screensStack.Count);
    }

    [Fact]
    public void Two_prompts_share_one_screen_and_the_second_replaces_text_and_both_callbacks()
    {
        using var host = new TestHost();
        var f = new MenusFixture();
        var a = f.Add<ScreenA>("A", isDefault: true);
        f.Start(host);
        var firstDeclined = 0;
        var accepted = "";

        f.controller.Prompt("FIRST?", () => accepted = "first", () => firstDeclined++);
        var prompt = PromptScreen.instance!;
        f.controller.CloseCurrentScreen(true);
        // Passes null for the decline callback. If the first prompt's callback lingered, Decline
        // below would raise firstDeclined to 1.
        f.controller.Prompt("SECOND?", () => accepted = "second", null);

        Assert.Same(prompt, PromptScreen.instance);
        Assert.Equal("SECOND?", prompt.promptText!.text);
        Assert.Same(prompt, f.controller.screensStack.Peek());
        // A and the one shared prompt; a second prompt screen would make it 3.
        Assert.Equal(2, f.controller.screens.Count);
        Assert.Same(prompt.transform, f.root.transform.GetChild(f.root.transform.childCount - 1));

        // No decline callback: declining closes the prompt and leaves A as it was (open, not re-opened).
        prompt.Decline();
        Assert.Equal(0, firstDeclined);
        Assert.False(prompt.isOpened);
        Assert.Same(a, f.controller.currentScreen);
        Assert.Equal(0, f.Opened(a));

        // Accepting after the callbacks were forgotten does nothing.
        prompt.Accept();
        Assert.Equal("", accepted);
    }

    [Fact]
    public void Accept_runs_the_callback_once_and_the_back_key_reaches_the_prompt_first()
    {
        using var host = new TestHost();
        var f = new MenusFixture();
        var a = f.Add<ScreenA>("A", isDefault: true);
        f.Start(host);
        var accepted = 0;
        // The callback closes the prompt itself, which brings A back as the current screen.
        f.controller.Prompt("SURE?", () => { accepted++; f.controller.CloseCurrentScreen(true); }, null);
        var prompt = PromptScreen.instance!;
        // The back key only raises onBack, and the fixture's template hooks nothing to it, so the
        // test ties it to Decline here.
        prompt.onBack.AddListener(prompt.Decline);

        prompt.Accept();
        // The callback is forgotten once it has run, so this second call leaves the count at 1.
        prompt.Accept();
        Assert.Equal(1, accepted);
        Assert.Same(a, f.controller.currentScreen);

        // Reuses the same prompt screen, so the onBack listener added above still applies. Decline
        // has no callback to run here but closes the prompt all the same.
        f.controller.Prompt("AGAIN?", null, null);
        host.PressKey(Key.Escape);
        Assert.False(prompt.isOpened);
        Assert.Equal(0, f.Backs(a));
    }

    [Fact]
    public void Scene_hand_over_switches_off_the_current_screen_so_the_back_key_ignores_it()
    {
        using var host = new TestHost();
        // Gives the hand-over a race scene to load; its builder is empty, so it brings no menu of
        // its own.
        SceneManager.Register(SceneIndex.race, "Race", _ => { });
        var f = new MenusFixture();
        var a = f.Add<ScreenA>("A", isDefault: true);
        f.Start(host);

        f.controller.LoadGameScene(0.4f);
        // Checked before any frame is stepped: input is off as soon as LoadGameScene returns.
        Assert.False(a.interactable);
        host.PressKey(Key.Escape, framesAfter: 0);
        host.Step();
        Assert.Equal(0, f.Backs(a));
    }

    [Fact]
    public void A_screen_without_a_group_counts_as_interactable_while_active()
    {
        using var host = new TestHost();
        var f = new MenusFixture();
        var a = f.Add<ScreenA>("A", isDefault: true, group: false);
        f.Start(host);

        // There is no CanvasGroup to switch off, so this call changes nothing, and whether the
        // object is active decides alone.
        a.SetInteractable(false);
        Assert.True(a.interactable);
        a.sceneObject.SetActive(false);
        Assert.False(a.interactable);
    }
}
