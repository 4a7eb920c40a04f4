using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;

namespace Outpost.Host.Physics;

// Collision and trigger notifications. Jitter2 reports contacts per shape pair and has no stay event, no end
// on removal and no triggers; so after each step the world reads every contact (sleeping ones too), finds
// trigger overlaps itself with exact tests, diffs both against the previous step and queues enter, stay and
// exit notifications, delivered once the step is done. A collider that is disabled, destroyed or deactivated
// ends its contacts at once; the exits are delivered with the next step's notifications.
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<PairKey, CollisionPair> _collisionPairs = new();
    private readonly Dictionary<PairKey, TriggerPair> _triggerPairs = new();
    private readonly List<Note> _notes = new();
    private readonly List<PairKey> _ended = new();
    private readonly List<IDynamicTreeProxy> _triggerCandidates = new();
    private long _contactStamp;
    private readonly List<Jitter2.Dynamics.Arbiter> _staleArbiters = new();

    /// <summary>
    /// A queued notification: what each side of the pair is handed. With <paramref name="Copy"/> set, each side gets
    /// its own copy of the record at delivery (an enter or exit record a receiver may keep), made only for a side
    /// that has a receiver; the pair's records do not change between the step that queues a note and its delivery.
    /// <paramref name="Pair"/> is the collision pair of an enter or stay, whose points are gathered late should a
    /// receiver appear during the delivery.
    /// </summary>
    private readonly record struct Note(ContactDelivery.Kind Kind, Collider A, RigidBody? BodyA, object ForA, Collider B, RigidBody? BodyB, object ForB,
        RecordCopy Copy = RecordCopy.None, CollisionPair? Pair = null);

    private enum RecordCopy : byte
    {
        None,
        WithContacts,
        WithoutContacts,
    }

    /// <summary>Number of collider pairs in contact after the last step.</summary>
    public int CollisionPairCount => _collisionPairs.Count;

    /// <summary>Number of trigger overlaps after the last step.</summary>
    public int TriggerPairCount => _triggerPairs.Count;

    private void FindContacts()
    {
        var stamp = ++_contactStamp;
        foreach (ref var cd in Jitter.RawData.Contacts)
        {
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            var shapes = new ShapePair(cd.Key.Key1, cd.Key.Key2);
            // A contact that went on from the last step is known by its two shapes: one look-up instead of three.
            var known = _shapePairs.TryGetValue(shapes, out var seen);
            Collider c1, c2;
            if (known) (c1, c2) = (seen.First, seen.Second);
            else if (!TryGetCollider(shapes.First, out c1) || !TryGetCollider(shapes.Second, out c2)) continue;
            if (!MayTouch(c1.QueryBits, c2.QueryBits))
            {
                // A layer, trigger flag or detection switch changed while the two touched: part them now.
                if (Jitter.GetArbiter(cd.Key.Key1, cd.Key.Key2, out var stale)) _staleArbiters.Add(stale);
                continue;
            }
            var fresh = false;
            CollisionPair pair;
            if (known) pair = seen.Pair;
            else
            {
                if (c1 is CharacterController || c2 is CharacterController) continue;
                var key = new PairKey(c1, c2);
                if (!_collisionPairs.TryGetValue(key, out pair!))
                {
                    pair = RentCollisionPair(key.A, key.B);
                    _collisionPairs.Add(key, pair);
                    fresh = true;
                }
                RememberShapes(pair, shapes, c1, c2);
            }
            if (pair.Stamp != stamp)
            {
                pair.Stamp = stamp;
                var va = Velocity(pair.A, fresh);
                var vb = Velocity(pair.B, fresh);
                pair.ForA.RelativeVelocity = vb - va;
                pair.ForB.RelativeVelocity = va - vb;
                // Points only for a pair that someone hears or that is drawn: most contacts (a crate on the floor) have neither.
                if (DrawContacts || Heard(pair))
                {
                    pair.PointsStamp = stamp;
                    pair.ForA.ContactList.Clear();
                    pair.ForB.ContactList.Clear();
                }
            }
            if (pair.PointsStamp == stamp) AddContactPoints(pair, ref cd, c1, c2);
        }
        // Enter records are snapshots a receiver may keep; stay records are reused from step to step. The exits of
        // pairs not met in this step follow all enters and stays.
        _ended.Clear();
        foreach (var (key, pair) in _collisionPairs)
        {
            if (pair.Stamp != stamp)
            {
                _ended.Add(key);
                continue;
            }
            if (pair.Entered) _notes.Add(new Note(ContactDelivery.Kind.CollisionStay, pair.A, pair.BodyA, pair.ForA, pair.B, pair.BodyB, pair.ForB, Pair: pair));
            else
            {
                pair.Entered = true;
                _notes.Add(new Note(ContactDelivery.Kind.CollisionEnter, pair.A, pair.BodyA, pair.ForA, pair.B, pair.BodyB, pair.ForB, RecordCopy.WithContacts, pair));
            }
        }
        for (var i = 0; i < _staleArbiters.Count; i++) Jitter.Remove(_staleArbiters[i]);
        _staleArbiters.Clear();
        for (var i = 0; i < _ended.Count; i++)
            if (_collisionPairs.Remove(_ended[i], out var pair)) EndCollision(pair);
    }

    private static bool Heard(CollisionPair pair) => ContactDelivery.SideListens(pair.A, pair.BodyA) || ContactDelivery.SideListens(pair.B, pair.BodyB);

    /// <summary>
    /// Gathers the points of a pair that nobody heard when the contacts were read, for a receiver that appeared since
    /// (another receiver added or enabled it during the delivery): from the pair's arbiters, as the contacts stand now.
    /// </summary>
    private void GatherPointsLate(CollisionPair pair)
    {
        pair.PointsStamp = _contactStamp;
        pair.ForA.ContactList.Clear();
        pair.ForB.ContactList.Clear();
        if (pair.A.Link == null || pair.B.Link == null) return;
        for (var i = 0; i < pair.A.Shapes.Count; i++)
        {
            var sa = pair.A.Shapes[i].ShapeId;
            for (var k = 0; k < pair.B.Shapes.Count; k++)
            {
                var sb = pair.B.Shapes[k].ShapeId;
                // The library keys an arbiter by the lower shape id first; its first body is that shape's.
                var aFirst = sa < sb;
                if (!Jitter.GetArbiter(aFirst ? sa : sb, aFirst ? sb : sa, out var arbiter)) continue;
                ref var cd = ref arbiter.Handle.Data;
                if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
                AddContactPoints(pair, ref cd, aFirst ? pair.A : pair.B, aFirst ? pair.B : pair.A);
            }
        }
    }

    private static Vector3 Velocity(Collider c, bool atImpact)
    {
        var link = c.Link;
        if (link == null || link.IsStatic) return Vector3.Zero;
        return atImpact && link.Component != null ? link.PreStepVelocity : link.Body.Velocity.ToN();
    }

    private static void AddContactPoints(CollisionPair pair, ref ContactData cd, Collider first, Collider second)
    {
        // Jitter2's normal points from the first body of the contact towards the second; each body holds
        // its own surface point, and the record takes the middle of the two.
        var body1 = first.Link!.Body.Position.ToN();
        var body2 = second.Link!.Body.Position.ToN();
        var towardsA = ReferenceEquals(first, pair.A) ? -1f : 1f;
        AddPoint(pair, cd.UsageMask, ContactData.MaskContact0, in cd.Contact0, body1, body2, towardsA);
        AddPoint(pair, cd.UsageMask, ContactData.MaskContact1, in cd.Contact1, body1, body2, towardsA);
        AddPoint(pair, cd.UsageMask, ContactData.MaskContact2, in cd.Contact2, body1, body2, towardsA);
        AddPoint(pair, cd.UsageMask, ContactData.MaskContact3, in cd.Contact3, body1, body2, towardsA);
    }

    private static void AddPoint(CollisionPair pair, uint usage, uint mask, in ContactData.Contact contact, Vector3 body1, Vector3 body2, float towardsA)
    {
        if ((usage & mask) == 0) return;
        var point = (body1 + contact.RelativePosition1.ToN() + body2 + contact.RelativePosition2.ToN()) * 0.5f;
        var n = contact.Normal.ToN() * towardsA;
        pair.ForA.ContactList.Add(new ContactPoint(point, n));
        pair.ForB.ContactList.Add(new ContactPoint(point, -n));
    }

    private void EndCollision(CollisionPair pair)
    {
        ForgetShapes(pair);
        _retiredPairs.Add(pair);
        if (!pair.Entered) return;
        _notes.Add(new Note(ContactDelivery.Kind.CollisionExit, pair.A, pair.BodyA, pair.ForA, pair.B, pair.BodyB, pair.ForB, RecordCopy.WithoutContacts));
    }

    private static CollisionRecord Snapshot(CollisionRecord r, bool withContacts)
    {
        var copy = new CollisionRecord(r.Collider, r.RigidBody, r.RelativeVelocity);
        if (withContacts) copy.ContactList.AddRange(r.ContactList);
        return copy;
    }

    private void FindTriggerOverlaps()
    {
        var stamp = _contactStamp;
        var sink = new CandidateSink(_triggerCandidates);
        for (var t = 0; t < _triggers.Count; t++)
        {
            var trigger = _triggers[t];
            var link = trigger.Link;
            var bits = trigger.QueryBits;
            if (!trigger.Registered || link == null || (bits & Collider.QueryTriggerBit) == 0 || (bits & Collider.QueryUndetectedBit) != 0) continue;
            var layers = LayerMaskOf(bits);
            var isStatic = link.IsStatic;
            for (var s = 0; s < trigger.Shapes.Count; s++)
            {
                var shape = trigger.Shapes[s];
                var box = shape.WorldBoundingBox;
                _triggerCandidates.Clear();
                Jitter.DynamicTree.Query(ref sink, in box);
                for (var i = 0; i < _triggerCandidates.Count; i++)
                {
                    var candidate = _triggerCandidates[i];
                    if (ColliderShapes.Of(candidate) is not { } other || candidate is not RigidBodyShape otherShape) continue;
                    var otherLink = other.Link;
                    if (otherLink == null || ReferenceEquals(otherLink, link) || !other.Registered) continue;
                    // Two static colliders never meet; a trigger pair is found from its lower-numbered side only.
                    if (isStatic && otherLink.IsStatic) continue;
                    var otherBits = other.QueryBits;
                    if ((otherBits & Collider.QueryTriggerBit) != 0 && other.Id < trigger.Id) continue;
                    if ((otherBits & Collider.QueryUndetectedBit) != 0 || (layers & (uint)otherBits) == 0) continue;
                    var key = new PairKey(trigger, other);
                    if (_triggerPairs.TryGetValue(key, out var existing) && existing.Stamp == stamp) continue;
                    if (!ShapesOverlap(shape, otherShape)) continue;
                    if (existing == null)
                    {
                        existing = RentTriggerPair(trigger, other);
                        _triggerPairs.Add(key, existing);
                        _notes.Add(TriggerNote(ContactDelivery.Kind.TriggerEnter, existing));
                    }
                    else
                    {
                        _notes.Add(TriggerNote(ContactDelivery.Kind.TriggerStay, existing));
                    }
                    existing.Stamp = stamp;
                }
            }
        }
        _ended.Clear();
        foreach (var (key, pair) in _triggerPairs)
            if (pair.Stamp != stamp) _ended.Add(key);
        EndTriggerPairs();
    }

    /// <summary>Removes the trigger pairs listed in <see cref="_ended"/> and queues their exits.</summary>
    private void EndTriggerPairs()
    {
        for (var i = 0; i < _ended.Count; i++)
            if (_triggerPairs.Remove(_ended[i], out var pair))
            {
                _notes.Add(TriggerNote(ContactDelivery.Kind.TriggerExit, pair));
                _triggerPairPool.Push(pair);
            }
    }

    /// <summary>Adds a short line along the normal at every contact point of the last step to <paramref name="draw"/>.</summary>
    public void DrawContactNormals(Platform.DebugDraw draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        foreach (var (_, pair) in _collisionPairs)
        {
            if (pair.PointsStamp != _contactStamp) continue;
            var contacts = pair.ForB.ContactList;
            for (var i = 0; i < contacts.Count; i++) draw.Line(contacts[i].Point, contacts[i].Point + contacts[i].Normal * 0.25f, ContactColor);
        }
    }

    /// <summary>Collects the tree's candidates into a list; as a struct it lets the tree's query add them without an interface call.</summary>
    private readonly struct CandidateSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private static Note TriggerNote(ContactDelivery.Kind kind, TriggerPair p) => new(kind, p.A, p.BodyA, p.B, p.B, p.BodyB, p.A);

    private static bool ShapesOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        switch (ClearOverlap.Of(a, b))
        {
            case ClearOverlap.Answer.Overlap: return true;
            case ClearOverlap.Answer.Apart: return false;
        }
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        var qa = ba.Orientation;
        var qb = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
    }

    /// <summary>Ends every contact and overlap of a collider that leaves the world.</summary>
    private void EndContactsOf(Collider c)
    {
        _ended.Clear();
        foreach (var (key, _) in _collisionPairs)
            if (ReferenceEquals(key.A, c) || ReferenceEquals(key.B, c)) _ended.Add(key);
        for (var i = 0; i < _ended.Count; i++)
        {
            if (!_collisionPairs.Remove(_ended[i], out var pair)) continue;
            EndCollision(pair);
            // A body resting on what just left must not stay asleep in the air.
            (ReferenceEquals(pair.A, c) ? pair.B : pair.A).Link?.Wake();
        }
        _ended.Clear();
        foreach (var (key, _) in _triggerPairs)
            if (ReferenceEquals(key.A, c) || ReferenceEquals(key.B, c)) _ended.Add(key);
        EndTriggerPairs();
    }

    private void DeliverNotes()
    {
        // Receivers may add or remove colliders while this runs; their exits join the end of the list.
        for (var i = 0; i < _notes.Count; i++)
        {
            // A side without a receiver is skipped at once: most contacts (a crate on the floor) have none.
            var note = _notes[i];
            var withContacts = note.Copy == RecordCopy.WithContacts;
            var listensA = ContactDelivery.SideListens(note.A, note.BodyA);
            var listensB = ContactDelivery.SideListens(note.B, note.BodyB);
            if (!listensA && !listensB) continue;
            if (note.Pair is { } pair)
            {
                if (pair.PointsStamp != _contactStamp) GatherPointsLate(pair);
                if (note.Copy == RecordCopy.None) pair.Handed = true;
            }
            if (listensA)
                ContactDelivery.DeliverToSide(note.A, note.BodyA, note.Kind, note.Copy == RecordCopy.None ? note.ForA : Snapshot((CollisionRecord)note.ForA, withContacts));
            if (ContactDelivery.SideListens(note.B, note.BodyB))
                ContactDelivery.DeliverToSide(note.B, note.BodyB, note.Kind, note.Copy == RecordCopy.None ? note.ForB : Snapshot((CollisionRecord)note.ForB, withContacts));
        }
        _notes.Clear();
        PoolRetiredPairs();
    }
}
