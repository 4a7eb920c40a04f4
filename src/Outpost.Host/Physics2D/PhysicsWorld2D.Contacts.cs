using System.Numerics;
using nkast.Aether.Physics2D.Common;
using Outpost.Host.Physics;
using Vector2 = System.Numerics.Vector2;

namespace Outpost.Host.Physics2D;

// 2D collision and trigger notifications: after each step the touching contacts are compared with the last step's,
// per pair of colliders, giving enter, stay (every step) and exit; then every notification is delivered, so that
// what a receiver does to the scene cannot disturb the comparison.
public sealed partial class PhysicsWorld2D
{
    private readonly Dictionary<long, Pair> _pairs = new();
    private readonly List<Pair> _entered = new();
    private readonly List<long> _ended = new();
    private readonly List<Pair> _endedPairs = new();
    private readonly Stack<Pair> _freePairs = new();
    private readonly List<Note> _notes = new();
    private int _stamp;

    // Pairs are pooled: balls that keep bouncing begin and end contacts all the time. A pair keeps the points of its
    // last step itself, so records are made only for a side that has a receiver when a notification is delivered.
    private sealed class Pair
    {
        public Collider2D A = null!;
        public Collider2D B = null!;
        public Rigidbody2D? BodyA;
        public Rigidbody2D? BodyB;
        public bool Trigger;
        public int Stamp;
        public bool New;
        // This step's points, each with its normal pointing from A towards B.
        public readonly List<ContactPoint2D> Points = new();
        public Collision2DRecord? StayForA;
        public Collision2DRecord? StayForB;

        public void Reset(Collider2D a, Collider2D b)
        {
            A = a;
            B = b;
            BodyA = a.Host;
            BodyB = b.Host;
            Trigger = a.IsTrigger || b.IsTrigger;
            Stamp = -1;
            New = true;
            Points.Clear();
        }

        public void Release()
        {
            A = null!;
            B = null!;
            BodyA = null;
            BodyB = null;
            // Stay records that went out may be kept by a receiver: the next contact gets its own.
            StayForA = null;
            StayForB = null;
        }

        public void CopyPoints(List<ContactPoint2D> into, bool forA)
        {
            into.Clear();
            // Each receiver's normal points out of the other collider.
            for (var i = 0; i < Points.Count; i++)
                into.Add(forA ? Points[i] with { Normal = -Points[i].Normal } : Points[i]);
        }
    }

    private readonly record struct Note(ContactDelivery.Kind Kind, Pair Pair, Vector2 VelocityForA)
    {
        // Stays first, then enters, then exits (as they are gathered), each in the order of their pairs' colliders.
        public static readonly Comparison<Note> Order = static (x, y) =>
        {
            var g = Group(x.Kind).CompareTo(Group(y.Kind));
            if (g != 0) return g;
            var a = x.Pair.A.Id.CompareTo(y.Pair.A.Id);
            return a != 0 ? a : x.Pair.B.Id.CompareTo(y.Pair.B.Id);
        };

        private static int Group(ContactDelivery.Kind k) => k switch
        {
            ContactDelivery.Kind.Collision2DStay or ContactDelivery.Kind.Trigger2DStay => 0,
            ContactDelivery.Kind.Collision2DEnter or ContactDelivery.Kind.Trigger2DEnter => 1,
            _ => 2,
        };
    }

    /// <summary>Number of pairs of colliders touching or overlapping after the last step.</summary>
    public int ContactPairCount => _pairs.Count;

