using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Outpost.Host.Physics;

// Keeping Jitter2 in step with the scene: colliders and bodies coming and going, colliders moving between
// bodies, and transforms written since the last step.
public sealed partial class PhysicsWorld
{
    internal void Add(Collider c)
    {
        if (c.Registered) return;
        c.World = this;
        c.RefreshQueryBits();
        c.Registered = true;
        CountQueryBits(c);
        _colliders.Add(c);
        MarkChanged(c);
    }

    internal void Remove(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        UncountQueryBits(c);
        _colliders.Remove(c);
        _pendingColliders.Remove(c);
        _rehome.Remove(c);
        Detach(c);
        EndContactsOf(c);
        _dirty = true;
    }

    internal void Add(RigidBody rb)
    {
        if (rb.World == this && _bodies.Contains(rb)) return;
        rb.World = this;
        _bodies.Add(rb);
        _dirty = true;
        // Colliders below the body may now belong to it; the rest of the world is not touched.
        _rehomeScratch.Clear();
        rb.Object.GetComponentsInChildren(_rehomeScratch, includeInactive: true);
        for (var i = 0; i < _rehomeScratch.Count; i++)
            if (_rehomeScratch[i].Registered) _rehome.Add(_rehomeScratch[i]);
        _rehomeScratch.Clear();
    }

    internal void Remove(RigidBody rb)
    {
        if (!_bodies.Remove(rb)) return;
        var link = rb.Link;
        rb.Link = null;
        rb.PendingForce = rb.PendingAcceleration = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
        rb.WheelForce = rb.WheelTorque = Vector3.Zero;
        if (link != null)
        {
            link.ClearShapes();
            foreach (var c in link.Colliders)
            {
                c.Link = null;
                c.Shapes.Clear();
                if (c.Registered) _pendingColliders.Add(c);
            }
            link.Colliders.Clear();
            DestroyLink(link);
        }
        _dirty = true;
    }

    internal void MarkChanged(Collider c)
    {
        if (!c.Registered) return;
        _pendingColliders.Add(c);
        _dirty = true;
    }

    internal void MarkChanged(RigidBody rb)
    {
        if (rb.Link == null) return;
        rb.Link.ShapesDirty = true;
        _dirty = true;
    }

    internal void MapShape(RigidBodyShape shape, Collider c) => _shapeOwners[shape.ShapeId] = c;

    internal void UnmapShapes(Collider c)
    {
        for (var i = 0; i < c.Shapes.Count; i++) _shapeOwners.Remove(c.Shapes[i].ShapeId);
    }

    internal bool TryGetCollider(ulong shapeId, out Collider collider) => _shapeOwners.TryGetValue(shapeId, out collider!);

