namespace Kerbline.Engine;

/// <summary>Something a routine can yield to pause until it is satisfied.</summary>
public abstract class RoutineWait
{
    /// <summary>Called once when the routine yields this wait.</summary>
    internal virtual void Begin() { }
    /// <summary>Polled at the routine point of each frame.</summary>
    internal abstract bool Done();
}

/// <summary>Waits game seconds (scaled by <see cref="Time.timeScale"/>).</summary>
public sealed class WaitForSeconds : RoutineWait
{
    private float _until;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
    /// <summary>Read each time a routine yields this wait, so one wait can be reused with another length.</summary>
    public float seconds { get; set; }
    internal override void Begin() => _until = Time.time + seconds;
    internal override bool Done() => Time.time >= _until - 1e-5f;
}

/// <summary>Waits real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : RoutineWait
{
    private readonly float _seconds;
    private float _until;
    public WaitForSecondsRealtime(float seconds) => _seconds = seconds;
    internal override void Begin() => _until = Time.unscaledTime + _seconds;
    internal override bool Done() => Time.unscaledTime >= _until - 1e-5f;
}

public sealed class WaitUntil : RoutineWait
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    internal override bool Done() => _condition();
}

public sealed class WaitWhile : RoutineWait
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition;
    internal override bool Done() => !_condition();
}

/// <summary>Resumes after the frame is drawn.</summary>
public sealed class WaitForEndOfFrame : RoutineWait
{
    public static readonly WaitForEndOfFrame instance = new();
    internal override bool Done() => true;
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate : RoutineWait
{
    public static readonly WaitForFixedUpdate instance = new();
    internal override bool Done() => true;
}
