using System.Diagnostics;
using System.Globalization;

namespace Kerbline.RoomServer.Board;

/// <summary>What the verifier made of a submitted run.</summary>
public sealed record Verdict(bool accepted, string reason, float distance = 0f, int coins = 0);

/// <summary>How submitted runs are checked: the headless game as a child process, with its limits.</summary>
public sealed record RunVerifierOptions
{
    /// <summary>The game's executable; it is run as <c>COMMAND [ARGS…] --verify FILE --day DAY</c>.</summary>
    public string command { get; init; } = "Kerbline.Desktop";
    public IReadOnlyList<string> arguments { get; init; } = [];
    /// <summary>A replay that runs longer is killed and the run refused (a 60 s run replays in well under 0.1 s).</summary>
    public TimeSpan timeLimit { get; init; } = TimeSpan.FromSeconds(5);
    /// <summary>A replay whose memory grows past this is killed and the run refused.</summary>
    public long memoryLimitBytes { get; init; } = 256L * 1024 * 1024;
    /// <summary>Replays at once; the others wait their turn.</summary>
    public int atOnce { get; init; } = 2;
    /// <summary>Runs waiting beyond those; one more is refused as busy rather than queued without end.</summary>
    public int queueLimit { get; init; } = 64;
    /// <summary>A recording larger than this is refused unread (the game's own cap on a recording).</summary>
    public int maxRecordingBytes { get; init; } = 8 * 1024 * 1024;
}

/// <summary>
/// Replays submitted runs in the headless game (<c>--verify FILE --day DAY</c>), a few at once and queued beyond
/// that, each in a process of its own with a time and a memory limit, and accepts a run only when the game says
/// its replay gives exactly what it claims on that day's road. The game's exit code is the answer: 0 holds,
/// 1 does not, 2 is no recording; its output line gives the distance and coins it made.
/// </summary>
public sealed class RunVerifier(RunVerifierOptions options) : IDisposable
{
    private readonly SemaphoreSlim _slots = new(Math.Max(1, options.atOnce), Math.Max(1, options.atOnce));
    private int _waiting;

    /// <summary>Runs refused and accepted since the start, for the operator.</summary>
    public int refused => _refused;
    public int accepted => _accepted;
    private int _refused, _accepted;

    public async Task<Verdict> VerifyAsync(byte[] recording, string day, CancellationToken cancel = default)
    {
        if (recording.Length == 0 || recording.Length > options.maxRecordingBytes) return Refuse("the recording is empty or too large");
        if (Interlocked.Increment(ref _waiting) > options.queueLimit + Math.Max(1, options.atOnce))
        {
            Interlocked.Decrement(ref _waiting);
            return Refuse("the verifier is busy");
        }
        try
        {
            await _slots.WaitAsync(cancel).ConfigureAwait(false);
            try { return Count(await RunOne(recording, day, cancel).ConfigureAwait(false)); }
            finally { _slots.Release(); }
        }
        finally { Interlocked.Decrement(ref _waiting); }
    }

    private Verdict Refuse(string reason)
    {
        Interlocked.Increment(ref _refused);
        return new Verdict(false, reason);
    }

    private Verdict Count(Verdict v)
    {
        if (v.accepted) Interlocked.Increment(ref _accepted);
        else Interlocked.Increment(ref _refused);
        return v;
    }

    private async Task<Verdict> RunOne(byte[] recording, string day, CancellationToken cancel)
    {
        var file = Path.Combine(Path.GetTempPath(), "kerbline-submitted-" + Guid.NewGuid().ToString("N") + ".krun");
        try
        {
            await File.WriteAllBytesAsync(file, recording, cancel).ConfigureAwait(false);
            var start = new ProcessStartInfo(options.command)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            };
            foreach (var a in options.arguments) start.ArgumentList.Add(a);
            start.ArgumentList.Add("--verify");
            start.ArgumentList.Add(file);
            start.ArgumentList.Add("--day");
            start.ArgumentList.Add(day);
            using var process = Process.Start(start);
            if (process == null) return new Verdict(false, "the verifier did not start");
            process.StandardInput.Close();
            var output = process.StandardOutput.ReadToEndAsync(cancel);
            _ = process.StandardError.ReadToEndAsync(cancel);
            var clock = Stopwatch.StartNew();
            while (!process.HasExited)
            {
                if (clock.Elapsed > options.timeLimit) return Kill(process, $"the replay ran past {options.timeLimit.TotalSeconds:0.#} s");
                if (MemoryOf(process) > options.memoryLimitBytes) return Kill(process, $"the replay took more than {options.memoryLimitBytes / (1024 * 1024)} MiB");
                await Task.Delay(10, cancel).ConfigureAwait(false);
            }
            var text = await output.ConfigureAwait(false);
            return process.ExitCode switch
            {
                0 => Parse(text),
                1 => new Verdict(false, "the replay does not give the claim: " + text.Trim()),
                2 => new Verdict(false, "not a run recording"),
                var code => new Verdict(false, $"the verifier failed (exit code {code})"),
            };
        }
        catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return new Verdict(false, "the verifier could not run: " + e.Message);
        }
        finally
        {
            try { File.Delete(file); }
            catch (IOException) { }
        }
    }

    // The process may end between any two looks at it: an ended one uses nothing.
    private static long MemoryOf(Process process)
    {
        try
        {
            process.Refresh();
            return process.HasExited ? 0 : process.WorkingSet64;
        }
        catch (InvalidOperationException)
        {
            return 0;
        }
    }

    private static Verdict Kill(Process process, string reason)
    {
        try { process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        return new Verdict(false, reason);
    }

    // "distance 905.56116 coins 138 steps 2936 (matches …)"
    private static Verdict Parse(string text)
    {
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var d = Array.IndexOf(words, "distance");
        var c = Array.IndexOf(words, "coins");
        if (d < 0 || c < 0 || d + 1 >= words.Length || c + 1 >= words.Length
            || !float.TryParse(words[d + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var distance)
            || !int.TryParse(words[c + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var coins))
            return new Verdict(false, "the verifier said nothing readable");
        return new Verdict(true, "", distance, coins);
    }

    public void Dispose() => _slots.Dispose();
}
