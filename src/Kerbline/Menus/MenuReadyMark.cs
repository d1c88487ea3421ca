using System.Collections;
using Kerbline.Engine;
using Kerbline.Multiplayer;

namespace Kerbline.Menus;

/// <summary>
/// The first menu frame that takes input, noted once a run: the log says how long the start took to get there
/// (start-up is measured to this line), and work that can wait for it starts then.
/// </summary>
public sealed class MenuReadyMark : Component
{
    /// <summary>The start of the log line; a script that times the start waits for it.</summary>
    public const string logLine = "Menu: interactive";

    private static bool _seen;
    private static readonly List<Action> Waiting = new();

    /// <summary>True once a menu frame that takes input has run in this process.</summary>
    public static bool reached => _seen;

    /// <summary>Runs <paramref name="work"/> after the first interactive menu frame, or now if that is behind us.</summary>
    public static void AfterFirstFrame(Action work)
    {
        if (_seen) work();
        else Waiting.Add(work);
    }

    protected override void Start() => StartRoutine(Watch());

    private IEnumerator Watch()
    {
        // At the end of a frame: that frame was drawn, and its input was read by a screen that takes it.
        do yield return WaitForEndOfFrame.instance;
        while (!(MenuController.instance?.currentScreen is { interactable: true } && FadeScreen.instance is not { loadingScreenShown: true }));
        if (!_seen)
        {
            _seen = true;
            StartTrace.Mark("first interactive menu frame");
            Log.Info($"{logLine} after {StartTrace.elapsedMs:0} ms");
            foreach (var work in Waiting)
            {
                try { work(); }
                catch (Exception e) { Log.Exception(e, "work after the first menu frame"); }
            }
            Waiting.Clear();
        }
        Destroy(sceneObject);
    }

    internal static void ResetForNewProcess()
    {
        _seen = false;
        Waiting.Clear();
    }
}
