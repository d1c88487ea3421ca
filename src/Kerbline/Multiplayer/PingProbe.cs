using System.Collections;
using Kerbline.Engine;

namespace Kerbline.Multiplayer;

/// <summary>
/// One reachability probe as a routine body, the only one there is: it looks at once, then every step until an
/// answer or the deadline, and is free again for the next probe once it has answered.
/// A probe stopped with its object never answers and is never used again, as a stopped routine never resumes.
/// </summary>
internal sealed class PingProbe : IEnumerator
{
    private readonly NetworkAccess _owner;
    private readonly WaitForSeconds _step = new(0f);
    private Action<bool>? _onPingDone;
    private IPingRequest? _request;
    private float _maxWaitTime;
    private float _waited;

    public PingProbe(NetworkAccess owner) => _owner = owner;

    public bool isRunning { get; private set; }

    public object? Current { get; private set; }

    public PingProbe Begin(Action<bool> onPingDone, float maxWaitTime)
    {
        _onPingDone = onPingDone;
        _maxWaitTime = maxWaitTime;
        _waited = 0f;
        _request = null;
        Current = null;
        isRunning = true;
        return this;
    }

    public bool MoveNext()
    {
        if (!isRunning || _onPingDone == null) return false;
        _request ??= _owner.Open();
        bool done;
        try { done = NetworkAccess.Answer(_request, _waited, _maxWaitTime, _onPingDone); }
        catch
        {
            Finish();
            throw;
        }
        if (done)
        {
            Finish();
            return false;
        }
        _waited += _owner.stepTime;
        _step.seconds = _owner.stepTime;
        Current = _step;
        return true;
    }

    private void Finish()
    {
        if (_request != null) _owner.Close(_request);
        _request = null;
        _onPingDone = null;
        Current = null;
        isRunning = false;
    }

    public void Reset() => throw new NotSupportedException();
}
