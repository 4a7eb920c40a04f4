using System.Numerics;
using Outpost.Host.Scene;

namespace Outpost.Host.Physics2D;

/// <summary>
/// A 2D capsule: a box with round ends, filling <see cref="Size"/> (before scaling). Vertical capsules are as wide as
/// the size's X and round at the top and bottom; horizontal ones as tall as its Y and round at the sides. A capsule
/// no longer than it is wide is a circle.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    private Vector2 _size = new(0.5f, 1f);
    private CapsuleDirection2D _direction;

    /// <summary>Full width and height of the capsule, before scaling.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (!Accept(ValueLimits.IsLength(value.X) && ValueLimits.IsLength(value.Y), nameof(Size), value, "finite sizes from 0 to 100000 m")) return;
            _size = value;
            Changed();
        }
    }

    /// <summary>Which local axis the capsule stands along.</summary>
    public CapsuleDirection2D Direction
    {
        get => _direction;
        set
        {
            if (!Accept(Enum.IsDefined(value), nameof(Direction), value, "Vertical (0) or Horizontal (1)")) return;
            _direction = value;
            Changed();
        }
    }

    internal override void EmitShapes(in Frame2D frame, Vector2 scale, IShape2DSink sink)
    {
        var c = ScaledOffset(scale);
        var s = _size * scale;
        var vertical = _direction == CapsuleDirection2D.Vertical;
        var radius = (vertical ? s.X : s.Y) * 0.5f;
        var half = MathF.Max(0f, (vertical ? s.Y : s.X) * 0.5f - radius);
        var axis = vertical ? new Vector2(0, 1) : Vector2.UnitX;
        var across = vertical ? Vector2.UnitX : new Vector2(0, 1);
        if (half > 0)
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            corners[0] = frame.Apply(c - axis * half - across * radius);
            corners[1] = frame.Apply(c - axis * half + across * radius);
            corners[2] = frame.Apply(c + axis * half + across * radius);
            corners[3] = frame.Apply(c + axis * half - across * radius);
            if (!vertical) corners.Reverse();
            sink.Polygon(corners);
            sink.Circle(frame.Apply(c + axis * half), radius);
        }
        sink.Circle(frame.Apply(c - axis * half), radius);
    }
}
