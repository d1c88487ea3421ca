using System.Buffers;
using System.Text.Json;
using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>
/// Writes the save on a thread of its own, so a coin picked up in a contact callback costs a snapshot and not
/// a disk flush. The caller's thread turns the save into JSON in a reused buffer; the writer thread always
/// writes the newest snapshot there is, atomically: a temporary file with a name no other write uses, flushed
/// to disk, renamed over the save, then the folder flushed so the rename survives a power cut. A failed write
/// is kept and tried again in the background until a newer snapshot replaces it or the write works.
/// </summary>
/// <remarks>
/// Three buffers change hands under one lock: the caller fills <c>_front</c> and swaps it with <c>_pending</c>;
/// the writer swaps <c>_pending</c> with <c>_writing</c> and writes that outside the lock. Nothing is allocated on
/// the caller's side once the buffers have grown to the size of a save.
/// </remarks>
public sealed class SaveWriter
{
    private static readonly TimeSpan FirstRetry = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan LastRetry = TimeSpan.FromSeconds(4);

    private readonly object _gate = new();
    private ArrayBufferWriter<byte> _front = new(8192), _pending = new(8192), _writing = new(8192);
    private Utf8JsonWriter? _json;
    private string _pendingFolder = "", _pendingFile = "", _writingFolder = "", _writingFile = "";
    private long _submitted, _taken, _written, _attempts, _failedAttempt;
    private bool _hasPending, _retrying, _hurry;
    private Thread? _thread;

    // Read by the game thread without the lock: a version that moves whenever the failure state changes.
    private volatile int _statusVersion;
    private volatile SaveFailure? _failure;

    /// <summary>Why the last write failed, or null while writes work.</summary>
    public SaveFailure? failure => _failure;

    /// <summary>Moves every time <see cref="failure"/> changes, so a poll each frame costs one comparison.</summary>
    public int statusVersion => _statusVersion;

    /// <summary>Takes a snapshot of <paramref name="save"/> now; the file follows on the writer thread.</summary>
    public void Submit(string folder, string file, SavedData save)
    {
        Snapshot(save);
        lock (_gate)
        {
            (_front, _pending) = (_pending, _front);
            _pendingFolder = folder;
            _pendingFile = file;
            _hasPending = true;
            _submitted++;
            Monitor.PulseAll(_gate);
        }
        if (_thread == null) StartThread();
    }

    /// <summary>
    /// Turns the save into JSON once without writing it, at load: the first snapshot compiles the serializer, and
    /// that belongs in the loading screen, not in the frame of the first coin.
    /// </summary>
    public void Warm(SavedData save) => Snapshot(save);

    private void Snapshot(SavedData save)
    {
        _front.ResetWrittenCount();
        if (_json == null) _json = new Utf8JsonWriter(_front, SaveJsonWriter.options);
        else _json.Reset(_front);
        SaveJsonWriter.Write(_json, save);
        _json.Flush();
    }

    /// <summary>
    /// Waits until every snapshot taken so far is on disk, or until a write tried after this call failed, or
    /// the timeout. A write waiting for its next try is tried at once. True when everything is written.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            var target = _submitted;
            var attemptsBefore = _attempts;
            _hurry = true;
            Monitor.PulseAll(_gate);
            while (_written < target)
            {
                if (_failedAttempt > attemptsBefore && !_hasPending) return false;
                var left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left));
            }
            return true;
        }
    }

    /// <summary>Lets the writes under way finish, then forgets a write still failing and its failure (a new process in tests).</summary>
    public void Reset()
    {
        Flush(TimeSpan.FromSeconds(1));
        lock (_gate)
        {
            _hasPending = false;
            _retrying = false;
            _written = _taken = _submitted;
            if (_failure != null)
            {
                _failure = null;
                _statusVersion++;
            }
        }
    }

    private void StartThread()
    {
        lock (_gate)
        {
            if (_thread != null) return;
            _thread = new Thread(Loop) { IsBackground = true, Name = "Kerbline save writer" };
            _thread.Start();
            // A background thread dies with the process: a quit by signal still waits for the write under way.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush(TimeSpan.FromSeconds(2));
        }
    }

    private void Loop()
    {
        var delay = FirstRetry;
        while (true)
        {
            long generation;
            string folder, file;
            lock (_gate)
            {
                while (!_hasPending && !_retrying) Monitor.Wait(_gate);
                if (_retrying && !_hasPending && !_hurry)
                {
                    // A failed write waits before its next try; a newer snapshot or a flush ends the wait.
                    Monitor.Wait(_gate, delay);
                    if (!_hasPending && !_hurry) delay = delay * 2 < LastRetry ? delay * 2 : LastRetry;
                }
                _hurry = false;
                if (_hasPending)
                {
                    (_pending, _writing) = (_writing, _pending);
                    (_writingFolder, _writingFile) = (_pendingFolder, _pendingFile);
                    _hasPending = false;
                    _taken = _submitted;
                }
                generation = _taken;
                folder = _writingFolder;
                file = _writingFile;
                _attempts++;
            }

            var problem = Write(folder, file, _writing.WrittenSpan);

            lock (_gate)
            {
                if (problem == null)
                {
                    _written = Math.Max(_written, generation);
                    _retrying = false;
                    delay = FirstRetry;
                }
                else
                {
                    _failedAttempt = _attempts;
                    _retrying = true;
                }
                Monitor.PulseAll(_gate);
            }
            Report(problem);
        }
    }

    private void Report(SaveFailure? problem)
    {
        var old = _failure;
        if (problem == null ? old == null : old != null && old.cause == problem.cause) return;
        _failure = problem;
        _statusVersion++;
    }

    /// <summary>One atomic replacement of the save; the reason it failed, or null.</summary>
    private static SaveFailure? Write(string folder, string file, ReadOnlySpan<byte> json)
    {
        var target = Path.Combine(folder, file);
        try
        {
            // Gone since the last write (deleted under the running game): made again, so the progress still lands.
            if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
            DurableFiles.Replace(target, json);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The message of most failures names the temporary file, which differs every time; the kind does not.
            return new SaveFailure($"{e.GetType().Name}:{e.HResult}", target, e.Message);
        }
    }
}
