/// <summary>
/// Runs frames and counts the bytes they allocate on this thread. KERBLINE_ALLOC_TRACE prints every frame that
/// allocates; KERBLINE_ALLOC_TYPES names the types allocated (see <see cref="AllocationSampler"/>).
/// </summary>
internal static class AllocationCount
{
    public static long Run(int frames, Action<int> frame)
    {
        var trace = Environment.GetEnvironmentVariable("KERBLINE_ALLOC_TRACE") != null;
        using var sampler = AllocationSampler.StartIfAsked();
        sampler?.Begin();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var last = before;
        for (var i = 0; i < frames; i++)
        {
            frame(i);
            if (!trace) continue;
            var now = GC.GetAllocatedBytesForCurrentThread();
            if (now != last) Console.WriteLine($"frame {i}: +{now - last}");
            // Read again: the line just written allocated too, and is not the frame's.
            last = GC.GetAllocatedBytesForCurrentThread();
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        sampler?.Print();
        return bytes;
    }
}
