using System.Runtime;
using System.Runtime.InteropServices;

namespace Kerbline.Engine.Raylib;

/// <summary>
/// Gives back what a scene change leaves behind: the old scene's objects, the garbage of building the new one,
/// and the native heap that image uploads grew. It runs once, on the first frame of a new scene, while the
/// loading screen still covers it; a player never meets that memory again.
/// </summary>
internal static partial class MemoryTrim
{
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    public static void AfterSceneChange()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its allocator keeps what it keeps.
        }
    }
}
