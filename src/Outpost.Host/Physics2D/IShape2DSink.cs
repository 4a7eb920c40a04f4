using System.Numerics;

namespace Outpost.Host.Physics2D;

/// <summary>
/// Receives the pieces a 2D collider is made of, in world coordinates of the XY plane (see
/// <see cref="Collider2D.GetWorldShapes"/>): convex polygons, circles and open chains of edges.
/// </summary>
public interface IShape2DSink
{
    /// <summary>A convex polygon, its corners counter-clockwise.</summary>
    void Polygon(ReadOnlySpan<Vector2> corners);

    /// <summary>A solid circle.</summary>
    void Circle(Vector2 centre, float radius);

    /// <summary>An open chain of edges through <paramref name="points"/>.</summary>
    void Chain(ReadOnlySpan<Vector2> points);
}
