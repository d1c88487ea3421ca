namespace Kerbline.Engine;

/// <summary>
/// One game per data folder. The owner holds a lock file open for the life of its process (the system lets go
/// of it when the process ends, however it ends); a second game that finds the folder taken plays on a profile
/// folder of its own beside it, <c>profiles/2</c>, <c>profiles/3</c>, …, with its own save, preferences and log,
/// so two windows on one machine are two players and neither writes over the other.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string lockFileName = "kerbline.lock";
    public const string profilesFolder = "profiles";
    /// <summary>Profiles tried before giving up: more games than anyone runs on one machine.</summary>
    public const int maxProfile = 64;

    private FileStream? _stream;

    /// <summary>The folder this process owns: the one asked for, or a profile folder inside it.</summary>
    public string folder { get; }

    /// <summary>1 for the folder asked for, else the number of the profile folder.</summary>
    public int profile { get; }

    /// <summary>
    /// False when the folder takes no files at all (read-only): nobody can write over anybody there, so the game
    /// plays on it without the lock, and its saves fail, and say so, one by one.
    /// </summary>
    public bool isLocked => _stream != null;

    private DataFolderLock(string folder, int profile, FileStream? stream)
    {
        this.folder = folder;
        this.profile = profile;
        _stream = stream;
    }

    /// <summary>
    /// Takes <paramref name="root"/>, or the first profile folder in it that no running game holds. Raises
    /// <see cref="IOException"/> with a message for the player when the folder cannot be made or used at all.
    /// </summary>
    public static DataFolderLock Claim(string root)
    {
        root = Path.GetFullPath(root);
        if (File.Exists(root)) throw new IOException($"{root} is a file, not a folder");
        Exception? last = null;
        for (var n = 1; n <= maxProfile; n++)
        {
            var folder = n == 1 ? root : Path.Combine(root, profilesFolder, n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            try
            {
                Directory.CreateDirectory(folder);
                var stream = TryLock(Path.Combine(folder, lockFileName));
                if (stream != null) return new DataFolderLock(folder, n, stream);
            }
            catch (Exception e) when (n == 1 && Directory.Exists(root) && (e is UnauthorizedAccessException || IsReadOnlyDisk(e)))
            {
                // Denied by its rights or on a disk mounted read-only: the same folder to the player, played on.
                return new DataFolderLock(root, 1, null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The folder asked for must work; a broken profile folder only moves us on to the next.
                if (n == 1) throw new IOException($"{root} cannot be used: {e.Message}", e);
                last = e;
            }
        }
        throw new IOException($"{root}: every profile folder up to {maxProfile} is in use or broken ({last?.Message ?? "in use"})");
    }

    // Null when another process holds the lock. FileShare.None is an exclusive lock on the open file on every
    // system .NET runs on (flock on Linux and macOS), released by the system when its process dies.
    private static FileStream? TryLock(string path)
    {
        FileStream stream;
        try { stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None); }
        catch (IOException e) when (e is not (DirectoryNotFoundException or PathTooLongException) && !IsReadOnlyDisk(e) && File.Exists(path))
        {
            return null;
        }
        // Who holds it, for a person looking at the folder; nobody reads it back.
        stream.SetLength(0);
        var text = System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n");
        stream.Write(text);
        stream.Flush();
        return stream;
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }

    // EROFS, the same number on Linux and macOS; .NET gives the system's error number as the HResult there.
    private const int readOnlyFileSystem = 30;

    private static bool IsReadOnlyDisk(Exception e) => e is IOException && !OperatingSystem.IsWindows() && e.HResult == readOnlyFileSystem;
}
