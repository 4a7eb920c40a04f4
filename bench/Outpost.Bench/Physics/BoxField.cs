/*
 * Lays out a repeatable field of boxes with queries to run against it, shared by several
 * benchmarks. The constructor places the boxes, brings the physics world up to date and then draws
 * the queries from the same random sequence. RawTwin replays the recorded poses into a separate
 * world, so that host and library can be compared over equal geometry.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Bench.Physics;

/// <summary>1,000 static boxes of mixed sizes on a 10 × 10 × 10 grid, and 64 rays and spheres aimed into it.</summary>
internal sealed class BoxField
{
    public const int Queries = 64;
    public readonly Scene Scene = new();
    public readonly PhysicsWorld World;
    public readonly Vector3[] Origins = new Vector3[Queries];
    public readonly Vector3[] Directions = new Vector3[Queries];
    public readonly Vector3[] Centers = new Vector3[Queries];

    private readonly List<(Vector3 Position, Quaternion Rotation, float Size)> _boxes = new();

    public BoxField()
    {
        // The fixed seed gives each run the same field. Adding or reordering a draw shifts all
        // later boxes and queries, and with them the measured figures.
        var random = new Random(7);
        for (var x = 0; x < 10; x++)
        for (var y = 0; y < 10; y++)
        for (var z = 0; z < 10; z++)
        {
            var o = Scene.CreateObject($"box{x}{y}{z}");
            o.Transform.Position = new Vector3(x * 4, y * 4, z * 4) + new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle());
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6, random.NextSingle() * 6, 0);
            var size = 0.5f + random.NextSingle() * 1.5f;
            o.AddComponent(new BoxCollider { Size = new Vector3(size) });
            _boxes.Add((o.Transform.Position, o.Transform.Rotation, size));
        }
        World = PhysicsWorld.Of(Scene);
        // Lets callers query the boxes straight after construction, before any frame has run.
        World.SyncTransforms();
        for (var i = 0; i < Queries; i++)
        {
            // Box centres have x of at least 0 and half-diagonals under 1.74, so a ray from x = -5
            // starts outside every box.
            Origins[i] = new Vector3(-5, random.NextSingle() * 36, random.NextSingle() * 36);
            Directions[i] = Vector3.Normalize(new Vector3(1, random.NextSingle() * 0.4f - 0.2f, random.NextSingle() * 0.4f - 0.2f));
            Centers[i] = new Vector3(random.NextSingle() * 36, random.NextSingle() * 36, random.NextSingle() * 36);
        }
    }

    /// <summary>A bare Jitter2 world holding the same boxes as static bodies, for comparators that step it.</summary>
    public World RawTwin()
    {
        var raw = new World { SolveMode = SolveMode.Deterministic };
        // Reads the recorded poses, not the scene, so later changes to the scene's objects do not
        // reach the twin.
        foreach (var (position, rotation, size) in _boxes)
        {
            var b = raw.CreateRigidBody();
            b.AddShape(new BoxShape(size));
            b.Position = position.ToJ();
            b.Orientation = rotation.ToJ();
            b.MotionType = MotionType.Static;
        }
        return raw;
    }
}
