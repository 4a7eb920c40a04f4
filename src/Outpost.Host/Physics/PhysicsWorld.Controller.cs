using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Outpost.Host.Platform;

namespace Outpost.Host.Physics;

// Support for character controllers and debug wires.
public sealed partial class PhysicsWorld
{
    /// <summary>Applies added, removed and changed colliders and bodies so that a query sees them.</summary>
    internal void SyncForQueries() => SyncStructure();

    /// <summary>Moves a controller's own body to where its transform now is.</summary>
    internal void SyncOwnBody(Collider c)
    {
        if (c.Link is { } link && link.Own == c) SyncOwnPose(link);
    }

    /// <summary>
    /// Pushes a capsule (centre, radius, half length of its straight part) out of the solid colliders it
    /// overlaps and returns the freed centre; a few rounds resolve corners.
    /// </summary>
    internal Vector3 Depenetrate(Collider self, Vector3 center, float radius, float halfLength)
    {
        var mask = GetLayerCollisionMask(self.Object.Layer);
        var capsule = new SupportPrimitives.Capsule(radius, halfLength);
        var identity = JQuaternion.Identity;
        for (var round = 0; round < 4; round++)
        {
            var up = new Vector3(0, halfLength, 0);
            var overlaps = OverlapCapsule(center - up, center + up, radius, new QueryFilter(mask, TriggerInteraction.ignore, self));
            var moved = false;
            for (var i = 0; i < overlaps.Length; i++)
            {
                var other = overlaps[i];
                for (var s = 0; s < other.Shapes.Count; s++)
                {
                    var shape = other.Shapes[s];
                    var body = shape.RigidBody;
                    if (body == null) continue;
                    var bq = body.Orientation;
                    var bp = body.Position;
                    var cp = center.ToJ();
                    if (!NarrowPhase.Collision(capsule, shape, identity, bq, cp, bp, out _, out _, out var normal, out var depth)) continue;
                    if (!(depth > 0)) continue;
                    // The normal points from the capsule towards the other shape: step back along it.
                    center -= normal.ToN() * (depth + 1e-3f);
                    moved = true;
                }
            }
            if (!moved) break;
        }
        return center;
    }

    internal Vector3 ClosestPoint(Collider c, Vector3 position)
    {
        if (!JitterMath.IsFinite(position)) return position;
        SyncStructure();
        var point = new SupportPrimitives.Point();
        var identity = JQuaternion.Identity;
        var p = position.ToJ();
        var best = position;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < c.Shapes.Count; i++)
        {
            var shape = c.Shapes[i];
            var body = shape.RigidBody;
            if (body == null) continue;
            var bq = body.Orientation;
            var bp = body.Position;
            if (!NarrowPhase.Distance(point, shape, identity, bq, p, bp, out _, out var onShape, out _, out var distance))
                return position; // inside (or on) the shape
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = onShape.ToN();
            }
        }
        return best;
    }

    /// <summary>Adds a wire of every collider taking part to <paramref name="draw"/>, triggers in their own colour.</summary>
    public void DrawColliderWires(DebugDraw draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.DrawWire(draw, c.IsTrigger ? TriggerWireColor : ColliderWireColor);
        }
    }
}
