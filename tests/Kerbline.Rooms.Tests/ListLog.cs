using Microsoft.Extensions.Logging;

namespace Kerbline.Rooms.Tests;

/// <summary>Writes down every line the hub logs, to check what a log line says and what it never says.</summary>
internal sealed class ListLog : ILogger
{
    public readonly List<(LogLevel level, string text)> lines = new();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        lines.Add((logLevel, formatter(state, exception)));
}
