/*
 * Keeps the Aether bodies and fixtures matched to the scene's 2D rigid bodies and colliders.
 * Additions and changes are only queued, with _dirty set, and Sync later builds them; removals
 * leave the Aether world at once. In a physics step ReadTransforms runs before Sync, because it
 * can queue colliders for rebuilding, and WriteTransforms runs after the solver. Forces and
 * torques on a body also call Sync, so that a new body exists before it is pushed. The SeenVersion
 * stamps on bodies and colliders tell transform writes from elsewhere apart from those
 * WriteTransforms made itself.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Outpost.Host.Physics2D;

// Keeping Aether in step with the scene: bodies and colliders coming and going, colliders moving between bodies,
// transforms written since the last step in, and the bodies' poses out.
public sealed partial class PhysicsWorld2D
{
    private const float PlacementTolerance = 1e-5f;

    private readonly List<Collider2D> _colliders = new();
    private readonly List<Rigidbody2D> _bodies = new();
    /// <summary>
    /// Colliders to rebuild at the next Sync; being a set, it makes several changes to one collider
    /// cost one rebuild.
    /// </summary>
    private readonly HashSet<Collider2D> _pending = new();
    /// <summary>
    /// Shared by Sync and Rehome, so its contents hold only within one of those methods.
    /// </summary>
    private readonly List<Collider2D> _scratch = new();
    /// <summary>
    /// Bodies whose fixtures changed. Their mass is spread once, after the whole batch, because the
    /// density depends on the total area.
    /// </summary>
    private readonly HashSet<Rigidbody2D> _massDirty = new();
    private readonly FixtureSink _sink = new();
    private bool _dirty;

    internal void Add(Collider2D c)
    {
        if (c.Registered) return;
        c.World = this;
        c.Registered = true;
        _colliders.Add(c);
        // Registered must already be true here, since MarkChanged ignores unregistered colliders.
        MarkChanged(c);
    }

    internal void Remove(Collider2D c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _colliders.Remove(c);
        _pending.Remove(c);
        Detach(c);
    }

    internal void Add(Rigidbody2D rb)
    {
        if (rb.World == this && _bodies.Contains(rb)) return;
        rb.World = this;
        _bodies.Add(rb);
        // Rehome fills _pending directly, so this flag is what makes the next Sync look at those
        // colliders.
        _dirty = true;
        Rehome(rb);
    }

    internal void Remove(Rigidbody2D rb)
    {
        if (!_bodies.Remove(rb)) return;
        _massDirty.Remove(rb);
        // Detach would remove from the list being walked, so its steps are done here by hand.
        // Colliders still registered are queued to find another body or become static.
        foreach (var c in rb.Colliders)
        {
            ClearFixtures(c);
            c.Host = null;
            if (c.Registered) _pending.Add(c);
        }
        rb.Colliders.Clear();
        if (rb.Body != null) _world.Remove(rb.Body);
        rb.Body = null;
        _dirty = true;
    }

    internal void MarkChanged(Collider2D c)
    {
        if (!c.Registered) return;
        _pending.Add(c);
        _dirty = true;
    }

    /// <summary>Builds what changed since the last step: new bodies, and the fixtures of new or changed colliders.</summary>
    internal void Sync()
    {
        if (!_dirty) return;
        _dirty = false;
        // Bodies come first because Attach needs the host's Body, and masses come last because
        // they need the finished fixtures.
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body != null) continue;
            var frame = FrameOf(rb.Transform);
            var body = _world.CreateBody(frame.Origin.ToA(), frame.Angle, Rigidbody2D.ToAether(rb.BodyType));
            body.Tag = rb;
            rb.ApplyAll(body);
            rb.Body = body;
            rb.WrittenAngle = frame.Angle;
            // The pose was just read, so ReadTransforms need not teleport the body to it again.
            rb.SeenVersion = rb.Transform.Version;
            _massDirty.Add(rb);
        }
        if (_pending.Count > 0)
        {
            _scratch.Clear();
            _scratch.AddRange(_pending);
            _pending.Clear();
            // A fixed order keeps a rebuilt world the same from run to run.
            _scratch.Sort(static (a, b) => a.Id.CompareTo(b.Id));
            foreach (var c in _scratch)
            {
                // Old fixtures go first, so a changed collider is not doubled and one that changed
                // hosts leaves the former one.
                Detach(c);
                if (c.Registered) Attach(c);
            }
            _scratch.Clear();
        }
        if (_massDirty.Count > 0)
        {
            // For example, mass 6 over fixtures of area 1 and 2 gives density 6 / 3 = 2, so they
            // weigh 2 and 4.
            foreach (var rb in _massDirty) rb.ApplyMass();
            _massDirty.Clear();
        }
    }

    // Colliders below a new body may now belong to it.
    private void Rehome(Rigidbody2D rb)
    {
        _scratch.Clear();
        rb.Object.GetComponentsInChildren(_scratch, includeInactive: true);
        foreach (var c in _scratch)
            if (c.Registered) _pending.Add(c);
        _scratch.Clear();
    }

    private void Attach(Collider2D c)
    {
        var host = c.AttachedRigidbody;
        // Sync has already built the listed bodies, so a host without one is not taking part and
        // the collider stands as static.
        if (host is { Body: null }) host = null;
        var own = c.WorldFrame;
        Body body;
        Frame2D placement;
        if (host != null)
        {
            body = host.Body!;
            placement = FrameOf(host.Transform).Relative(own);
            c.Host = host;
            host.Colliders.Add(c);
            _massDirty.Add(host);
        }
        else
        {
            body = _world.CreateBody(own.Origin.ToA(), own.Angle, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
            body.Tag = c;
            c.OwnBody = body;
            placement = new Frame2D(Vector2.Zero, 0f);
        }
        // ReadTransforms compares later poses and scales with these values to decide whether a
        // rebuild is needed.
        c.Placement = placement;
        c.PlacedScale = c.WorldScale;
        c.SeenVersion = c.Transform.Version;
        // The shape calls carry neither collider nor body, so the sink must know both before
        // EmitShapes runs.
        _sink.Begin(c, body);
        c.EmitShapes(placement, c.PlacedScale, _sink);
    }

    private void Detach(Collider2D c)
    {
        ClearFixtures(c);
        if (c.OwnBody != null)
        {
            _world.Remove(c.OwnBody);
            c.OwnBody = null;
        }
        if (c.Host != null)
        {
            c.Host.Colliders.Remove(c);
            if (c.Host.Body != null) _massDirty.Add(c.Host);
            c.Host = null;
            // Remove does not call MarkChanged, so without this the host would keep a mass spread
            // over the lost fixtures.
            _dirty = true;
        }
    }

    private static void ClearFixtures(Collider2D c)
    {
        foreach (var f in c.Fixtures) f.Body?.Remove(f);
        c.Fixtures.Clear();
    }

    // Transforms written since the last step: a body's object moved or turned teleports the body; a collider moved
    // against its body, or rescaled, is rebuilt; a static collider's own body follows its object.
    private void ReadTransforms()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body == null || rb.Transform.Version == rb.SeenVersion) continue;
            var frame = FrameOf(rb.Transform);
            rb.Body.SetTransform(frame.Origin.ToA(), frame.Angle);
            rb.Body.Awake = true;
            // WriteTransforms measures the next turn from this angle; a stale one would apply the
            // teleport's turn twice.
            rb.WrittenAngle = frame.Angle;
            rb.SeenVersion = rb.Transform.Version;
        }
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var version = c.Transform.Version;
            if (version == c.SeenVersion) continue;
            c.SeenVersion = version;
            // Scale is built into the fixtures' shapes, so moving a body cannot correct it.
            if (Vector2.DistanceSquared(c.WorldScale, c.PlacedScale) > PlacementTolerance * PlacementTolerance)
            {
                MarkChanged(c);
                continue;
            }
            if (c.OwnBody != null)
            {
                var own = c.WorldFrame;
                c.OwnBody.SetTransform(own.Origin.ToA(), own.Angle);
            }
            else if (c.Host != null)
            {
                // A collider carried along by its body keeps its placement and needs no rebuild.
                // Placement stays as built, so small shifts add up until they pass the tolerance.
                var placement = FrameOf(c.Host.Transform).Relative(c.WorldFrame);
                if (Vector2.DistanceSquared(placement.Origin, c.Placement.Origin) > PlacementTolerance * PlacementTolerance
                    || MathF.Abs(placement.Angle - c.Placement.Angle) > PlacementTolerance) MarkChanged(c);
            }
        }
    }

    private void WriteTransforms()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body == null || body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static || !body.Awake) continue;
            var t = rb.Transform;
            var p = body.Position;
            var old = t.Position;
            if (p.X != old.X || p.Y != old.Y) t.Position = new Vector3(p.X, p.Y, old.Z);
            // Only the difference is applied: from a written angle of 0.5 to a body angle of 0.7,
            // the transform turns by 0.2 about the world's Z.
            var turn = body.Rotation - rb.WrittenAngle;
            if (turn != 0f)
            {
                // Only the turn about Z changes; any other part of the rotation (a panel stood in the level) stays.
                t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn) * t.Rotation);
                rb.WrittenAngle = body.Rotation;
            }
            // Stamped after the writes above, or the next ReadTransforms would take them for
            // outside moves.
            rb.SeenVersion = t.Version;
            foreach (var c in rb.Colliders) c.SeenVersion = c.Transform.Version;
        }
    }

    private static Frame2D FrameOf(Scene.Transform t)
    {
        var p = t.Position;
        return new Frame2D(new Vector2(p.X, p.Y), AetherMath.AngleAboutZ(t.Rotation));
    }

    /// <summary>Turns a collider's pieces into fixtures on a body.</summary>
    private sealed class FixtureSink : IShape2DSink
    {
        private const float Smallest = 1e-4f;
        private Collider2D _collider = null!;
        private Body _body = null!;

        public void Begin(Collider2D collider, Body body)
        {
            _collider = collider;
            _body = body;
        }

        public void Polygon(ReadOnlySpan<Vector2> corners)
        {
            var v = new Vertices(corners.Length);
            foreach (var p in corners) v.Add(p.ToA());
            // The library refuses polygons without area; a flat box still collides as a thin one.
            if (v.GetArea() < Smallest * Smallest) return;
            // The density of 1 is provisional on a dynamic body, where ApplyMass replaces it.
            Add(_body.CreatePolygon(v, 1f));
        }

        public void Circle(Vector2 centre, float radius)
        {
            if (radius < Smallest) return;
            Add(_body.CreateCircle(radius, 1f, centre.ToA()));
        }

        public void Chain(ReadOnlySpan<Vector2> points)
        {
            // One chain, not loose edges, so that a body sliding along it does not catch on the joints.
            var v = new Vertices(points.Length);
            // Each point is measured from the last one kept: (0, 0), (0.00005, 0), (1, 0) loses
            // its middle point and becomes a single edge. Fewer than two remaining points make no
            // fixture.
            foreach (var p in points)
                if (v.Count == 0 || Vector2.DistanceSquared(v[^1].ToN(), p) >= Smallest * Smallest) v.Add(p.ToA());
            if (v.Count == 2) Add(_body.CreateEdge(v[0], v[1]));
            else if (v.Count > 2) Add(_body.CreateChainShape(v));
        }

        private void Add(Fixture f)
        {
            var c = _collider;
            // LayersMeet finds the collider's layer through this tag and lets a fixture without
            // one meet everything.
            f.Tag = c;
            f.IsSensor = c.IsTrigger;
            f.Friction = c.SharedMaterial.Friction;
            f.Restitution = c.SharedMaterial.Bounciness;
            c.Fixtures.Add(f);
        }
    }
}
