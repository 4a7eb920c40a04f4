using System.Numerics;
using BenchmarkDotNet.Attributes;
using Outpost.Game;
using Outpost.Host.Content;
using Outpost.Host.Navigation;
using Outpost.Host.Scene;

namespace Outpost.Bench.Navigation;

/// <summary>
/// Path planning on the default level: a navigation surface over the whole ground (every static collider, about
/// 140 × 140 m in cells of a quarter metre), a path from one corner of the ground to the other round the stations,
/// and one across the physics courtyard on its own surface. Planning allocates nothing once warmed up. Building the
/// courtyard's surface (30 × 30 m, as the level does when it starts) is shown beside them.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private NavMeshAgent _walker = null!;
    private NavMeshAgent _dummy = null!;
    private Vector3 _far;
    private Vector3 _yardGoal;
    private NavMeshSurface _yard = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameRegistry.Register();
        var root = ContentFolder.Find();
        var scene = new SceneLoader().LoadFile(Path.Combine(root, "scenes", "outpost.scene.json"), root);
        var level = scene.CreateObject("Whole Level");
        level.AddComponent(new NavMeshSurface { CellSize = 0.25f });
        var walker = scene.CreateObject("Walker");
        walker.Transform.Position = new Vector3(-66, 0, -66);
        _walker = walker.AddComponent<NavMeshAgent>();
        _far = new Vector3(66, 0, 66);
        _dummy = scene.Find("Level/PhysicsYard/Dummy A")!.GetComponent<NavMeshAgent>()!;
        _yard = scene.Find("Level/PhysicsYard/Navigation")!.GetComponent<NavMeshSurface>()!;
        scene.Frame(1f / 60f);
        _yardGoal = scene.Find("Level/PhysicsYard/Route/A2")!.Transform.Position;
        _dummy.Warp(scene.Find("Level/PhysicsYard/Route/A1")!.Transform.Position);
        if (!_walker.IsOnNavMesh || !_walker.SetDestination(_far)) throw new InvalidOperationException("no path across the level");
        if (!_dummy.SetDestination(_yardGoal)) throw new InvalidOperationException("no path across the courtyard");
    }

    [Benchmark(Baseline = true)]
    public bool PathAcrossTheCourtyard() => _dummy.SetDestination(_yardGoal);

    [Benchmark]
    public bool PathAcrossTheLevel() => _walker.SetDestination(_far);

    [Benchmark]
    public int BuildTheCourtyardSurface()
    {
        _yard.Build();
        return _yard.NodeCount;
    }
}