    private void Notify()
    {
        _stamp++;
        var head = _world.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || c.FixtureA.Tag is not Collider2D fa || c.FixtureB.Tag is not Collider2D fb || fa == fb) continue;
            var swapped = fa.Id > fb.Id;
            var a = swapped ? fb : fa;
            var b = swapped ? fa : fb;
            var key = ((long)a.Id << 32) | (uint)b.Id;
            if (!_pairs.TryGetValue(key, out var pair))
            {
                pair = _freePairs.Count > 0 ? _freePairs.Pop() : new Pair();
                pair.Reset(a, b);
                _pairs.Add(key, pair);
                _entered.Add(pair);
            }
            if (pair.Trigger)
            {
                pair.Stamp = _stamp;
                continue;
            }
            if (pair.Stamp != _stamp)
            {
                pair.Stamp = _stamp;
                pair.Points.Clear();
            }
            c.GetWorldManifold(out var normal, out var points);
            // The manifold's normal points from fixture A to fixture B.
            var towardsB = swapped ? -normal.ToN() : normal.ToN();
            var count = Math.Min(c.Manifold.PointCount, 2);
            for (var i = 0; i < count; i++) pair.Points.Add(new ContactPoint2D(points[i].ToN(), towardsB));
        }

        foreach (var (key, pair) in _pairs)
        {
            if (pair.Stamp != _stamp)
            {
                _ended.Add(key);
                continue;
            }
            if (pair.New) continue;
            var kind = pair.Trigger ? ContactDelivery.Kind.Trigger2DStay : ContactDelivery.Kind.Collision2DStay;
            var rel = pair.Trigger ? Vector2.Zero : VelocityOf(pair.BodyB, false) - VelocityOf(pair.BodyA, false);
            _notes.Add(new Note(kind, pair, rel));
        }
        foreach (var pair in _entered)
        {
            pair.New = false;
            if (pair.Trigger) _notes.Add(new Note(ContactDelivery.Kind.Trigger2DEnter, pair, Vector2.Zero));
            else _notes.Add(new Note(ContactDelivery.Kind.Collision2DEnter, pair, VelocityOf(pair.BodyB, true) - VelocityOf(pair.BodyA, true)));
        }
        _entered.Clear();
        foreach (var key in _ended)
        {
            _pairs.Remove(key, out var pair);
            _endedPairs.Add(pair!);
            var kind = pair!.Trigger ? ContactDelivery.Kind.Trigger2DExit : ContactDelivery.Kind.Collision2DExit;
            var rel = pair.Trigger ? Vector2.Zero : VelocityOf(pair.BodyB, false) - VelocityOf(pair.BodyA, false);
            _notes.Add(new Note(kind, pair, rel));
        }
        _ended.Clear();

        // The library's contact list is in an order of its own making; delivering in the order of the colliders keeps
        // what machines do in a step (and so a trace) the same from run to run.
        _notes.Sort(Note.Order);
        for (var i = 0; i < _notes.Count; i++)
        {
            var n = _notes[i];
            if (ContactDelivery.SideListens(n.Pair.A, n.Pair.BodyA)) ContactDelivery.DeliverToSide(n.Pair.A, n.Pair.BodyA, n.Kind, PayloadFor(n, forA: true));
            if (ContactDelivery.SideListens(n.Pair.B, n.Pair.BodyB)) ContactDelivery.DeliverToSide(n.Pair.B, n.Pair.BodyB, n.Kind, PayloadFor(n, forA: false));
        }
        _notes.Clear();
        // Ended pairs go back to the pool only once every note naming them is delivered.
        for (var i = 0; i < _endedPairs.Count; i++)
        {
            _endedPairs[i].Release();
            _freePairs.Push(_endedPairs[i]);
        }
        _endedPairs.Clear();
    }

    /// <summary>What one side of a note is handed: the other collider for triggers, else a collision record.</summary>
    private static object PayloadFor(in Note n, bool forA)
    {
        var pair = n.Pair;
        var other = forA ? pair.B : pair.A;
        if (pair.Trigger) return other;
        var otherBody = forA ? pair.BodyB : pair.BodyA;
        var velocity = forA ? n.VelocityForA : -n.VelocityForA;
        switch (n.Kind)
        {
            case ContactDelivery.Kind.Collision2DStay:
                // Stay records are reused from step to step.
                var record = forA ? pair.StayForA ??= new Collision2DRecord(other, otherBody, velocity) : pair.StayForB ??= new Collision2DRecord(other, otherBody, velocity);
                record.RelativeVelocity = velocity;
                pair.CopyPoints(record.ContactList, forA);
                return record;
            case ContactDelivery.Kind.Collision2DEnter:
                // Enter records are snapshots a receiver may keep.
                var entered = new Collision2DRecord(other, otherBody, velocity);
                pair.CopyPoints(entered.ContactList, forA);
                return entered;
            default:
                return new Collision2DRecord(other, otherBody, velocity);
        }
    }

    private static Vector2 VelocityOf(Rigidbody2D? rb, bool atStepStart)
    {
        if (rb?.Body == null || rb.BodyType == RigidbodyType2D.Static) return Vector2.Zero;
        return atStepStart ? rb.StepStartVelocity : rb.Body.LinearVelocity.ToN();
    }
}
