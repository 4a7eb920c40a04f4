using System.Numerics;
using Jitter2.Collision.Shapes;
using Outpost.Host.Platform;

using Outpost.Host.Scene;

namespace Outpost.Host.Physics;

/// <summary>
/// A capsule collider: centre, total height (end to end), radius and the local axis it lies along
/// (0 = X, 1 = Y, 2 = Z). The height scales with the world scale along that axis, the radius with the
/// larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _height = 2f;
    private float _radius = 0.5f;
    private int _direction = 1;

    /// <summary>Centre of the capsule in the object's local space.</summary>
    public Vector3 Center { get => _center; set { if (Accept(ValueLimits.IsOffset(value), nameof(Center), value, ValueLimits.OffsetText)) { _center = value; Changed(); } } }

    /// <summary>Total height from end to end, before scaling; at most twice the radius makes a sphere.</summary>
    public float Height { get => _height; set { if (Accept(ValueLimits.IsLength(value), nameof(Height), value, ValueLimits.LengthText)) { _height = value; Changed(); } } }

    /// <summary>Radius before scaling.</summary>
    public float Radius { get => _radius; set { if (Accept(ValueLimits.IsLength(value), nameof(Radius), value, ValueLimits.LengthText)) { _radius = value; Changed(); } } }

    /// <summary>The local axis of the capsule: 0 = X, 1 = Y, 2 = Z (other values read as Y).</summary>
    public int Direction { get => _direction; set { _direction = value; Changed(); } }

    /// <summary>The radius in world units.</summary>
    public float WorldRadius => CapsuleMath.WorldRadius(Transform.LossyScale, _direction, _radius);

    /// <summary>The total height in world units (never less than twice <see cref="WorldRadius"/>).</summary>
    public float WorldHeight => CapsuleMath.WorldHeight(Transform.LossyScale, _direction, _height, WorldRadius);

    /// <inheritdoc/>
    public override Bounds Bounds
    {
        get
        {
            GetWorldPose(out var p, out var q);
            return CapsuleMath.Bounds(p, q, WorldRadius, WorldHeight);
        }
    }

    internal override float Volume => CapsuleMath.Volume(WorldRadius, WorldHeight);

    internal override void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.TransformPoint(_center);
        rotation = Transform.Rotation * JitterMath.AxisRotation(_direction);
    }

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        var r = MathF.Max(WorldRadius, 1e-4f);
        into.Add(Place(new CapsuleColliderShape(this, r, MathF.Max(WorldHeight - 2 * r, 0f)), offset, rotation));
    }

    internal override void DrawWire(DebugDraw draw, Vector4 color)
    {
        GetWorldPose(out var p, out var q);
        CapsuleMath.DrawWire(draw, p, q, WorldRadius, WorldHeight, color);
    }
}

/// <summary>Sizes, bounds and wires of capsules along local Y of a given rotation.</summary>
internal static class CapsuleMath
{
    public static float WorldRadius(Vector3 lossyScale, int axis, float radius)
    {
        var s = JitterMath.Abs(lossyScale);
        var across = axis switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        return Collider.Sane(radius * across);
    }

    public static float WorldHeight(Vector3 lossyScale, int axis, float height, float worldRadius)
    {
        var s = JitterMath.Abs(lossyScale);
        var along = axis switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        return MathF.Max(Collider.Sane(height * along), 2 * worldRadius);
    }

    public static float Volume(float r, float h) => MathF.PI * r * r * (4f / 3f * r + MathF.Max(h - 2 * r, 0));

    public static Bounds Bounds(Vector3 center, Quaternion rotation, float r, float h)
    {
        var axis = Vector3.Transform(new Vector3(0, 1, 0), rotation) * MathF.Max(h * 0.5f - r, 0);
        return new Bounds(center, JitterMath.Abs(axis) + new Vector3(r));
    }

    public static void DrawWire(DebugDraw draw, Vector3 center, Quaternion rotation, float r, float h, Vector4 color)
    {
        var half = MathF.Max(h * 0.5f - r, 0);
        var up = Vector3.Transform(new Vector3(0, 1, 0), rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation) * r;
        var fwd = Vector3.Transform(Vector3.UnitZ, rotation) * r;
        var top = center + up * half;
        var bottom = center - up * half;
        draw.WireSphere(top, r, color);
        draw.WireSphere(bottom, r, color);
        draw.Line(top + right, bottom + right, color);
        draw.Line(top - right, bottom - right, color);
        draw.Line(top + fwd, bottom + fwd, color);
        draw.Line(top - fwd, bottom - fwd, color);
    }
}
