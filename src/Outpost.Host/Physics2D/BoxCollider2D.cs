using System.Numerics;
using Outpost.Host.Scene;

namespace Outpost.Host.Physics2D;

/// <summary>A 2D box: full size in the object's local X and Y, around its offset, scaled by the object's world scale.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Full width and height of the box, before scaling.</summary>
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

    internal override void EmitShapes(in Frame2D frame, Vector2 scale, IShape2DSink sink)
    {
        var c = ScaledOffset(scale);
        var h = _size * scale * 0.5f;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = frame.Apply(c + new Vector2(-h.X, -h.Y));
        corners[1] = frame.Apply(c + new Vector2(h.X, -h.Y));
        corners[2] = frame.Apply(c + new Vector2(h.X, h.Y));
        corners[3] = frame.Apply(c + new Vector2(-h.X, h.Y));
        sink.Polygon(corners);
    }
}
