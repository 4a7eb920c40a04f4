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

    // The shape pairs of the library's contacts that belong to a collision pair, so that a contact going on from step to
    // step finds its pair and colliders with one look-up. Shape ids are never reused; an entry goes when its pair ends.
    private readonly Dictionary<ShapePair, KnownShapes> _shapePairs = new();

    /// <summary>The shape ids of a library contact, the lower first as the library keys them.</summary>
    private readonly struct ShapePair(ulong first, ulong second) : IEquatable<ShapePair>
    {
        public readonly ulong First = first;
        public readonly ulong Second = second;

        public bool Equals(ShapePair other) => First == other.First && Second == other.Second;

        public override bool Equals(object? obj) => obj is ShapePair other && Equals(other);

        public override int GetHashCode() => ((First * 0x9E3779B97F4A7C15UL) ^ Second).GetHashCode();
    }

    /// <summary>The collision pair of a shape pair, and the colliders of its first and second shape.</summary>
    private readonly record struct KnownShapes(CollisionPair Pair, Collider First, Collider Second);

    // A pair that goes on while its contacts move over many shapes (a ball rolling across a mesh) forgets the shapes it
    // met before it remembers more, so that neither the map nor its list grows without end.
    private const int MaxKnownShapes = 32;

    private void RememberShapes(CollisionPair pair, ShapePair shapes, Collider first, Collider second)
    {
        if (pair.Shapes.Count >= MaxKnownShapes) ForgetShapes(pair);
        _shapePairs.Add(shapes, new KnownShapes(pair, first, second));
        pair.Shapes.Add(shapes);
    }

    private void ForgetShapes(CollisionPair pair)
    {
        for (var i = 0; i < pair.Shapes.Count; i++) _shapePairs.Remove(pair.Shapes[i]);
        pair.Shapes.Clear();
    }

    private sealed class CollisionPair
    {
        /// <summary>The shape pairs through which the world knows this pair (see <see cref="_shapePairs"/>).</summary>
        public readonly List<ShapePair> Shapes = new();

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
