using System.Numerics;
using System.Runtime.CompilerServices;

namespace Outpost.Host.Scene;

/// <summary>
/// Position, rotation and scale of a <see cref="SceneObject"/>, relative to its parent. Y is up, +Z forward,
/// +X right. Euler angles are degrees applied roll (Z), then pitch (X), then yaw (Y).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private List<ITransformWatcher>? _watchers;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject obj) => Object = obj;

    /// <summary>The object this transform belongs to.</summary>
    public SceneObject Object { get; }

    /// <summary>The parent transform, or null for a root object.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>The children, in the order they were attached.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>
    /// Grows each time this transform or one of its ancestors changes; lets systems that mirror
    /// transforms (physics) notice a write cheaply.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>Position relative to the parent. A value that is not finite is refused with a logged error.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!Finite(value, "position", ValueLimits.MaxCoordinate)) return;
            _localPosition = value;
            Touch();
        }
    }

    /// <summary>Rotation relative to the parent, kept normalised. A zero or non-finite value is refused with a logged error.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var lengthSquared = value.LengthSquared();
            if (!float.IsFinite(lengthSquared) || lengthSquared < 1e-12f)
            {
                Refuse("rotation", value.ToString());
                return;
            }
            _localRotation = Quaternion.Normalize(value);
            Touch();
        }
    }

    /// <summary>Scale relative to the parent. A value that is not finite is refused with a logged error.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!Finite(value, "scale", ValueLimits.MaxScale)) return;
            _localScale = value;
            Touch();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles { get => Euler.FromQuaternion(_localRotation); set => LocalRotation = Euler.ToQuaternion(value); }

    /// <summary>World rotation as Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 EulerAngles { get => Euler.FromQuaternion(Rotation); set => Rotation = Euler.ToQuaternion(value); }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>
    /// World scale as the product of the local scales up the hierarchy; exact only when no rotated parent
    /// has a non-uniform scale.
    /// </summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>
    /// The world direction of local +Z. Setting it turns the object to face that way with its up as close to the
    /// world's +Y as it can; to face straight up or down it takes the shortest turn from where it faces, keeping
    /// its heading. A zero or non-finite direction is refused with a logged error.
    /// </summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set
        {
            if (Rotations.TryLookRotation(value, new Vector3(0, 1, 0), Rotation, out var rotation)) Rotation = rotation;
            else Refuse("forward direction", value.ToString());
        }
    }

    /// <summary>The world direction of local +X.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The world direction of local +Y.</summary>
    public Vector3 Up => Vector3.Transform(new Vector3(0, 1, 0), Rotation);

    /// <summary>Local-to-world matrix (System.Numerics row-vector convention: world = local * matrix).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return Parent == null ? m : m * Parent.LocalToWorld;
        }
    }

    /// <summary>Turns a local point into a world point.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return Parent == null ? p : Parent.TransformPoint(p);
    }

    /// <summary>Turns a world point into a local point.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent == null ? world : Parent.InverseTransformPoint(world);
        return Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation)) / SafeScale(_localScale);
    }

    /// <summary>Turns a local direction into a world direction (rotation only; scale plays no part).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns a world direction into a local direction (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns a local vector into a world vector, with rotation and scale.</summary>
    public Vector3 TransformVector(Vector3 local)
    {
        var v = Vector3.Transform(local * _localScale, _localRotation);
        return Parent == null ? v : Parent.TransformVector(v);
    }

    /// <summary>Rotates about a world axis through the object's position by <paramref name="degrees"/>.</summary>
    public void RotateAround(Vector3 worldAxis, float degrees)
    {
        if (worldAxis.LengthSquared() == 0) return;
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), degrees * (MathF.PI / 180f)) * Rotation;
    }

    /// <summary>Rotates about a world axis through <paramref name="point"/>, moving the position too.</summary>
    public void RotateAround(Vector3 point, Vector3 worldAxis, float degrees)
    {
        if (worldAxis.LengthSquared() == 0) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), degrees * (MathF.PI / 180f));
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>
    /// The descendant at a path of names below this transform ("Arm/Hand"), active or not, or null. Where
    /// siblings share a name the first of them is taken.
    /// </summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var current = this;
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            Transform? next = null;
            for (var i = 0; i < current._children.Count && next == null; i++)
                if (part.SequenceEqual(current._children[i].Object.Name)) next = current._children[i];
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Attaches this transform to <paramref name="parent"/> (null for the root). With
    /// <paramref name="keepWorld"/> the world pose is kept, otherwise the local one.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        if (Object.Destroyed) throw new InvalidOperationException($"object \"{Object.Name}\" no longer exists");
        if (parent != null && (parent.Object.Destroyed || parent.Object.Destroying)) throw new InvalidOperationException($"object \"{parent.Object.Name}\" no longer exists");
        if (parent != null && parent.Object.Scene != Object.Scene) throw new InvalidOperationException($"\"{Object.Name}\" cannot become a child of an object of another scene");
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"\"{Object.Name}\" cannot become a child of its own descendant");
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        var wasActive = Object.ActiveInHierarchy;
        if (Parent != null) Parent._children.Remove(this);
        else Object.Scene.RemoveRoot(Object);
        Parent = parent;
        Object.Scene.HierarchyChanged();
        if (parent != null) parent._children.Add(this);
        else Object.Scene.AddRoot(Object);
        if (keepWorld)
        {
            _localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            _localScale = parent == null ? scale : scale / SafeScale(parent.LossyScale);
        }
        Touch();
        if (wasActive != Object.ActiveInHierarchy) Object.Scene.Lifecycle.RefreshSubtree(Object);
    }

    /// <summary>Places a new object under <paramref name="parent"/> before anything has seen it at the root.</summary>
    internal void AttachNew(Transform parent)
    {
        // No other object's active state changes, and the new object has no answer kept yet: objects spawned every
        // frame leave the others' answers alone.
        Parent = parent;
        parent._children.Add(this);
    }

    internal void DetachForDestroy()
    {
        Parent?._children.Remove(this);
    }

    /// <summary>
    /// Sets the world rotation, then the world position, as the two setters do but with one change notice: what the
    /// physics world writes back for every moving body each step. Refused values are refused as the setters do.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void SetWorldPose(Vector3 position, Quaternion rotation)
    {
        var local = Parent == null ? rotation : Quaternion.Inverse(Parent.Rotation) * rotation;
        var lengthSquared = local.LengthSquared();
        if (!float.IsFinite(lengthSquared) || lengthSquared < 1e-12f)
        {
            Rotation = rotation;
            Position = position;
            return;
        }
        _localRotation = Quaternion.Normalize(local);
        var localPosition = Parent == null ? position : Parent.InverseTransformPoint(position);
        if (!ValueLimits.Within(localPosition, ValueLimits.MaxCoordinate))
        {
            Touch();
            LocalPosition = localPosition;
            return;
        }
        _localPosition = localPosition;
        Touch();
    }

    /// <summary>Tells <paramref name="watcher"/> of every later change of this transform (or of an ancestor).</summary>
    internal void Watch(ITransformWatcher watcher) => (_watchers ??= new()).Add(watcher);

    internal void Unwatch(ITransformWatcher watcher) => _watchers?.Remove(watcher);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Touch()
    {
        Version++;
        // Most transforms that change (every moving body, every step) have neither watchers nor children.
        if (_watchers != null || _children.Count != 0) TouchDependents();
    }

    private void TouchDependents()
    {
        if (_watchers != null)
            for (var i = 0; i < _watchers.Count; i++) _watchers[i].TransformChanged();
        for (var i = 0; i < _children.Count; i++) _children[i].Touch();
    }

    // A NaN or infinity would spread to every child and into physics; keep the last good value instead.
    private bool Finite(Vector3 v, string what, float limit)
    {
        if (ValueLimits.Within(v, limit)) return true;
        Refuse(what, v.ToString(), $" and at most {limit} on each axis");
        return false;
    }

    private void Refuse(string what, string value, string more = "") =>
        Object.Scene.Log.Error($"\"{Object.Name}\": the {what} {value} is not valid (it must be finite{(what is "rotation" or "forward direction" ? " and not zero" : more)}); the old {what} is kept.", Object);

    private static Vector3 SafeScale(Vector3 s) => new(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y, s.Z == 0 ? 1 : s.Z);
}
