namespace Outpost.Tests.Shared;

/// <summary>Measures what steady work allocates on the calling thread.</summary>
public static class Allocations
{
    /// <summary>
    /// The fewest bytes one of up to <paramref name="attempts"/> runs of <paramref name="work"/> allocated. Code the
    /// runtime has not optimised yet may still box in places, and it is optimised in the background when the runtime
    /// finds the time: so runs repeat, with a pause between them, until one allocates nothing, which work that
    /// allocates every time never does.
    /// </summary>
    public static long Fewest(Action work, int attempts = 12)
    {
        var fewest = long.MaxValue;
        for (var attempt = 0; attempt < attempts && fewest > 0; attempt++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            if (fewest > 0) Thread.Sleep(100);
        }
        return fewest;
    }
}
