/*
 * Forwards Microsoft.Extensions.Logging entries at Information or above to the engine's static
 * log, each formatted to one prefixed string and routed by its level.
 */
using Microsoft.Extensions.Logging;
using EngineLog = Kerbline.Engine.Log;

namespace Kerbline.Multiplayer;

/// <summary>The room codec's log lines in the game's own log.</summary>
public sealed class EngineLogger : ILogger
{
    public static readonly EngineLogger instance = new();

    /// <summary>
    /// Scopes add nothing to the lines; a using statement accepts the null.
    /// </summary>
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        // Callers may log without asking IsEnabled first, so Trace and Debug are dropped here,
        // before the formatter runs.
        if (!IsEnabled(logLevel)) return;
        var line = "Rooms: " + formatter(state, exception);
        // Critical ranks above Error, so it is written as an error too.
        if (logLevel >= LogLevel.Error) EngineLog.Error(line);
        else if (logLevel == LogLevel.Warning) EngineLog.Warning(line);
        else EngineLog.Info(line);
    }
}
