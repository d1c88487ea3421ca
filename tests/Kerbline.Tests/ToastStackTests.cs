using Kerbline.Engine;
using static Kerbline.Tests.ToastFixture;
using Kerbline.Content;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Scenes;

namespace Kerbline.Tests;

public sealed class ToastStackTests
{
    [Theory]
    [InlineData(IconStyle.NONE, false, false, false, false)]
    [InlineData(IconStyle.PLAYER_ICON, true, true, false, false)]
    [InlineData(IconStyle.FAIL, true, false, false, true)]
    [InlineData(IconStyle.SUCCESS, true, false, true, false)]
    public void Each_icon_style_shows_only_its_mark_whatever_the_toast_showed_before(
        IconStyle style, bool icon, bool player, bool success, bool fail)
    {
        using var host = new TestHost();
        var c = Build(host);
        foreach (var before in new[] { IconStyle.SUCCESS, IconStyle.FAIL, IconStyle.PLAYER_ICON })
        {
            var toast = c.GetToast()!;
            toast.SetData("FIRST", before);
            toast.SetData("SECOND", style);
            var i = toast.toastIcon!;
            Assert.Equal("SECOND", toast.tostText!.text);
            Assert.Equal(icon, i.sceneObject.activeInHierarchy);
            if (!icon) continue; // a hidden icon hides every mark, whatever their own state
            Assert.Equal(player, i.playerIcon!.sceneObject.activeInHierarchy);
            Assert.Equal(success, i.successIcon!.activeInHierarchy);
            Assert.Equal(fail, i.failIcon!.activeInHierarchy);
        }
    }

    [Fact]
    public void The_picture_form_shows_the_picture_in_the_player_image()
    {
        using var host = new TestHost();
        var c = Build(host);
        var picture = GameArt.Sprite("icon_coin");
        GamesToastsController.ShowToast("PLAYER JOINED", picture);
        var toast = c.queue[^1];
        Assert.Same(picture, toast.toastIcon!.playerIcon!.sprite);
        Assert.True(toast.toastIcon.playerIcon.sceneObject.activeInHierarchy);
        Assert.False(toast.toastIcon.failIcon!.activeInHierarchy);

        GamesToastsController.ShowToast("PLAIN");
        Assert.False(c.queue[^1].toastIcon!.sceneObject.activeSelf);
    }

    [Fact]
    public void Without_a_controller_the_static_forms_do_nothing()
    {
        using var host = new TestHost();
        GamesToastsController.ShowToast("NOBODY", IconStyle.FAIL);
        GamesToastsController.ShowToast("NOBODY");
        GamesToastsController.ShowToast("NOBODY", (Sprite?)null);
        Assert.Null(GamesToastsController.instance);
    }

    [Fact]
    public void The_first_controller_survives_scene_changes_with_its_toasts_running_and_a_later_one_removes_itself()
    {
        using var host = new TestHost(frameTime: 0.01f);
        SceneManager.Register(0, "A", _ => ToastsScene.Ensure());
        SceneManager.Register(1, "B", _ =>
        {
            // A scene that builds its own controller, as a scene started on its own would.
            var dup = new SceneObject("Toasts2", null, active: false, ui: true);
            dup.AddComponent<GamesToastsController>();
            dup.SetActive(true);
        });
        host.LoadScene(0);
        var c = GamesToastsController.instance!;
        var toast = Show(c, "ACROSS");
        host.AdvanceSeconds(0.5f);
        host.LoadScene(1);
        host.Step(2);

        Assert.Same(c, GamesToastsController.instance);
        Assert.False(c.destroyed);
        Assert.True(toast.isResting);
        host.AdvanceSeconds(2.2f);
        Assert.True(toast.available);
        Assert.Empty(c.queue);
    }

    [Theory]
    [InlineData(Language.English, "+250 COINS")]
    [InlineData(Language.Turkish, "+250 ALTIN")]
    public void Adding_coins_in_the_menu_saves_them_and_says_so_with_a_success_toast(Language language, string expected)
    {
        var previous = Localization.lang;
        try
        {
            using var host = new TestHost();
            Localization.lang = language;
            new GameServices().Install();
            host.LoadScene(SceneIndex.menu);
            host.Step();
            var before = SavedData.current!.playersData.Coins;

            MenuSceneManager.AddCoin(250);

            Assert.Equal(before + 250, SavedData.current.playersData.Coins);
            var toast = GamesToastsController.instance!.queue[^1];
            Assert.Equal(expected, toast.tostText!.text);
            Assert.True(toast.toastIcon!.successIcon!.activeInHierarchy);
        }
        finally
        {
            Localization.lang = previous;
        }
    }
}
