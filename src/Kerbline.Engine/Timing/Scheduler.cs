namespace Kerbline.Engine;

/// <summary>Advances routines at their points of the frame.</summary>
internal static class Scheduler
{
    private static readonly List<Routine> Running = new();
    private static readonly List<Routine> Added = new();
    private static bool _walking;

    public static void Start(Routine r)
    {
        if (!r.Advance()) return;
        if (_walking) Added.Add(r); else Running.Add(r);
    }

    public static void RunFrame() => Run(Routine.Phase.Frame);
    public static void RunEndOfFrame() => Run(Routine.Phase.EndOfFrame);
    public static void RunAfterFixed() => Run(Routine.Phase.Fixed);

    private static void Run(Routine.Phase phase)
    {
        _walking = true;
        var n = Running.Count;
        for (var i = 0; i < n; i++)
        {
            var r = Running[i];
            if (!r.isRunning || r.phase != phase || !r.Ready()) continue;
            r.Advance();
        }
        _walking = false;
        Running.RemoveAll(static r => !r.isRunning);
        if (Added.Count > 0)
        {
            Running.AddRange(Added);
            Added.Clear();
        }
    }

    public static int count => Running.Count;

    public static void Reset()
    {
        Running.Clear();
        Added.Clear();
    }
}
