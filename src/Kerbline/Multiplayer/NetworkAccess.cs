using System.Collections;
using Kerbline.Core;
using Kerbline.Engine;

namespace Kerbline.Multiplayer;

/// <summary>
/// Answers, a little later, whether the room server can be reached: one probe to <see cref="ip"/>, looked at
/// every <see cref="stepTime"/> seconds until the caller's deadline.
/// </summary>
public sealed class NetworkAccess : Component
{
    // A look may land a hair past the deadline by float steps; it still counts as in time.
    private const float slack = 1e-4f;

    public static NetworkAccess? instance { get; private set; }

    /// <summary>What is probed: the configured room server, "host:port". A setting; never an address outside the run's own choice.</summary>
    public static string ip = ServerAddress.localDefault.ToString();

    /// <summary>
    /// Starts a probe of an address, as the scene builder hands it over to match the run's service (the room
    /// server's echo, or a known answer); none answers nothing.
    /// </summary>
    public Func<string, IPingRequest>? pinger;

    public float stepTime = 0.1f;

    /// <summary>A cancelled probe's routine never reaches its finally block; its socket is closed after this long.</summary>
    public const float maxProbeLife = 5f;

    private readonly List<(IPingRequest request, float started)> _open = new();
    private readonly List<PingProbe> _probes = new();

    protected override void Awake()
    {
        if (!SurvivingSingleton.Claim(this, instance)) return;
        instance = this;
    }

    protected override void OnDestroy()
    {
        foreach (var (request, _) in _open) request.Dispose();
        _open.Clear();
        if (instance == this) instance = null;
    }

    public Routine TryPing(Action<bool> onPingDone, float maxWaitTime) => StartRoutine(PingRoutine(onPingDone, maxWaitTime));

    protected override void Update()
    {
        for (var i = _open.Count - 1; i >= 0; i--)
        {
            if (Time.unscaledTime - _open[i].started < maxProbeLife) continue;
            _open[i].request.Dispose();
            _open.RemoveAt(i);
        }
    }

    public void CancelTryPing(Routine? handle)
    {
        if (handle != null) StopRoutine(handle);
    }

    /// <summary>The probe itself, for a caller that runs it as a routine of its own on this object.</summary>
    public IEnumerator PingRoutine(Action<bool> onPingDone, float maxWaitTime) => new PingProbe(this).Begin(onPingDone, maxWaitTime);

    /// <summary>
    /// A probe nobody cancels (the connection keeper's, once a second): the same probe as <see cref="TryPing"/>,
    /// with its routine, its steps and its wait reused, so it makes no garbage of its own.
    /// </summary>
    public void Probe(Action<bool> onPingDone, float maxWaitTime)
    {
        PingProbe? probe = null;
        for (var i = 0; i < _probes.Count; i++)
        {
            if (_probes[i].isRunning) continue;
            probe = _probes[i];
            break;
        }
        if (probe == null) _probes.Add(probe = new PingProbe(this));
        probe.Begin(onPingDone, maxWaitTime);
        StartPooledRoutine(probe);
    }

    internal IPingRequest Open()
    {
        IPingRequest request;
        try { request = pinger?.Invoke(ip) ?? FixedPing.unreachable; }
        catch (Exception e)
        {
            Log.Warning($"Network access: the probe of {ip} could not start ({e.Message})");
            request = FixedPing.unreachable;
        }
        _open.Add((request, Time.unscaledTime));
        return request;
    }

    /// <summary>Tells the answer and returns true once there is one to tell (a reply, or the deadline passed).</summary>
    internal static bool Answer(IPingRequest request, float waited, float maxWaitTime, Action<bool> onPingDone)
    {
        var answered = request.answered;
        if (!answered && waited < maxWaitTime - slack) return false;
        onPingDone(answered && waited <= maxWaitTime + slack);
        return true;
    }

    internal void Close(IPingRequest request)
    {
        request.Dispose();
        for (var i = 0; i < _open.Count; i++)
        {
            if (!ReferenceEquals(_open[i].request, request)) continue;
            _open.RemoveAt(i);
            break;
        }
    }

    /// <summary>Back to a fresh run's settings.</summary>
    public static void ResetForNewProcess()
    {
        instance = null;
        ip = ServerAddress.localDefault.ToString();
    }
}
