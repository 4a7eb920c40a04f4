using Outpost.Host.Physics;

namespace Outpost.Host.Tests.Physics;

public class HitOrderTests
{
    // Each hit carries its position in the query's order as its triangle index, so ties show whether that order held.
    [Theory]
    [InlineData(new float[] { 7, 2, 5 }, new[] { 1, 2, 0 })]
    [InlineData(new float[] { 3, 1, 3, 1, 3 }, new[] { 1, 3, 0, 2, 4 })]
    [InlineData(new float[] { 4, 4, 4 }, new[] { 0, 1, 2 })]
    [InlineData(new float[] { 0, 9, 0 }, new[] { 0, 2, 1 })]
    [InlineData(new float[] { 5 }, new[] { 0 })]
    [InlineData(new float[0], new int[0])]
    public void Hits_come_nearest_first_and_ties_keep_the_query_order(float[] distances, int[] expectedOrder)
    {
        var hits = new HitRecord[distances.Length];
        for (var i = 0; i < hits.Length; i++) hits[i] = new HitRecord { Distance = distances[i], TriangleIndex = i };

        HitOrder.SortByDistance(hits);

        Assert.Equal(expectedOrder, hits.Select(h => h.TriangleIndex));
    }
}
