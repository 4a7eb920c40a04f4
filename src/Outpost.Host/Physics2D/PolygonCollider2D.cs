using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vector2 = System.Numerics.Vector2;

namespace Outpost.Host.Physics2D;

/// <summary>
/// A 2D polygon through <see cref="Points"/> (the object's local X and Y, shifted by the offset and scaled). A concave
/// outline or one with more than eight corners is split into convex pieces, which together fill it.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
    private Vector2[][] _pieces = [];
    private bool _split;

    /// <summary>The outline's corners in order (either way round); at least three, enclosing some area.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            if (!Accept(AreLengths(value) && value.Length >= 3 && Area(value) > 1e-8f, nameof(Points), value is null ? null : $"{value.Length} points",
                    "at least three points around some area, each finite and at most 100000 m from the origin")) return;
            _points = (Vector2[])value!.Clone();
            _split = false;
            Changed();
        }
    }

    /// <summary>The outline's corners without copying them.</summary>
    internal ReadOnlySpan<Vector2> Outline => _points;

    internal override void EmitShapes(in Frame2D frame, Vector2 scale, IShape2DSink sink)
    {
        if (!_split) Split();
        var c = ScaledOffset(scale);
        Span<Vector2> placed = stackalloc Vector2[8];
        foreach (var piece in _pieces)
        {
            var n = piece.Length;
            for (var i = 0; i < n; i++) placed[i] = frame.Apply(c + piece[i] * scale);
            sink.Polygon(placed[..n]);
        }
    }

    // Aether's polygons are convex with at most eight corners; a convex partition of the outline keeps its area.
    private void Split()
    {
        var outline = new Vertices(_points.Length);
        foreach (var p in _points) outline.Add(new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y));
        outline.ForceCounterClockWise();
        List<Vertices> parts = outline.Count <= 8 && outline.IsConvex()
            ? [outline]
            : Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        var pieces = new List<Vector2[]>(parts.Count);
        foreach (var part in parts)
        {
            if (part.Count < 3) continue;
            part.ForceCounterClockWise();
            var piece = new Vector2[part.Count];
            for (var i = 0; i < piece.Length; i++) piece[i] = part[i].ToN();
            pieces.Add(piece);
        }
        _pieces = pieces.ToArray();
        _split = true;
    }

    private static float Area(Vector2[] p)
    {
        var a = 0f;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++) a += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return MathF.Abs(a) * 0.5f;
    }
}
