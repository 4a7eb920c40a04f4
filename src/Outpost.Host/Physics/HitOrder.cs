namespace Outpost.Host.Physics;

/// <summary>Ordering of hit lists, for callers that walk the results of an all-hits query nearest first.</summary>
public static class HitOrder
{
    /// <summary>
    /// Sorts <paramref name="hits"/> by <see cref="HitRecord.Distance"/>, ascending, in place. The sort is stable:
    /// hits at equal distances keep the order in which the query returned them. It allocates nothing.
    /// </summary>
    public static void SortByDistance(Span<HitRecord> hits)
    {
        // Insertion sort: stable without a key array, and hit lists are short (one entry per collider met).
        for (var i = 1; i < hits.Length; i++)
        {
            var hit = hits[i];
            var j = i - 1;
            while (j >= 0 && hits[j].Distance > hit.Distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = hit;
        }
    }
}