    /// <summary>Takes a collider out of its body (or removes its own body).</summary>
    private void Detach(Collider c)
    {
        var link = c.Link;
        c.Link = null;
        if (link == null) return;
        if (link.Own == c)
        {
            link.ClearShapes();
            link.Colliders.Clear();
            DestroyLink(link);
        }
        else
        {
            UnmapShapes(c);
            for (var i = 0; i < c.Shapes.Count; i++) link.Body.RemoveShape(c.Shapes[i], Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
            link.Colliders.Remove(c);
            link.ShapesDirty = true;
            link.Wake();
        }
        c.Shapes.Clear();
    }

    private void DestroyLink(BodyLink link)
    {
        _links.Remove(link);
        if (link.Component != null) _bodyLinks.Remove(link);
        link.Destroyed = true;
        link.Own?.Transform.Unwatch(link);
        Jitter.Remove(link.Body);
    }

    /// <summary>Notes an own-body link whose transform changed, to be synced with the next step.</summary>
    internal void QueueMoved(BodyLink link) => _movedOwnLinks.Add(link);

    private void SyncStructure()
    {
        if (!_dirty) return;
        _dirty = false;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Link != null) continue;
            rb.Link = new BodyLink(this, rb);
            _links.Add(rb.Link);
            _bodyLinks.Add(rb.Link);
        }
        if (_pendingColliders.Count > 0)
        {
            _pendingScratch.Clear();
            foreach (var c in _pendingColliders) _pendingScratch.Add(c);
            _pendingColliders.Clear();
            // Scene order keeps the build deterministic whatever order the set holds them in.
            _pendingScratch.Sort(static (a, b) => a.Id.CompareTo(b.Id));
            for (var i = 0; i < _pendingScratch.Count; i++) Place(_pendingScratch[i], changed: true);
        }
        if (_rehome.Count > 0)
        {
            _pendingScratch.Clear();
            foreach (var c in _rehome) _pendingScratch.Add(c);
            _rehome.Clear();
            _pendingScratch.Sort(static (a, b) => a.Id.CompareTo(b.Id));
            for (var i = 0; i < _pendingScratch.Count; i++) Place(_pendingScratch[i], changed: false);
        }
        for (var i = 0; i < _links.Count; i++)
            if (_links[i].ShapesDirty) _links[i].Rebuild();
        _triggers.Clear();
        _wheels.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i] is WheelCollider wheel) _wheels.Add(wheel);
            else if (_colliders[i].IsTrigger) _triggers.Add(_colliders[i]);
        }
    }

    /// <summary>
    /// Puts a collider into the body it belongs to now: its rigid body's, or one of its own. Its shapes are
    /// rebuilt when it <paramref name="changed"/> or moves to another body.
    /// </summary>
    private void Place(Collider c, bool changed)
    {
        if (!c.Registered) return;
        var owner = c.OwnsBody ? null : c.AttachedRigidBody;
        var target = owner?.Link;
        if (owner != null && target == null) return; // the body is not registered yet; it re-places everything when it is
        if (target == null)
        {
            var kinematic = c is CharacterController || (c.IsTriangleKind && c.AttachedRigidBody != null);
            if (c.Link != null && c.Link.Own == c && (c.Link.Body.MotionType == Jitter2.Dynamics.MotionType.Kinematic) == kinematic)
            {
                if (changed) c.Link.ShapesDirty = true;
                return;
            }
            Detach(c);
            var own = new BodyLink(this, c, kinematic);
            _links.Add(own);
            c.Link = own;
            return;
        }
        if (c.Link != target)
        {
            Detach(c);
            target.Colliders.Add(c);
            c.Link = target;
            changed = true;
        }
        if (changed) target.ShapesDirty = true;
    }

    private void SyncPoses(float dt, bool teleportKinematic)
    {
        for (var i = 0; i < _bodyLinks.Count; i++)
        {
            var link = _bodyLinks[i];
            // Most bodies are moved by nothing but the step itself, whose write-back they have already seen.
            if (link.CollidersOnBodyObject && link.Transform.Version == link.SeenVersion) continue;
            SyncBodyPose(link, dt, teleportKinematic);
        }
        // Colliders with a body of their own (static ones above all) are looked at only when their transform changed.
        for (var i = 0; i < _movedOwnLinks.Count; i++)
        {
            var link = _movedOwnLinks[i];
            link.MoveQueued = false;
            if (!link.Destroyed) SyncOwnPose(link);
        }
        _movedOwnLinks.Clear();
        // Re-homing found while syncing (a collider moved under or out of a rigid body) is applied at once.
        if (_dirty) SyncStructure();
    }

    private void SyncOwnPose(BodyLink link)
    {
        var c = link.Own!;
        var t = c.Transform;
        if (t.Version == c.SeenVersion) return;
        if (!c.OwnsBody && c.AttachedRigidBody != null)
        {
            MarkChanged(c);
            return;
        }
        if (c.IsTriangleKind && (c.AttachedRigidBody != null) == link.IsStatic)
        {
            MarkChanged(c);
            return;
        }
        if (t.LossyScale != c.SeenScale)
        {
            link.Rebuild();
            return;
        }
        c.GetWorldPose(out var p, out var q);
        link.SetPose(p, q);
        c.SeenVersion = t.Version;
        link.SeenVersion = t.Version;
    }

    /// <summary>Syncs a rigid body whose transform was written since the last step, or whose colliders sit on other objects.</summary>
    private void SyncBodyPose(BodyLink link, float dt, bool teleportKinematic)
    {
        var rb = link.Component!;
        var t = link.Transform;
        var moved = t.Version != link.SeenVersion;
        for (var i = 0; i < link.Colliders.Count; i++)
        {
            var c = link.Colliders[i];
            if (c.Transform.Version == c.SeenVersion) continue;
            if (c.AttachedRigidBody != rb) MarkChanged(c);
            else if (c.Object != rb.Object && link.RelativePoseChanged(c)) link.ShapesDirty = true;
            else c.SeenVersion = c.Transform.Version;
        }
        // A collider moved on its own within the body reshapes it, even when the body itself did not move.
        if (!moved && !link.ShapesDirty) return;
        if (t.LossyScale != link.SeenScale || link.ShapesDirty)
        {
            link.Rebuild();
            link.Wake();
            return;
        }
        var objPos = t.Position;
        var objRot = t.Rotation;
        var bodyPos = objPos + Vector3.Transform(link.Offset, objRot);
        if (rb.IsKinematic && !teleportKinematic && dt > 0)
        {
            // Carry a kinematic body to where its transform now is over this step, so it pushes what it meets.
            link.HasKinematicTarget = true;
            link.TargetPosition = bodyPos;
            link.TargetRotation = objRot;
            var current = link.Body.Orientation.ToN();
            link.Body.Velocity = ((bodyPos - link.Body.Position.ToN()) / dt).ToJ();
            var dq = Quaternion.Normalize(objRot * Quaternion.Inverse(current));
            if (dq.W < 0) dq = -dq;
            var sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
            var angle = 2f * MathF.Atan2(sinHalf, dq.W);
            var omega = sinHalf > 1e-7f ? new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt) : Vector3.Zero;
            link.Body.AngularVelocity = omega.ToJ();
        }
        else
        {
            link.SetPose(bodyPos, objRot);
            link.Wake();
        }
        link.SeenVersion = t.Version;
    }
}
