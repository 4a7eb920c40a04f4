using System.Numerics;
using Outpost.Host.Scene;

namespace Outpost.Host.Content;

/// <summary>
/// The physics settings of a scene file: gravity, whether queries hit triggers, and the layer pairs that
/// do not collide. The loader keeps them with the scene (<see cref="Scene.Scene.GetSystem{T}"/>) and hands
/// them to its physics world.
/// </summary>
public sealed class ScenePhysicsSettings : ISceneSystem
{
    private readonly List<(int A, int B)> _ignored = new();

    /// <summary>Gravity in metres per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>The global setting of whether ray and shape queries report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The pairs of layers whose colliders pass through each other, each with A ≤ B.</summary>
    public IReadOnlyList<(int A, int B)> IgnoredLayerPairs => _ignored;

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> pass through each other.</summary>
    public void IgnoreLayerCollision(int a, int b)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "a layer is a number from 0 to 31");
        var pair = a <= b ? (a, b) : (b, a);
        if (!_ignored.Contains(pair)) _ignored.Add(pair);
    }

    /// <summary>True unless the pair was made to pass through each other.</summary>
    public bool LayersCollide(int a, int b) => !_ignored.Contains(a <= b ? (a, b) : (b, a));
}
