namespace Kerbline.Engine.Tests.Platform;

/// <summary>Collects the warnings and errors logged while it is alive.</summary>
internal sealed class LogLines : IDisposable
{
    public List<string> warnings { get; } = new();

    public LogLines() => Log.lineWritten += OnLine;

    private void OnLine(LogLevel level, string line)
    {
        if (level < LogLevel.Warning) return;
        lock (warnings) warnings.Add(line);
    }

    public void Dispose() => Log.lineWritten -= OnLine;
}
