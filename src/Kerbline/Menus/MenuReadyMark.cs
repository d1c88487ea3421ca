using System.Collections;
using Kerbline.Engine;
using Kerbline.Multiplayer;

namespace Kerbline.Menus;

/// <summary>
/// Watches for the first menu frame that takes input, noted once a run: the log says how long the start took to
/// get there (start-up is measured to this line), and work that can wait for it starts then.
/// </summary>
public sealed class MenuReadyMark : Component
{
    /// <summary>The start of the log line; a script that times the start waits for it.</summary>
    public const string logLine = "Menu: interactive";

    /// <summary>The run's readiness this mark reports to; handed over by the menu's builder.</summary>
    public MenuReadiness? readiness;

    protected override void Start() => StartRoutine(Watch());

    private IEnumerator Watch()
    {
        // At the end of a frame: that frame was drawn, and its input was read by a screen that takes it.
        do yield return WaitForEndOfFrame.instance;
        while (!(MenuController.instance?.currentScreen is { interactable: true } && FadeScreen.instance is not { loadingScreenShown: true }));
        readiness?.Reach();
        Destroy(sceneObject);
    }
}
