using System.Numerics;
using Jitter2.Collision.Shapes;
using Outpost.Host.Platform;

using Outpost.Host.Scene;

namespace Outpost.Host.Physics;

/// <summary>A box collider: centre and full size in the object's local space, scaled by its world scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 Center { get => _center; set { if (Accept(ValueLimits.IsOffset(value), nameof(Center), value, ValueLimits.OffsetText)) { _center = value; Changed(); } } }

    /// <summary>Full size of the box along the object's local axes, before scaling.</summary>
    public Vector3 Size { get => _size; set { if (Accept(ValueLimits.IsLength(value), nameof(Size), value, "finite sizes from 0 to 100000 m")) { _size = value; Changed(); } } }

    /// <summary>The size in world units: <see cref="Size"/> times the object's world scale.</summary>
    public Vector3 WorldSize => Sane(_size * JitterMath.Abs(Transform.LossyScale));

    /// <inheritdoc/>
    public override Bounds Bounds
    {
        get
        {
            GetWorldPose(out var p, out var q);
            var turned = new Bounds(Vector3.Zero, WorldSize * 0.5f).Transform(Matrix4x4.CreateFromQuaternion(q));
            return new Bounds(p, turned.Extents);
        }
    }

    internal override float Volume
    {
        get
        {
            var s = WorldSize;
            return s.X * s.Y * s.Z;
        }
    }

    internal override void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.TransformPoint(_center);
        rotation = Transform.Rotation;
    }

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        // Jitter2 refuses zero sizes; a flat box keeps a hair of thickness so that it still collides.
        var s = Vector3.Max(WorldSize, new Vector3(1e-4f));
        into.Add(Place(new BoxColliderShape(this, s.ToJ()), offset, rotation));
    }

    internal override void DrawWire(DebugDraw draw, Vector4 color)
    {
        GetWorldPose(out var p, out var q);
        draw.WireBox(p, WorldSize * 0.5f, q, color);
    }
}
