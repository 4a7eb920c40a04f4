using System.Numerics;
using Jitter2.Collision.Shapes;
using Outpost.Host.Platform;

using Outpost.Host.Scene;

namespace Outpost.Host.Physics;

/// <summary>
/// An upright capsule moved by code with collide-and-slide: <see cref="Move"/> sweeps it through the solid
/// colliders its layer collides with, keeps <see cref="SkinWidth"/> off surfaces, climbs steps up to
/// <see cref="StepOffset"/>, treats slopes steeper than <see cref="SlopeLimit"/> as walls, and tells the
/// owner's receivers once per collider hit in each move. It is a collider too: triggers see it, rays hit it,
/// and it pushes rigid bodies as a kinematic body. Rotation of its object does not tilt it.
/// </summary>
public sealed class CharacterController : Collider
{
    private const int MaxSlides = 4;
    private Vector3 _center;
    private float _height = 2f;
    private float _radius = 0.5f;
    private readonly Dictionary<Collider, ControllerHitRecord> _records = new();
    private readonly List<ControllerHitRecord> _moveHits = new();
    private readonly List<ControllerHitRecord> _attemptHits = new();
    private int _attemptStart;
    private float _fallSpeed;

    /// <summary>Centre of the capsule in the object's local space.</summary>
    public Vector3 Center { get => _center; set { if (Accept(ValueLimits.IsOffset(value), nameof(Center), value, ValueLimits.OffsetText)) { _center = value; Changed(); } } }

    /// <summary>Total height, end to end (never less than twice the radius).</summary>
    public float Height { get => _height; set { if (Accept(ValueLimits.IsLength(value), nameof(Height), value, ValueLimits.LengthText)) { _height = value; Changed(); } } }

    /// <summary>Radius of the capsule (above 0: a controller without width cannot slide along what it meets).</summary>
    public float Radius { get => _radius; set { if (Accept(ValueLimits.IsPositiveLength(value), nameof(Radius), value, ValueLimits.PositiveLengthText)) { _radius = value; Changed(); } } }

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth { get; set; } = 0.08f;

    /// <summary>The highest step the controller walks up onto.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>The steepest slope in degrees that the controller walks up; steeper ones act as walls.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Moves shorter than this are not made (they still report grounding from the last move).</summary>
    public float MinMoveDistance { get; set; } = 0.001f;

    /// <summary>True when the last move ended touching ground below.</summary>
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;

    /// <summary>Where the last move touched something.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The velocity of the last move: its actual displacement over the frame (or step) time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The radius in world units (scaled by the larger horizontal scale).</summary>
    public float WorldRadius => CapsuleMath.WorldRadius(Transform.LossyScale, 1, _radius);

    /// <summary>The height in world units.</summary>
    public float WorldHeight => CapsuleMath.WorldHeight(Transform.LossyScale, 1, _height, WorldRadius);

    /// <inheritdoc/>
    public override Bounds Bounds => CapsuleMath.Bounds(Transform.TransformPoint(_center), Quaternion.Identity, WorldRadius, WorldHeight);

    internal override bool OwnsBody => true;

    internal override float Volume => CapsuleMath.Volume(WorldRadius, WorldHeight);

