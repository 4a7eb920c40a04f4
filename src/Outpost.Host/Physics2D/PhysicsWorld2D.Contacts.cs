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
    private readonly List<Note> _notes = new();
    private int _stamp;

    private sealed class Pair
    {
        public required Collider2D A;
        public required Collider2D B;
        public required Rigidbody2D? BodyA;
        public required Rigidbody2D? BodyB;
        public required bool Trigger;
        public int Stamp = -1;
        public bool New = true;
        public Collision2DRecord? ForA;
        public Collision2DRecord? ForB;
    }

    private readonly record struct Note(ContactDelivery.Kind Kind, Collider2D A, Rigidbody2D? BodyA, object ForA, Collider2D B, Rigidbody2D? BodyB, object ForB)
    {
        // Stays first, then enters, then exits (as they are gathered), each in the order of their pairs' colliders.
        public static readonly Comparison<Note> Order = static (x, y) =>
        {
            var g = Group(x.Kind).CompareTo(Group(y.Kind));
            if (g != 0) return g;
            var a = x.A.Id.CompareTo(y.A.Id);
            return a != 0 ? a : x.B.Id.CompareTo(y.B.Id);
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
                pair = new Pair { A = a, B = b, BodyA = a.Host, BodyB = b.Host, Trigger = a.IsTrigger || b.IsTrigger };
                if (!pair.Trigger)
                {
                    pair.ForA = new Collision2DRecord(b, b.Host, Vector2.Zero);
                    pair.ForB = new Collision2DRecord(a, a.Host, Vector2.Zero);
                }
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
                pair.ForA!.ContactList.Clear();
                pair.ForB!.ContactList.Clear();
            }
            c.GetWorldManifold(out var normal, out var points);
            // The manifold's normal points from fixture A to fixture B; each receiver's points out of the other.
            var towardsB = swapped ? -normal.ToN() : normal.ToN();
            var count = Math.Min(c.Manifold.PointCount, 2);
            for (var i = 0; i < count; i++)
            {
                var p = points[i].ToN();
                pair.ForA!.ContactList.Add(new ContactPoint2D(p, -towardsB));
                pair.ForB!.ContactList.Add(new ContactPoint2D(p, towardsB));
            }
        }

        foreach (var (key, pair) in _pairs)
        {
            if (pair.Stamp != _stamp)
            {
                _ended.Add(key);
                continue;
            }
            if (pair.New) continue;
            if (pair.Trigger) _notes.Add(new Note(ContactDelivery.Kind.Trigger2DStay, pair.A, pair.BodyA, pair.B, pair.B, pair.BodyB, pair.A));
            else
            {
                pair.ForA!.RelativeVelocity = VelocityOf(pair.BodyB, false) - VelocityOf(pair.BodyA, false);
                pair.ForB!.RelativeVelocity = -pair.ForA.RelativeVelocity;
                _notes.Add(new Note(ContactDelivery.Kind.Collision2DStay, pair.A, pair.BodyA, pair.ForA, pair.B, pair.BodyB, pair.ForB));
            }
        }
        foreach (var pair in _entered)
        {
            pair.New = false;
            if (pair.Trigger)
            {
                _notes.Add(new Note(ContactDelivery.Kind.Trigger2DEnter, pair.A, pair.BodyA, pair.B, pair.B, pair.BodyB, pair.A));
                continue;
            }
            // Enter records are snapshots a receiver may keep; stay records are reused from step to step.
            var impact = VelocityOf(pair.BodyB, true) - VelocityOf(pair.BodyA, true);
            _notes.Add(new Note(ContactDelivery.Kind.Collision2DEnter,
                pair.A, pair.BodyA, new Collision2DRecord(pair.B, pair.BodyB, impact, [.. pair.ForA!.ContactList]),
                pair.B, pair.BodyB, new Collision2DRecord(pair.A, pair.BodyA, -impact, [.. pair.ForB!.ContactList])));
        }
        _entered.Clear();
        foreach (var key in _ended)
        {
            _pairs.Remove(key, out var pair);
            if (pair!.Trigger) _notes.Add(new Note(ContactDelivery.Kind.Trigger2DExit, pair.A, pair.BodyA, pair.B, pair.B, pair.BodyB, pair.A));
            else
            {
                var rel = VelocityOf(pair.BodyB, false) - VelocityOf(pair.BodyA, false);
                _notes.Add(new Note(ContactDelivery.Kind.Collision2DExit,
                    pair.A, pair.BodyA, new Collision2DRecord(pair.B, pair.BodyB, rel),
                    pair.B, pair.BodyB, new Collision2DRecord(pair.A, pair.BodyA, -rel)));
            }
        }
        _ended.Clear();

        // The library's contact list is in an order of its own making; delivering in the order of the colliders keeps
        // what machines do in a step (and so a trace) the same from run to run.
        _notes.Sort(Note.Order);
        for (var i = 0; i < _notes.Count; i++)
        {
            var n = _notes[i];
            ContactDelivery.DeliverToSide(n.A, n.BodyA, n.Kind, n.ForA);
            ContactDelivery.DeliverToSide(n.B, n.BodyB, n.Kind, n.ForB);
        }
        _notes.Clear();
    }

    private static Vector2 VelocityOf(Rigidbody2D? rb, bool atStepStart)
    {
        if (rb?.Body == null || rb.BodyType == RigidbodyType2D.Static) return Vector2.Zero;
        return atStepStart ? rb.StepStartVelocity : rb.Body.LinearVelocity.ToN();
    }
}
