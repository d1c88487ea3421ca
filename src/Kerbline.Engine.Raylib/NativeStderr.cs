using System.Runtime.InteropServices;

namespace Kerbline.Engine.Raylib;

/// <summary>
/// Silences the process's native standard error for a moment. Probing for a sound card on a machine without
/// one makes ALSA print dozens of lines; we report the outcome in one line of our own instead.
/// </summary>
internal static partial class NativeStderr
{
    private const int stderrFd = 2;
    private const int writeOnly = 1;

    [LibraryImport("libc", EntryPoint = "dup", SetLastError = true)]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2", SetLastError = true)]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    /// <summary>Runs <paramref name="action"/> with native stderr sent to /dev/null (Linux only; elsewhere just runs it).</summary>
    public static void Quiet(Action action)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("KERBLINE_NATIVE_STDERR") == "1")
        {
            action();
            return;
        }
        int saved = -1, devNull = -1;
        try
        {
            Console.Error.Flush();
            saved = Dup(stderrFd);
            devNull = Open("/dev/null", writeOnly);
            if (saved >= 0 && devNull >= 0) Dup2(devNull, stderrFd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }
        try
        {
            action();
        }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, stderrFd);
                Close(saved);
            }
            if (devNull >= 0) Close(devNull);
        }
    }
}
