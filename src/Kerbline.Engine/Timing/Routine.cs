using System.Collections;

namespace Kerbline.Engine;

/// <summary>A running routine (a coroutine). Yield null for the next frame, a wait, another routine or an enumerator.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    // A routine started without a handle goes back to the scheduler's pool once it is out of the running list.
    internal bool pooled;
    internal IEnumerator? body;
    internal Component? owner;
    internal RoutineWait? wait;
    internal Routine? waitingFor;
    internal int resumeFrame;
    public bool isRunning { get; private set; }

    internal Routine() { }

    // Gives the stack of nested routines its room now: a routine made ahead for the pool grows nothing when used.
    internal void Prepare()
    {
        _stack.EnsureCapacity(4);
    }

    internal static Routine Create(Component owner, IEnumerator body) => Begin(new Routine(), owner, body);

    internal static Routine Begin(Routine r, Component owner, IEnumerator body)
    {
        r.owner = owner;
        r.body = body;
        r.isRunning = true;
        r._stack.Push(body);
        return r;
    }

    /// <summary>Back to how a new one is, for the pool.</summary>
    internal void Clear()
    {
        Stop();
        wait = null;
        waitingFor = null;
        owner = null;
        body = null;
        resumeFrame = 0;
    }

    internal void Stop()
    {
        if (!isRunning) return;
        isRunning = false;
        _stack.Clear();
        wait = null;
        waitingFor = null;
    }

    internal enum Phase { Frame, EndOfFrame, Fixed }

    internal Phase phase => wait is WaitForEndOfFrame ? Phase.EndOfFrame : wait is WaitForFixedUpdate ? Phase.Fixed : Phase.Frame;

    /// <summary>True when its wait is over; a next-frame wait never ends in the frame it began.</summary>
    internal bool Ready()
    {
        if (waitingFor != null) return !waitingFor.isRunning;
        if (wait != null) return wait.Done();
        return Time.frameCount >= resumeFrame;
    }

    /// <summary>Runs until the next yield. Returns false when finished.</summary>
    internal bool Advance()
    {
        wait = null;
        waitingFor = null;
        while (isRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"routine on {owner}");
                Finish();
                return false;
            }
            if (!isRunning) return false;
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    resumeFrame = Time.frameCount + 1;
                    return true;
                case RoutineWait w:
                    wait = w;
                    w.Begin();
                    return true;
                case Routine other:
                    if (!other.isRunning) continue;
                    waitingFor = other;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    resumeFrame = Time.frameCount + 1;
                    return true;
            }
        }
        Finish();
        return false;
    }

    private void Finish()
    {
        isRunning = false;
        _stack.Clear();
        owner?.ForgetRoutine(this);
    }
}
