using System.Collections;

namespace Kerbline.Engine;

/// <summary>
/// The body of a delayed call started with <see cref="Component.Schedule"/>: waits its game seconds, then calls.
/// It steps exactly as an iterator that yields one wait and then calls would, and is reused with its wait.
/// </summary>
internal sealed class ScheduledCall : IEnumerator
{
    private readonly WaitForSeconds _wait = new(0f);
    private Action? _action;
    private int _step;

    public object? Current { get; private set; }

    public void Set(Action action, float delay)
    {
        _action = action;
        _wait.seconds = delay;
        _step = 0;
        Current = null;
    }

    public void Clear()
    {
        _action = null;
        _step = 2;
        Current = null;
    }

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                Current = _wait;
                return true;
            case 1:
                _step = 2;
                Current = null;
                var action = _action;
                _action = null;
                action?.Invoke();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException();
}
