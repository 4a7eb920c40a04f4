using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Outpost.Host.Physics;

/// <summary>A Jitter2 shape that knows the collider it was built for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

internal static class ColliderShapes
{
    /// <summary>The collider a tree entry was built for, or null for an entry that is no collider's shape.</summary>
    /// <remarks>
    /// Queries ask this of every candidate the tree yields: tests against the sealed shape classes compare one type
    /// handle each, where a cast to <see cref="IColliderShape"/> searches the type's interfaces. The commonest kinds come
    /// first; a kind missing from the list is still found through the interface.
    /// </remarks>
    public static Collider? Of(IDynamicTreeProxy proxy) => proxy switch
    {
        BoxColliderShape s => s.Collider,
        TriangleColliderShape s => s.Collider,
        TransformedColliderShape s => s.Collider,
        SphereColliderShape s => s.Collider,
        CapsuleColliderShape s => s.Collider,
        _ => (proxy as IColliderShape)?.Collider,
    };
}

internal sealed class BoxColliderShape(Collider collider, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class SphereColliderShape(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class CapsuleColliderShape(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class TransformedColliderShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix transform)
    : TransformedShape(shape, translation, transform), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class TriangleColliderShape(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;
}
