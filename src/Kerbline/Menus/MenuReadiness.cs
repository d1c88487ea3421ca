using Kerbline.Engine;

namespace Kerbline.Menus;

/// <summary>
/// Whether the run's first menu frame that takes input is behind us, and the work that waits for it. The run's
/// services hold one; the menu's builder hands it to the <see cref="MenuReadyMark"/> that watches for that frame.
/// </summary>
public sealed class MenuReadiness
{
    private readonly List<Action> _waiting = new();

    /// <summary>True once a menu frame that takes input has run in this run.</summary>
    public bool reached { get; private set; }

    /// <summary>Runs <paramref name="work"/> after the first interactive menu frame, or now if that is behind us.</summary>
    public void AfterFirstFrame(Action work)
    {
        if (reached) work();
        else _waiting.Add(work);
    }

    internal void Reach()
    {
        if (reached) return;
        reached = true;
        StartTrace.Mark("first interactive menu frame");
        Log.Info($"{MenuReadyMark.logLine} after {StartTrace.elapsedMs:0} ms");
        foreach (var work in _waiting)
        {
            try { work(); }
            catch (Exception e) { Log.Exception(e, "work after the first menu frame"); }
        }
        _waiting.Clear();
    }
}
