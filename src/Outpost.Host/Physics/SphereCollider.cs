using System.Numerics;
using Jitter2.Collision.Shapes;
using Outpost.Host.Platform;

using Outpost.Host.Scene;

namespace Outpost.Host.Physics;

/// <summary>A sphere collider: centre in the object's local space and a radius scaled by the largest world scale component.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>Centre of the sphere in the object's local space.</summary>
    public Vector3 Center { get => _center; set { if (Accept(ValueLimits.IsOffset(value), nameof(Center), value, ValueLimits.OffsetText)) { _center = value; Changed(); } } }

    /// <summary>Radius before scaling.</summary>
    public float Radius { get => _radius; set { if (Accept(ValueLimits.IsLength(value), nameof(Radius), value, ValueLimits.LengthText)) { _radius = value; Changed(); } } }

    /// <summary>The radius in world units.</summary>
    public float WorldRadius
    {
        get
        {
            var s = JitterMath.Abs(Transform.LossyScale);
            return Sane(_radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        }
    }

    /// <summary>The centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(_center);

    /// <inheritdoc/>
    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius));

    internal override float Volume
    {
        get
        {
            var r = WorldRadius;
            return 4f / 3f * MathF.PI * r * r * r;
        }
    }

    internal override void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        position = WorldCenter;
        rotation = Transform.Rotation;
    }

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, List<RigidBodyShape> into) =>
        into.Add(Place(new SphereColliderShape(this, MathF.Max(WorldRadius, 1e-4f)), offset, rotation));

    internal override void DrawWire(DebugDraw draw, Vector4 color) => draw.WireSphere(WorldCenter, WorldRadius, color);
}
