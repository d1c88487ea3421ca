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

    /// <summary>
    /// Room for this many routines running at once, and as many pooled routines and delayed calls made ahead
    /// (each routine with room for a few nested ones), so that a scene that reaches that many grows no list and
    /// makes no routine. Never shrinks.
    /// </summary>
    public static void Reserve(int routines)
    {
        Running.EnsureCapacity(routines);
        Added.EnsureCapacity(routines);
        // Routines made beyond these go back to the pool too: room for as many again.
        FreeRoutines.EnsureCapacity(routines * 2);
        FreeCalls.EnsureCapacity(routines * 2);
        while (FreeRoutines.Count < routines)
        {
            var r = new Routine { pooled = true };
            r.Prepare();
            FreeRoutines.Push(r);
        }
        while (FreeCalls.Count < routines) FreeCalls.Push(new ScheduledCall());
    }

    public static void Reset()
    {
        Running.Clear();
        Added.Clear();
    }
}
