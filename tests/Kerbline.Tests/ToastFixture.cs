using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Scenes;

namespace Kerbline.Tests;

/// <summary>The game's own toast stack (its real template), on a host stepping 10 ms frames.</summary>
internal static class ToastFixture
{
    public static GamesToastsController Build(TestHost host)
    {
        var controller = ToastsScene.Ensure();
        host.Step();
        return controller;
    }

    public static Vector2 Position(GameToast t) => t.rectTransform.anchoredPosition;

    public static float Alpha(GameToast t) => t.GetComponent<CanvasGroup>()!.alpha;

    /// <summary>Shows a toast through the static form and returns the toast that took it.</summary>
    public static GameToast Show(GamesToastsController c, string text, IconStyle style = IconStyle.NONE)
    {
        GamesToastsController.ShowToast(text, style);
        return c.queue[^1];
    }
}
