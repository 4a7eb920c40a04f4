using System.Numerics;

namespace Outpost.Host.Physics;

// The pairs the notifications are found from. Pairs are pooled: contacts that begin and end all the time
// (balls bouncing off walls) must not allocate once the pool has grown.
public sealed partial class PhysicsWorld
{
    private readonly Stack<CollisionPair> _collisionPairPool = new();
    private readonly Stack<TriggerPair> _triggerPairPool = new();
    // Ended collision pairs whose exit may still be waiting for delivery; pooled once the notes are delivered.
    private readonly List<CollisionPair> _retiredPairs = new();

    private readonly struct PairKey(Collider a, Collider b) : IEquatable<PairKey>
    {
        public readonly Collider A = a.Id < b.Id ? a : b;
        public readonly Collider B = a.Id < b.Id ? b : a;

        public bool Equals(PairKey other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);

        public override bool Equals(object? obj) => obj is PairKey k && Equals(k);

        public override int GetHashCode() => HashCode.Combine(A.Id, B.Id);
    }

    private sealed class CollisionPair
    {
        public Collider A = null!;
        public Collider B = null!;
        public RigidBody? BodyA;
        public RigidBody? BodyB;
        public CollisionRecord ForA = null!;
        public CollisionRecord ForB = null!;
        public long Stamp;
        public bool Entered;

        /// <summary>The step whose contact points the records hold; points are gathered only for a pair someone hears.</summary>
        public long PointsStamp;

        /// <summary>Set once a record went out as a stay record: its receiver may still hold it, so it is never reused.</summary>
        public bool Handed;

        public void Begin(Collider a, Collider b)
        {
            A = a;
            B = b;
            BodyA = a.Link?.Component;
            BodyB = b.Link?.Component;
            if (ForA == null || Handed)
            {
                ForA = new CollisionRecord(b, BodyB, Vector3.Zero);
                ForB = new CollisionRecord(a, BodyA, Vector3.Zero);
                Handed = false;
            }
            else
            {
                ForA.Reset(b, BodyB);
                ForB.Reset(a, BodyA);
            }
            Stamp = PointsStamp = 0;
            Entered = false;
        }
    }

    private sealed class TriggerPair
    {
        public Collider A = null!;
        public Collider B = null!;
        public RigidBody? BodyA;
        public RigidBody? BodyB;
        public long Stamp;

        public void Begin(Collider a, Collider b)
        {
            A = a;
            B = b;
            BodyA = a.Link?.Component;
            BodyB = b.Link?.Component;
            Stamp = 0;
        }
    }

    private CollisionPair RentCollisionPair(Collider a, Collider b)
    {
        var pair = _collisionPairPool.Count > 0 ? _collisionPairPool.Pop() : new CollisionPair();
        pair.Begin(a, b);
        return pair;
    }

    private TriggerPair RentTriggerPair(Collider a, Collider b)
    {
        var pair = _triggerPairPool.Count > 0 ? _triggerPairPool.Pop() : new TriggerPair();
        pair.Begin(a, b);
        return pair;
    }

    /// <summary>Returns the pairs that ended to the pool, once nothing queued refers to them any more.</summary>
    private void PoolRetiredPairs()
    {
        for (var i = 0; i < _retiredPairs.Count; i++) _collisionPairPool.Push(_retiredPairs[i]);
        _retiredPairs.Clear();
    }
}
