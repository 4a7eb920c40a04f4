using System.Numerics;

namespace Outpost.Host.Physics2D;

/// <summary>
/// An open line of 2D edges through <see cref="Points"/> (the object's local X and Y, shifted by the offset and
/// scaled): a thin ground, ramp or wall that collides on both sides and encloses no area.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, 0f), new(0.5f, 0f)];

    /// <summary>The points the line runs through, in order; at least two.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            if (!Accept(AreLengths(value) && value.Length >= 2, nameof(Points), value is null ? null : $"{value.Length} points", "at least two points, each finite and at most 100000 m from the origin")) return;
            _points = (Vector2[])value!.Clone();
            Changed();
        }
    }

    /// <summary>The number of points.</summary>
    public int PointCount => _points.Length;

    internal override void EmitShapes(in Frame2D frame, Vector2 scale, IShape2DSink sink)
    {
        var c = ScaledOffset(scale);
        var n = _points.Length;
        Span<Vector2> placed = n <= 64 ? stackalloc Vector2[n] : new Vector2[n];
        for (var i = 0; i < n; i++) placed[i] = frame.Apply(c + _points[i] * scale);
        sink.Chain(placed);
    }
}
