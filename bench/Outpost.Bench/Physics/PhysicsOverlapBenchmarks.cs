/*
 * Counts the shapes that a sphere of radius 3 overlaps at each centre of one BoxField, once
 * through Jitter2's tree and narrow phase and once through the host's query. Setup builds the
 * field that both benchmarks share. Each returns its summed hit count so that the work can't be
 * optimised away, and OperationsPerInvoke divides the time down to a single query.
 */
using BenchmarkDotNet.Attributes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Outpost.Host.Physics;

namespace Outpost.Bench.Physics;

/// <summary>
/// The host's exact sphere overlap into a caller's buffer against the same work done on Jitter2 directly:
/// bounding-box candidates from the tree, then an exact test of each.
/// </summary>
[MemoryDiagnoser]
public class PhysicsOverlapBenchmarks
{
    private const float Radius = 3f;
    private BoxField _field = null!;
    /// <summary>
    /// Both result buffers hold 64 entries and are reused by every query, so results need no new
    /// array while measuring.
    /// </summary>
    private readonly Collider[] _colliders = new Collider[64];
    private readonly RigidBodyShape[] _shapes = new RigidBodyShape[64];
    private readonly List<IDynamicTreeProxy> _candidates = new();

    [GlobalSetup]
    public void Setup() => _field = new BoxField();

    [Benchmark(Baseline = true, OperationsPerInvoke = BoxField.Queries)]
    public int RawJitter2()
    {
        var tree = _field.World.Jitter.DynamicTree;
        var sphere = new SupportPrimitives.Sphere(Radius);
        var identity = JQuaternion.Identity;
        var total = 0;
        for (var q = 0; q < BoxField.Queries; q++)
        {
            var c = _field.Centers[q].ToJ();
            // The box spans the centre plus and minus 3 on each axis: a centre at x = 10 gives 7
            // to 13. Its corners reach outside the sphere, hence the exact test below.
            var box = new JBoundingBox(c - new JVector(Radius), c + new JVector(Radius));
            // Without this, candidates of earlier centres would stay in the list and be counted
            // again.
            _candidates.Clear();
            tree.Query(_candidates, box);
            var n = 0;
            for (var i = 0; i < _candidates.Count && n < _shapes.Length; i++)
            {
                if (_candidates[i] is not RigidBodyShape shape) continue;
                var body = shape.RigidBody;
                var bq = body.Orientation;
                var bp = body.Position;
                if (NarrowPhase.Overlap(sphere, shape, identity, bq, c, bp)) _shapes[n++] = shape;
            }
            total += n;
        }
        return total;
    }

    [Benchmark(OperationsPerInvoke = BoxField.Queries)]
    public int HostOverlapSphere()
    {
        var world = _field.World;
        var total = 0;
        for (var q = 0; q < BoxField.Queries; q++)
            total += world.OverlapSphere(_field.Centers[q], Radius, _colliders.AsSpan(), -5, TriggerInteraction.useGlobal);
        return total;
    }
}
