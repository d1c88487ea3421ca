using System.Runtime.InteropServices;

namespace Kerbline.Engine;

/// <summary>
/// The two things .NET's file API cannot do that safe saving needs: flush a folder, so a rename that replaced a
/// file survives a power cut, and tell a regular file from a pipe or a device without opening it (opening a
/// named pipe waits for a writer for good). Both are plain C library calls on Linux and macOS; elsewhere the
/// folder flush is left to the file system and every existing path counts as a file.
/// </summary>
public static partial class DurableFiles
{
    public const string temporarySuffix = ".tmp";
    private static int _sequence;

    private const int StatxType = 0x1, AtFdCwd = -100, TypeMask = 0xF000, Regular = 0x8000, Directory = 0x4000;

    /// <summary>
    /// Replaces <paramref name="target"/> with <paramref name="bytes"/> so that a crash at any moment leaves either
    /// the old file or the new one whole: a temporary file with a name no other write uses (process and count), flushed
    /// to disk, renamed over the target, then the folder flushed. A pipe or device at the target is refused, never
    /// replaced. Failures are raised; the temporary file does not outlive them.
    /// </summary>
    public static void Replace(string target, ReadOnlySpan<byte> bytes)
    {
        if (IsSpecial(target)) throw new IOException($"{target} is a pipe or a device, not a file");
        var folder = Path.GetDirectoryName(target)!;
        var temp = $"{target}.{Environment.ProcessId}-{Interlocked.Increment(ref _sequence)}{temporarySuffix}";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 0, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        FlushFolder(folder);
    }

    /// <summary>
    /// Removes the temporary files that writes of <paramref name="target"/> left when their process was killed.
    /// Only for the owner of the folder: another process's write in progress would lose its file.
    /// </summary>
    public static int RemoveLeftovers(string target)
    {
        var folder = Path.GetDirectoryName(target)!;
        var removed = 0;
        try
        {
            if (!System.IO.Directory.Exists(folder)) return 0;
            foreach (var f in System.IO.Directory.EnumerateFiles(folder, Path.GetFileName(target) + ".*" + temporarySuffix))
            {
                TryDelete(f);
                removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    /// <summary>Flushes the folder's entries to disk; quietly does nothing where the system cannot.</summary>
    public static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            var fd = Native.open(folder, 0);
            if (fd < 0) return;
            Native.fsync(fd);
            Native.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>
    /// The bytes after a UTF-8 byte-order mark, or all of them: editors on some systems write one at the start
    /// of a text file, and the JSON reader takes it for a stray character.
    /// </summary>
    public static ReadOnlyMemory<byte> WithoutByteOrderMark(ReadOnlyMemory<byte> bytes) =>
        bytes.Span.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;

    /// <summary>True when something other than a regular file or a folder is at <paramref name="path"/>: a pipe, a device, a socket.</summary>
    public static bool IsSpecial(string path)
    {
        var mode = FileType(path);
        return mode != 0 && mode != Regular && mode != Directory;
    }

    /// <summary>Deletes a file if it is there; a failure is not worth more than trying.</summary>
    public static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // The S_IFMT bits of the path (links followed), or 0 when they cannot be read or the path is missing.
    private static unsafe int FileType(string path)
    {
        try
        {
            var buffer = stackalloc byte[512];
            if (OperatingSystem.IsLinux())
            {
                // statx's layout is the kernel's own, the same on every architecture: the mode is 16 bits at 28.
                if (Native.statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return 0;
                return *(ushort*)(buffer + 28) & TypeMask;
            }
            if (OperatingSystem.IsMacOS())
            {
                var result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? Native.stat64(path, buffer) : Native.stat(path, buffer);
                if (result != 0) return 0;
                return *(ushort*)(buffer + 4) & TypeMask;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return 0;
    }

    private static unsafe partial class Native
    {
        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int open(string path, int flags);

        [LibraryImport("libc")]
        internal static partial int fsync(int fd);

        [LibraryImport("libc")]
        internal static partial int close(int fd);

        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);

        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int stat(string path, byte* buffer);

        [LibraryImport("libc", EntryPoint = "stat$INODE64", StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int stat64(string path, byte* buffer);
    }
}
