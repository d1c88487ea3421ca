using System.Runtime;

namespace Kerbline.LoadTest;

/// <summary>
/// Keeps the load tool's own collector out of a measured span: a full collection first, then a region in which
/// the runtime collects nothing as long as the clients allocate less than it holds.
/// </summary>
internal static class QuietHeap
{
    private const long budgetBytes = 128L << 20;

    public static bool Begin()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        try
        {
            return GC.TryStartNoGCRegion(budgetBytes);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            Console.Error.WriteLine($"load tool: no collection-free span ({e.Message}); its collections are counted in the rows");
            return false;
        }
    }

    public static void End(bool began)
    {
        if (!began || GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The clients outgrew the region and the runtime collected after all: the row's count says so.
        }
    }
}
