using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Host.Physics2D;

/// <summary>
/// The base of every 2D collider kind. Its shape lies in the world's XY plane at its object's position, turned by
/// the object's rotation about Z and scaled by the object's world scale in X and Y. It belongs to the
/// <see cref="Rigidbody2D"/> on its own object or nearest ancestor, else it is static. Changes reach the 2D world
/// before its next step.
/// </summary>
public abstract class Collider2D : Component
{
    private static int s_nextId;
    private bool _isTrigger;
    private Vector2 _offset;
    private PhysicsMaterial? _material;

    internal readonly int Id = Interlocked.Increment(ref s_nextId);
    internal readonly List<Fixture> Fixtures = new();
    internal PhysicsWorld2D? World;
    internal bool Registered;
    internal Rigidbody2D? Host;
    internal Body? OwnBody;
    internal int SeenVersion = -1;
    internal Frame2D Placement;
    internal Vector2 PlacedScale;

    /// <summary>When set, the collider reports overlaps (2D trigger notifications) instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Changed();
        }
    }

    /// <summary>Shift of the shape in the object's local X and Y, before scaling.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            if (!Accept(ValueLimits.Within(value.X, ValueLimits.MaxLength) && ValueLimits.Within(value.Y, ValueLimits.MaxLength), nameof(Offset), value, ValueLimits.OffsetText)) return;
            _offset = value;
            Changed();
        }
    }

    /// <summary>The surface material (friction and bounciness); null means <see cref="PhysicsMaterial.Default"/>.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            Changed();
        }
    }

    /// <summary>The material in use: <see cref="Material"/> or the default material.</summary>
    public PhysicsMaterial SharedMaterial => _material ?? PhysicsMaterial.Default;

    /// <summary>The enabled 2D rigid body on this object or its nearest ancestor that has one, or null when the collider is static.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            for (var t = Object.Transform; t != null; t = t.Parent)
            {
                var comps = t.Object.Components;
                for (var i = 0; i < comps.Count; i++)
                    if (comps[i] is Rigidbody2D rb && rb.IsActiveAndEnabled) return rb;
            }
            return null;
        }
    }

    /// <summary>
    /// The world-axis-aligned bounds of the shape: its extent in X and Y, at the object's Z, with no depth.
    /// </summary>
    public Bounds Bounds
    {
        get
        {
            var sink = BoundsSink.Shared;
            sink.Reset();
            GetWorldShapes(sink);
            var z = Transform.Position.Z;
            return sink.Empty
                ? new Bounds(new Vector3(WorldFrame.Origin, z), Vector3.Zero)
                : Bounds.FromMinMax(new Vector3(sink.Min, z), new Vector3(sink.Max, z));
        }
    }

    /// <summary>Hands the pieces of the shape, in world coordinates of the XY plane, to <paramref name="sink"/>.</summary>
    public void GetWorldShapes(IShape2DSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        EmitShapes(WorldFrame, WorldScale, sink);
    }

    /// <summary>The object's placement in the XY plane: its world X and Y, and its turn about Z.</summary>
    internal Frame2D WorldFrame => new(new Vector2(Transform.Position.X, Transform.Position.Y), AetherMath.AngleAboutZ(Transform.Rotation));

    /// <summary>The object's world scale in X and Y, as magnitudes.</summary>
    internal Vector2 WorldScale
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    /// <summary>
    /// Emits the shape's pieces: each local point p (offset included) becomes <paramref name="frame"/> applied to
    /// p scaled by <paramref name="scale"/>.
    /// </summary>
    internal abstract void EmitShapes(in Frame2D frame, Vector2 scale, IShape2DSink sink);

    /// <summary>The offset, scaled.</summary>
    private protected Vector2 ScaledOffset(Vector2 scale) => _offset * scale;

    /// <summary>Tells the 2D world the shape or settings changed; the fixtures are rebuilt before the next step.</summary>
    protected void Changed() => World?.MarkChanged(this);

    /// <inheritdoc/>
    protected internal override void OnEnabled() => PhysicsWorld2D.Of(Scene).Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisabled() => World?.Remove(this);

    /// <summary>True when every component of every point is finite and within the largest length.</summary>
    private protected static bool AreLengths([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Vector2[]? points)
    {
        if (points == null) return false;
        foreach (var p in points)
            if (!ValueLimits.Within(p.X, ValueLimits.MaxLength) || !ValueLimits.Within(p.Y, ValueLimits.MaxLength)) return false;
        return true;
    }

    private sealed class BoundsSink : IShape2DSink
    {
        [ThreadStatic] private static BoundsSink? s_shared;

        public static BoundsSink Shared => s_shared ??= new BoundsSink();

        public Vector2 Min;
        public Vector2 Max;
        public bool Empty;

        public void Reset()
        {
            Empty = true;
            Min = new Vector2(float.MaxValue);
            Max = new Vector2(float.MinValue);
        }

        public void Polygon(ReadOnlySpan<Vector2> corners) => Chain(corners);

        public void Circle(Vector2 centre, float radius)
        {
            Add(centre - new Vector2(radius));
            Add(centre + new Vector2(radius));
        }

        public void Chain(ReadOnlySpan<Vector2> points)
        {
            foreach (var p in points) Add(p);
        }

        private void Add(Vector2 p)
        {
            Empty = false;
            Min = Vector2.Min(Min, p);
            Max = Vector2.Max(Max, p);
        }
    }
}
