/*
 * Checks how 2D colliders turn their shape and transform into world bounds, how balls behave
 * against concave polygons and open edge chains, and how bad property values are handled. A test
 * builds its own Physics2DFixture, places colliders through it, and reads results either straight
 * away or after running fixed steps. The bounds and refusal checks need no step to have run first,
 * while the cup and slope tests depend on enough steps for the ball to arrive.
 */
using System.Numerics;
using Outpost.Host.Physics2D;
using Outpost.Host.Platform;

namespace Outpost.Host.Tests.Physics2D;

public class Collider2DTests
{
    /// <summary>
    /// The unscaled shapes are one unit across. A box turned 45 degrees reaches half its diagonal,
    /// 0.5 * sqrt(2) = 0.7071. A circle cannot become an ellipse, so scale (2, 3) takes the larger
    /// axis: 0.5 * 3 = 1.5. The polygon is scaled before it is turned, so its doubled x width ends
    /// up along y.
    /// </summary>
    public static TheoryData<string, Vector2, float, Vector3, Vector2, Vector2> BoundsCases => new()
    {
        // kind, position, degrees about z, scale, expected min, expected max
        { "box", new Vector2(1, 2), 0, Vector3.One, new Vector2(0.5f, 1.5f), new Vector2(1.5f, 2.5f) },
        { "box", Vector2.Zero, 45, Vector3.One, new Vector2(-0.70710677f), new Vector2(0.70710677f) },
        { "circle", Vector2.Zero, 0, new Vector3(2, 3, 1), new Vector2(-1.5f), new Vector2(1.5f) },
        { "polygon", Vector2.Zero, 90, new Vector3(2, 1, 1), new Vector2(-0.5f, -1), new Vector2(0.5f, 1) },
        { "edge", new Vector2(0, 1), 0, new Vector3(4, 1, 1), new Vector2(-2, 1), new Vector2(2, 1) },
        { "capsule", Vector2.Zero, 0, Vector3.One, new Vector2(-0.25f, -0.5f), new Vector2(0.25f, 0.5f) },
        { "capsule", Vector2.Zero, 90, Vector3.One, new Vector2(-0.5f, -0.25f), new Vector2(0.5f, 0.25f) },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void World_bounds_follow_the_objects_position_turn_and_scale(string kind, Vector2 position, float degrees, Vector3 scale, Vector2 min, Vector2 max)
    {
        var f = new Physics2DFixture();
        Collider2D c = kind switch
        {
            "box" => f.Place<BoxCollider2D>(kind, position, degrees),
            "circle" => f.Place<CircleCollider2D>(kind, position, degrees),
            "polygon" => f.Place<PolygonCollider2D>(kind, position, degrees),
            "edge" => f.Place<EdgeCollider2D>(kind, position, degrees),
            _ => f.Place<CapsuleCollider2D>(kind, position, degrees),
        };
        // Scale is written after the collider exists and no step runs before the bounds are read,
        // so the bounds must follow the transform by themselves.
        c.Transform.LocalScale = scale;

        var b = c.Bounds;

        Assert.Equal(min.X, b.Min.X, 4);
        Assert.Equal(min.Y, b.Min.Y, 4);
        Assert.Equal(max.X, b.Max.X, 4);
        Assert.Equal(max.Y, b.Max.Y, 4);
        Assert.Equal(0f, b.Extents.Z);
    }

    [Fact]
    public void A_concave_polygon_is_filled_by_convex_pieces_and_catches_what_falls_into_its_notch()
    {
        var f = new Physics2DFixture();
        var cup = f.Place<PolygonCollider2D>("cup", Vector2.Zero);
        // The outline is a U: the notch spans x -1 to 1, with its floor at y = 1 and its rim at y
        // = 2. A ball of radius 0.4 fits inside and rests at 1 + 0.4 = 1.4; a convex hull over the
        // points would hold it up at 2.4.
        cup.Points = [new(-2, 0), new(2, 0), new(2, 2), new(1, 2), new(1, 1), new(-1, 1), new(-1, 2), new(-2, 2)];
        var ball = f.Ball("ball", new Vector2(0, 4), 0.4f);

        f.Steps(100);

        // Resting in the notch, on its floor at y = 1, not on the rim at y = 2.
        Assert.Equal(1.4f, ball.Position.Y, 1);
        Assert.Equal(0f, ball.Position.X, 1);
    }

    [Fact]
    public void A_ball_rolls_down_an_edge_chain_and_off_its_end()
    {
        var f = new Physics2DFixture();
        var slope = f.Place<EdgeCollider2D>("slope", Vector2.Zero);
        slope.Points = [new(-4, 3), new(0, 1), new(4, 0)];
        var ball = f.Ball("ball", new Vector2(-3.5f, 4), 0.3f);

        f.Steps(150);

        // The last chain point is at x = 4, so being past it shows that the ball crossed the joint
        // at (0, 1) without catching.
        Assert.True(ball.Position.X > 4, $"at {ball.Position}");
    }

    [Fact]
    public void Values_the_world_cannot_simulate_are_refused_with_a_warning_and_the_old_value_kept()
    {
        var f = new Physics2DFixture();
        var box = f.Place<BoxCollider2D>("box", Vector2.Zero);
        var body = box.Object.AddComponent<Rigidbody2D>();
        var circle = f.Place<CircleCollider2D>("circle", Vector2.Zero);
        var polygon = f.Place<PolygonCollider2D>("polygon", Vector2.Zero);
        var edge = f.Place<EdgeCollider2D>("edge", Vector2.Zero);

        body.Mass = float.NaN;
        body.Velocity = new Vector2(float.PositiveInfinity, 0);
        body.GravityScale = float.NaN;
        body.Drag = -1;
        body.AngularVelocity = float.NegativeInfinity;
        box.Size = new Vector2(-1, 1);
        box.Offset = new Vector2(float.NaN, 0);
        circle.Radius = float.NaN;
        polygon.Points = [new(0, 0), new(1, 0)];
        // Three points are enough in number, but these lie on one line and enclose no area.
        polygon.Points = [new(0, 0), new(1, 0), new(2, 0)];
        edge.Points = [new(0, 0)];
        body.AddForce(new Vector2(float.NaN, 0));

        // Twelve refused writes give twelve warnings, the two polygon writes counting separately.
        // Warnings keep the order of the writes, so the first belongs to Mass.
        Assert.Equal(12, f.Warnings.Count);
        Assert.Contains("Rigidbody2D.Mass: NaN is not a valid value", f.Warnings[0], StringComparison.Ordinal);
        Assert.Equal((1f, Vector2.Zero, 1f), (body.Mass, body.Velocity, body.GravityScale));
        Assert.Equal((Vector2.One, Vector2.Zero, 0.5f), (box.Size, box.Offset, circle.Radius));
        Assert.Equal(4, polygon.Points.Length);
        Assert.Equal(2, edge.PointCount);
        // Stepping afterwards shows that no refused NaN or infinity reached the simulation.
        f.Steps(5);
        Assert.True(float.IsFinite(body.Position.Y));
    }
}
