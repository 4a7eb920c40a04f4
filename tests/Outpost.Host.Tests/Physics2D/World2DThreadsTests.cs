/*
 * Shows that separate scenes can step their 2D worlds on different threads without influencing one
 * another. Tumble builds a scene of its own and returns every body's position after every step;
 * one run alone serves as the reference for six runs made at once. Positions are compared exactly,
 * since shared state in the library could cause tiny deviations.
 */
using System.Numerics;
using Outpost.Host.Physics2D;

namespace Outpost.Host.Tests.Physics2D;

public class World2DThreadsTests
{
    // Crates and balls tumbling down an edge chain: contacts with chains are the ones the library works out in a
    // scratch shape of its own.
    private static List<Vector2> Tumble(int steps)
    {
        var f = new Physics2DFixture();
        var slope = f.Place<EdgeCollider2D>("slope", Vector2.Zero);
        slope.Points = [new(-6, 4), new(-2, 1.5f), new(2, 0.5f), new(6, 0), new(9, 1)];
        var bodies = new List<Rigidbody2D>();
        for (var i = 0; i < 6; i++)
            bodies.Add(i % 2 == 0 ? f.Crate($"crate{i}", new Vector2(-5.5f + i, 5 + i * 0.7f), 0.5f, i * 10) : f.Ball($"ball{i}", new Vector2(-5.5f + i, 5 + i * 0.7f), 0.3f));
        var poses = new List<Vector2>(steps * bodies.Count);
        for (var s = 0; s < steps; s++)
        {
            f.Steps(1);
            foreach (var b in bodies) poses.Add(b.Position);
        }
        return poses;
    }

    [Fact]
    public void Scenes_stepping_their_2D_worlds_on_several_threads_at_once_move_exactly_as_one_alone()
    {
        var alone = Tumble(400);

        var together = new List<Vector2>[6];
        // Holds the threads until all six are ready, so that their runs overlap.
        using var start = new Barrier(together.Length);
        var threads = Enumerable.Range(0, together.Length).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            // Each thread writes its own slot, and the slots are read after Join, so no lock is
            // needed.
            together[i] = Tumble(400);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        for (var i = 0; i < together.Length; i++)
        {
            var run = together[i];
            // Positions are stored step by step, six bodies at a time: index 13 is body 1 after
            // step 3. The result is -1 when nothing differs.
            var at = Enumerable.Range(0, alone.Count).FirstOrDefault(n => run[n] != alone[n], -1);
            Assert.True(at < 0, at < 0 ? "" : $"scene {i}: body {at % 6} after step {at / 6 + 1} is at {run[at]}, alone at {alone[at]}");
        }
    }
}