    internal override void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.TransformPoint(_center);
        rotation = Quaternion.Identity;
    }

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        var r = MathF.Max(WorldRadius, 1e-4f);
        into.Add(Place(new CapsuleColliderShape(this, r, MathF.Max(WorldHeight - 2 * r, 0f)), offset, rotation));
    }

    internal override void DrawWire(DebugDraw draw, Vector4 color) =>
        CapsuleMath.DrawWire(draw, Transform.TransformPoint(_center), Quaternion.Identity, WorldRadius, WorldHeight, color);

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units), sliding along what it meets, and returns where it
    /// touched. Each collider met produces one controller-hit notification for the object's receivers,
    /// delivered before this returns. Non-finite motion is refused with a warning.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!JitterMath.IsFinite(motion))
        {
            Scene.Log.Warning($"CharacterController.Move: {motion} is not finite; the controller stays where it is.", Object);
            return CollisionFlags;
        }
        if (!IsActiveAndEnabled) return CollisionFlags;
        var world = PhysicsWorld.Of(Scene);
        world.SyncForQueries();
        var start = Transform.TransformPoint(_center);
        if (motion.Length() < MinMoveDistance)
        {
            Velocity = Vector3.Zero;
            return CollisionFlags;
        }
        var wasGrounded = IsGrounded;
        var flags = CollisionFlags.None;
        _moveHits.Clear();
        var pos = world.Depenetrate(this, start, WorldRadius, HalfSegment());

        var horizontal = new Vector3(motion.X, 0, motion.Z);
        var vertical = new Vector3(0, motion.Y, 0);
        if (horizontal.LengthSquared() > 0)
        {
            _attemptHits.Clear();
            var plainFlags = CollisionFlags.None;
            var plain = Slide(world, pos, horizontal, ref plainFlags, out var blocked);
            var stepped = false;
            if (blocked && StepOffset > 0 && (wasGrounded || motion.Y <= 0))
            {
                var saved = _attemptHits.Count;
                _attemptStart = saved;
                var stepFlags = CollisionFlags.None;
                if (TryStep(world, pos, horizontal, ref stepFlags, out var stepPos)
                    && HorizontalDistance(stepPos, pos) > HorizontalDistance(plain, pos) + 1e-4f)
                {
                    _attemptHits.RemoveRange(0, saved);
                    pos = stepPos;
                    flags |= stepFlags | CollisionFlags.Below;
                    stepped = true;
                }
                else
                {
                    _attemptHits.RemoveRange(saved, _attemptHits.Count - saved);
                }
            }
            _attemptStart = 0;
            if (!stepped)
            {
                pos = plain;
                flags |= plainFlags;
            }
            _moveHits.AddRange(_attemptHits);
        }
        if (vertical.LengthSquared() > 0)
        {
            _attemptHits.Clear();
            pos = Slide(world, pos, vertical, ref flags, out _);
            _moveHits.AddRange(_attemptHits);
        }

        CollisionFlags = flags;
        var delta = pos - start;
        var dt = Scene.Clock.DeltaTime;
        Velocity = dt > 0 ? delta / dt : Vector3.Zero;
        Transform.Position += delta;
        world.SyncOwnBody(this);
        Notify();
        return flags;
    }

    /// <summary>
    /// Moves horizontally at <paramref name="speed"/> (units per second, its Y ignored) over the frame time,
    /// falling under gravity while not grounded. Returns whether it is grounded afterwards.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = Scene.Clock.DeltaTime;
        _fallSpeed = IsGrounded ? 0f : _fallSpeed;
        _fallSpeed += PhysicsWorld.Of(Scene).Gravity.Y * dt;
        Move(new Vector3(speed.X, _fallSpeed, speed.Z) * dt);
        return IsGrounded;
    }

    private float HalfSegment() => MathF.Max(WorldHeight * 0.5f - WorldRadius, 0f);

    private static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    private float CosSlope => MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * (MathF.PI / 180f));

    /// <summary>Collide-and-slide along <paramref name="motion"/>; <paramref name="blocked"/> tells whether a wall stopped part of it.</summary>
    private Vector3 Slide(PhysicsWorld world, Vector3 pos, Vector3 motion, ref CollisionFlags flags, out bool blocked)
    {
        blocked = false;
        var r = WorldRadius;
        var half = HalfSegment();
        var skin = MathF.Max(SkinWidth, 0.001f);
        var mask = world.GetLayerCollisionMask(Object.Layer);
        var horizontalMove = motion.Y == 0;
        var cosSlope = CosSlope;
        for (var i = 0; i < MaxSlides; i++)
        {
            var len = motion.Length();
            if (len < 1e-6f) break;
            var dir = motion / len;
            var up = new Vector3(0, half, 0);
            if (!world.CapsuleCast(pos - up, pos + up, r, dir, out var hit, len + skin, new QueryFilter(mask, TriggerInteraction.ignore, this)))
            {
                pos += motion;
                break;
            }
            var travel = MathF.Max(hit.Distance - skin, 0f);
            pos += dir * travel;
            Record(hit, dir, len);
            var n = hit.Normal;
            flags |= n.Y > 0.1f ? CollisionFlags.Below : n.Y < -0.1f ? CollisionFlags.Above : CollisionFlags.Sides;
            var rest = dir * (len - travel);
            if (horizontalMove && n.Y < cosSlope)
            {
                // Too steep to walk on: slide along it as along a wall, never up it.
                var flat = new Vector3(n.X, 0, n.Z);
                if (flat.LengthSquared() > 1e-8f) n = Vector3.Normalize(flat);
                blocked = true;
            }
            else if (!horizontalMove && motion.Y < 0 && n.Y >= cosSlope)
            {
                // Landing on walkable ground ends the fall; it does not slide down the slope.
                break;
            }
            motion = rest - n * Vector3.Dot(rest, n);
        }
        return pos;
    }

    private bool TryStep(PhysicsWorld world, Vector3 pos, Vector3 horizontal, ref CollisionFlags flags, out Vector3 result)
    {
        result = pos;
        var r = WorldRadius;
        var half = HalfSegment();
        var skin = MathF.Max(SkinWidth, 0.001f);
        var mask = world.GetLayerCollisionMask(Object.Layer);
        var up = new Vector3(0, half, 0);
        var lift = StepOffset;
        if (world.CapsuleCast(pos - up, pos + up, r, new Vector3(0, 1, 0), out var ceiling, lift + skin, new QueryFilter(mask, TriggerInteraction.ignore, this)))
            lift = MathF.Max(ceiling.Distance - skin, 0f);
        if (lift <= 1e-4f) return false;
        var raised = pos + new Vector3(0, 1, 0) * lift;
        var across = Slide(world, raised, horizontal, ref flags, out _);
        if (!world.CapsuleCast(across - up, across + up, r, new Vector3(0, -1, 0), out var ground, lift + skin, new QueryFilter(mask, TriggerInteraction.ignore, this)))
            return false;
        var foot = pos.Y - half - r;
        if (ground.Point.Y - foot > StepOffset + 1e-3f) return false;
        if (ground.Normal.Y < CosSlope)
        {
            // Landing on a step's edge gives a slanted normal; the surface just beyond the edge decides.
            var ahead = ground.Point + Vector3.Normalize(horizontal) * 0.02f + new Vector3(0, 1, 0) * 0.05f;
            if (!world.Raycast(ahead, new Vector3(0, -1, 0), out var top, 0.1f, mask, TriggerInteraction.ignore) || top.Normal.Y < CosSlope)
                return false;
        }
        result = across - new Vector3(0, 1, 0) * MathF.Max(ground.Distance - skin, 0f);
        Record(ground, new Vector3(0, -1, 0), lift);
        return true;
    }

    private void Record(in HitRecord hit, Vector3 dir, float length)
    {
        var c = hit.Collider!;
        for (var i = _attemptStart; i < _attemptHits.Count; i++)
            if (ReferenceEquals(_attemptHits[i].Collider, c)) return;
        for (var i = 0; i < _moveHits.Count; i++)
            if (ReferenceEquals(_moveHits[i].Collider, c)) return;
        if (!_records.TryGetValue(c, out var rec))
        {
            if (_records.Count > 256) _records.Clear();
            rec = new ControllerHitRecord(this, c, hit.Point, hit.Normal, dir, length);
            _records.Add(c, rec);
        }
        rec.Point = hit.Point;
        rec.Normal = hit.Normal;
        rec.MoveDirection = dir;
        rec.MoveLength = length;
        _attemptHits.Add(rec);
    }

    private void Notify()
    {
        for (var i = 0; i < _moveHits.Count; i++)
            ContactDelivery.Deliver(Object, ContactDelivery.Kind.ControllerHit, _moveHits[i]);
        _moveHits.Clear();
    }
}
