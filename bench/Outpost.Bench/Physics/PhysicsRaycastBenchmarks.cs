/*
 * Casts one ray for each origin and direction of a shared BoxField, up to length 1000, through
 * Jitter2's tree and through the host. Setup must run first, as it builds the field. Each
 * benchmark returns the sum of its hit distances, which keeps the casts from being optimised away;
 * a miss adds nothing.
 */
using BenchmarkDotNet.Attributes;
using Jitter2.Collision;
using Outpost.Host.Physics;

namespace Outpost.Bench.Physics;

/// <summary>The host's nearest ray cast (layer mask, trigger treatment, hit record) against Jitter2's own, in one scene.</summary>
[MemoryDiagnoser]
public class PhysicsRaycastBenchmarks
{
    private BoxField _field = null!;

    [GlobalSetup]
    public void Setup() => _field = new BoxField();

    [Benchmark(Baseline = true, OperationsPerInvoke = BoxField.Queries)]
    public float RawJitter2()
    {
        var tree = _field.World.Jitter.DynamicTree;
        var sum = 0f;
        for (var i = 0; i < BoxField.Queries; i++)
        {
            // The null arguments leave out both filters, so this side pays for no filter
            // callbacks. Lambda counts in lengths of the direction vector, so it equals a distance
            // only for unit directions.
            if (tree.RayCast(_field.Origins[i].ToJ(), _field.Directions[i].ToJ(), 1000f, null, null, out IDynamicTreeProxy? _, out _, out var lambda))
                sum += lambda;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = BoxField.Queries)]
    public float HostRaycast()
    {
        var world = _field.World;
        var sum = 0f;
        for (var i = 0; i < BoxField.Queries; i++)
        {
            if (world.Raycast(_field.Origins[i], _field.Directions[i], out var hit, 1000f, -5, TriggerInteraction.useGlobal))
                sum += hit.Distance;
        }
        return sum;
    }
}
