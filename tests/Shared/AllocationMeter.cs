namespace Bowline.Tests;

/// <summary>
/// Counts what a piece of per-frame work allocates on this thread, so that the runtime's own work
/// cannot be taken for the game's: the work runs in several measured batches and the least any
/// batch allocated is the figure. Garbage the work itself makes shows in every batch; a method
/// moved up a compilation tier or a type loaded under a busy machine lands in one of them.
/// </summary>
internal static class AllocationMeter
{
    public const int Batches = 5;

    /// <summary>The fewest bytes any of <paramref name="batches"/> runs of <paramref name="batch"/> allocated.</summary>
    public static long LeastPerBatch(Action batch, int batches = Batches)
    {
        long least = long.MaxValue;
        for (int i = 0; i < batches; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            batch();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
