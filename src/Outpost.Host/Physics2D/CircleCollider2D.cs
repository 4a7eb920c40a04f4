using System.Numerics;
using Outpost.Host.Scene;

namespace Outpost.Host.Physics2D;

/// <summary>A 2D circle around the offset; its radius grows with the larger of the object's world scales in X and Y.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    /// <summary>Radius of the circle, before scaling.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!Accept(ValueLimits.IsLength(value), nameof(Radius), value, ValueLimits.LengthText)) return;
            _radius = value;
            Changed();
        }
    }

    internal override void EmitShapes(in Frame2D frame, Vector2 scale, IShape2DSink sink) =>
        sink.Circle(frame.Apply(ScaledOffset(scale)), _radius * MathF.Max(scale.X, scale.Y));
}
