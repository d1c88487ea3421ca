namespace Kerbline.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// Diagnostic lines to the console and, once <see cref="OpenFile"/> ran, to a log file.
/// The game never shows these to the player; failures the player should see are toasts.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    public static LogLevel minimumLevel { get; set; } = LogLevel.Info;
    public static bool toConsole { get; set; } = true;
    public static string? filePath { get; private set; }
    /// <summary>Every line also goes here (tests read what was logged).</summary>
    public static event Action<LogLevel, string>? lineWritten;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) =>
        Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        lineWritten?.Invoke(level, message);
        if (level < minimumLevel) return;
        var line = $"{DateTime.UtcNow:HH:mm:ss.fff} {Tag(level)} {message}";
        lock (Gate)
        {
            if (toConsole)
            {
                // A console on a full disk or a closed pipe is no reason to stop the game: the log file still has it.
                try
                {
                    if (level >= LogLevel.Warning) Console.Error.WriteLine(line);
                    else Console.WriteLine(line);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { toConsole = false; }
            }
            try { _file?.WriteLine(line); }
            catch (IOException) { _file = null; }
        }
    }

    private static string Tag(LogLevel l) => l switch
    {
        LogLevel.Debug => "dbg",
        LogLevel.Info => "inf",
        LogLevel.Warning => "WRN",
        _ => "ERR",
    };

    /// <summary>Appends to a log file as well (kept short: the last run's file is replaced).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file?.Dispose();
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                filePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                try { Console.Error.WriteLine($"Log file {path} cannot be opened: {e.Message}"); }
                catch (Exception console) when (console is IOException or UnauthorizedAccessException) { toConsole = false; }
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
