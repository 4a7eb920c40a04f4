using System.Numerics;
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

    public BoxField()
    {
        var random = new Random(7);
        for (var x = 0; x < 10; x++)
        for (var y = 0; y < 10; y++)
        for (var z = 0; z < 10; z++)
        {
            var o = Scene.CreateObject($"box{x}{y}{z}");
            o.Transform.Position = new Vector3(x * 4, y * 4, z * 4) + new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle());
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6, random.NextSingle() * 6, 0);
            o.AddComponent(new BoxCollider { Size = new Vector3(0.5f + random.NextSingle() * 1.5f) });
        }
        World = PhysicsWorld.Of(Scene);
        World.SyncTransforms();
        for (var i = 0; i < Queries; i++)
        {
            Origins[i] = new Vector3(-5, random.NextSingle() * 36, random.NextSingle() * 36);
            Directions[i] = Vector3.Normalize(new Vector3(1, random.NextSingle() * 0.4f - 0.2f, random.NextSingle() * 0.4f - 0.2f));
            Centers[i] = new Vector3(random.NextSingle() * 36, random.NextSingle() * 36, random.NextSingle() * 36);
        }
    }
}
