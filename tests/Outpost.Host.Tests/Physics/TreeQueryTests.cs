/*
 * Compares TreeQuery.Overlapping with the physics library's own tree query on a living scene.
 * Random static boxes and moving balls fill the tree, and after each step both queries are given
 * the same boxes. Their results must agree entry by entry, order included. No step runs between
 * the two calls, so they see the tree in the same state.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Outpost.Host.Physics;

namespace Outpost.Host.Tests.Physics;

public class TreeQueryTests
{
    [Fact]
    public void A_box_query_finds_what_the_librarys_query_finds_in_the_same_order()
    {
        // Trigger notes follow the order of the query, so the walk must keep the library's order, not only its set.
        var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        // The fixed seed makes a failure repeatable. Scene and query boxes draw from this one
        // sequence, so an added or removed draw changes everything after it.
        var random = new Random(11);
        for (var i = 0; i < 300; i++)
            f.Box("static" + i, new Vector3(random.NextSingle() * 200 - 100, random.NextSingle() * 10, random.NextSingle() * 200 - 100), Vector3.One * (0.2f + random.NextSingle() * 3), trigger: i % 7 == 0);
        for (var i = 0; i < 60; i++)
        {
            var (_, body) = f.Ball("ball" + i, new Vector3(random.NextSingle() * 40 - 20, 0.5f + random.NextSingle() * 4, random.NextSingle() * 40 - 20));
            body.Velocity = new Vector3(random.NextSingle() * 6 - 3, 0, random.NextSingle() * 6 - 3);
        }
        var library = new List<IDynamicTreeProxy>();
        var walked = new List<IDynamicTreeProxy>();
        var tree = f.World.Jitter.DynamicTree;
        int queries = 0, found = 0;
        for (var step = 0; step < 150; step++)
        {
            // Bodies fall asleep on the way, so the tree holds moving, sleeping and static entries.
            f.Steps(1);
            for (var k = 0; k < 20; k++)
            {
                var centre = new JVector(random.NextSingle() * 120 - 60, random.NextSingle() * 8 - 1, random.NextSingle() * 120 - 60);
                // The half sizes are not negative, so the box's minimum never exceeds its maximum.
                var half = new JVector(random.NextSingle() * 12, random.NextSingle() * 4, random.NextSingle() * 12);
                var box = new JBoundingBox(centre - half, centre + half);
                library.Clear();
                walked.Clear();
                tree.Query(library, box);
                TreeQuery.Overlapping(tree, box, walked);
                // Comparing lists checks position by position, so the same entries in another
                // order fail.
                Assert.Equal(library, walked);
                queries++;
                found += library.Count;
            }
        }
        // Guards against an empty success: two queries that find nothing would also agree. Over
        // the 3000 queries there must be more than one hit on average.
        Assert.True(found > queries, $"{found} hits in {queries} queries: the boxes should meet the scene more");
    }
}
