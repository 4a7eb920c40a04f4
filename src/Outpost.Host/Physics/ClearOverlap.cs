using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Outpost.Host.Physics;

/// <summary>
/// Answers an overlap test between two shapes at once where the answer is clear: a sphere and a box that overlap, or
/// stand apart, by more than a small margin. Nearer the surface it answers nothing and the library's own test decides,
/// so every answer is the library's. Trigger zones test a sphere against a box far more often than any other pair.
/// </summary>
internal static class ClearOverlap
{
    public enum Answer : sbyte
    {
        TooClose,
        Apart,
        Overlap,
    }

    /// <summary>The clear answer for two shapes of their bodies, or <see cref="Answer.TooClose"/> for other kinds or poses near the surface.</summary>
    public static Answer Of(RigidBodyShape a, RigidBodyShape b) => (a, b) switch
    {
        (BoxColliderShape box, SphereColliderShape sphere) => SphereBox(sphere, box),
        (SphereColliderShape sphere, BoxColliderShape box) => SphereBox(sphere, box),
        _ => Answer.TooClose,
    };

    // The collider shapes above stand at their body's pose exactly: an offset or turned one is wrapped in another kind.
    private static Answer SphereBox(SphereShape sphere, BoxShape box)
    {
        var boxBody = box.RigidBody;
        var sphereBody = sphere.RigidBody;
        if (boxBody == null || sphereBody == null) return Answer.TooClose;
        var boxPosition = boxBody.Position.ToN();
        var centre = sphereBody.Position.ToN();
        var local = Vector3.Transform(centre - boxPosition, Quaternion.Conjugate(boxBody.Orientation.ToN()));
        var half = box.Size.ToN() * 0.5f;
        var distance = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero).Length();
        var radius = sphere.Radius;
        // Well beyond the library's tolerance (about 1e-4) and the rounding of sizes and coordinates.
        var far = MathF.Max(Vector3.Abs(boxPosition).Max(), Vector3.Abs(centre).Max());
        var margin = 1e-3f + 1e-3f * (radius + half.Max()) + 1e-5f * far;
        if (distance < radius - margin) return Answer.Overlap;
        if (distance > radius + margin) return Answer.Apart;
        return Answer.TooClose;
    }

    private static float Max(this Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
