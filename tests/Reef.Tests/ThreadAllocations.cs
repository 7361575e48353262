namespace Reef.Tests;

/// <summary>
/// Reads the bytes this thread allocates so that a background collection cannot add to them. Such a collection, started
/// by any other thread, counts the unused rest of this thread's allocation buffer (up to some 8 KB) as allocated when
/// it takes the buffer back, so that code allocating nothing can read as thousands of bytes, once in a long while. A
/// blocking collection takes the buffer back first and leaves the thread none: until the code measured allocates
/// something itself, there is nothing to be counted behind its back, and what it does allocate is counted exactly.
/// </summary>
public static class ThreadAllocations
{
    /// <summary>This thread's allocated bytes so far, with its allocation buffer handed back first.</summary>
    public static long Start()
    {
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        return GC.GetAllocatedBytesForCurrentThread();
    }
}
