using System.Diagnostics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Scenes;

namespace Kerbline.Desktop;

/// <summary>
/// A board run made into a ghost. The replay needs a headless game of its own, and the window's game cannot lend
/// it its engine, so the game runs itself once more: <c>--make-ghost FILE</c> replays the recording and writes its
/// ghost to FILE.ghost; exit 0 when made, 1 when the run does not replay to its claim, 2 for no recording.
/// </summary>
internal static class GhostMaking
{
    public const int made = 0, refused = 1;
    private static readonly TimeSpan limit = TimeSpan.FromSeconds(20);

    public static int Run(string path)
    {
        var run = RunInputsFile.Load(path, out var problem);
        if (run == null)
        {
            Log.Error($"--make-ghost {path}: not a run recording ({problem})");
            return StartupChecks.badInput;
        }
        var ghost = RunGhost.FromRun(run, out problem);
        if (ghost == null)
        {
            Log.Warning($"--make-ghost {path}: {problem}");
            return refused;
        }
        var file = path + ".ghost";
        try { File.WriteAllBytes(file, GhostFile.Encode(ghost)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"--make-ghost {path}: {e.Message}");
            return refused;
        }
        return made;
    }

    /// <summary>The ghost of <paramref name="recording"/>, made by a child game; null (logged) when it cannot be.</summary>
    public static async Task<GhostRecording?> MakeAsync(byte[] recording)
    {
        var file = Path.Combine(Path.GetTempPath(), "kerbline-ghost-" + Guid.NewGuid().ToString("N") + ".krun");
        try
        {
            await File.WriteAllBytesAsync(file, recording).ConfigureAwait(false);
            var self = Environment.ProcessPath ?? "";
            var start = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // Started through the dotnet host, the game is its entry assembly, named first.
            if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
                start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kerbline.Desktop.dll"));
            start.ArgumentList.Add("--make-ghost");
            start.ArgumentList.Add(file);
            using var child = Process.Start(start);
            if (child == null) return null;
            _ = child.StandardOutput.ReadToEndAsync();
            _ = child.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(limit);
            try { await child.WaitForExitAsync(timeout.Token).ConfigureAwait(false); }
            catch (OperationCanceledException)
            {
                child.Kill(entireProcessTree: true);
                Log.Warning("The ghost of a board run took too long to make");
                return null;
            }
            if (child.ExitCode != made)
            {
                Log.Warning($"The ghost of a board run was not made (exit {child.ExitCode})");
                return null;
            }
            var ghost = GhostFile.Decode(await File.ReadAllBytesAsync(file + ".ghost").ConfigureAwait(false), out var problem);
            if (ghost == null) Log.Warning($"The ghost of a board run does not read back ({problem})");
            return ghost;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            Log.Warning($"The ghost of a board run could not be made: {e.Message}");
            return null;
        }
        finally
        {
            foreach (var f in new[] { file, file + ".ghost" })
            {
                try { File.Delete(f); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }
}
