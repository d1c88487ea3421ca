using System.Collections;

namespace Kerbline.Engine;

/// <summary>Advances routines at their points of the frame.</summary>
internal static class Scheduler
{
    private static readonly List<Routine> Running = new();
    private static readonly List<Routine> Added = new();
    // Routines without a handle and the delayed calls they ran, ready to be used again.
    private static readonly Stack<Routine> FreeRoutines = new();
    private static readonly Stack<ScheduledCall> FreeCalls = new();
    private static bool _walking;

    public static void Start(Routine r)
    {
        if (!r.Advance())
        {
            Recycle(r);
            return;
        }
        if (_walking) Added.Add(r); else Running.Add(r);
    }

    /// <summary>A routine nobody holds: it returns to the pool when it is out of the running list.</summary>
    public static Routine Rent(Component owner, IEnumerator body)
    {
        var r = FreeRoutines.Count > 0 ? FreeRoutines.Pop() : new Routine();
        r.pooled = true;
        return Routine.Begin(r, owner, body);
    }

    public static ScheduledCall RentCall(Action action, float delay)
    {
        var call = FreeCalls.Count > 0 ? FreeCalls.Pop() : new ScheduledCall();
        call.Set(action, delay);
        return call;
    }

    private static void Recycle(Routine r)
    {
        if (!r.pooled) return;
        if (r.body is ScheduledCall call)
        {
            call.Clear();
            FreeCalls.Push(call);
        }
        r.Clear();
        FreeRoutines.Push(r);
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
        // Finished and stopped routines leave the list in one pass; pooled ones go back to the pool.
        var kept = 0;
        for (var i = 0; i < Running.Count; i++)
        {
            var r = Running[i];
            if (r.isRunning) Running[kept++] = r;
            else Recycle(r);
        }
        Running.RemoveRange(kept, Running.Count - kept);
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
