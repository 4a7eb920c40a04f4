using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.Effects;

/// <summary>
/// Leaves a mark on a surface (a bullet hole, a scorch): a thin square lying on it at a point, a hair off it, facing
/// out along the surface normal. The mark follows the object it lies on (the body that object belongs to, when it
/// belongs to one). The action keeps at most <see cref="maxMarks"/>: past that the oldest one moves to the new place.
/// Marks on entry and finishes.
/// </summary>
public sealed class LeaveMark : StateAction
{
    /// <summary>The object the mark lies on (a cast's hit object); resolving to nothing leaves the mark in the world.</summary>
    public TargetParam onObject = null!;

    /// <summary>World point of the mark's centre (a cast's hit point).</summary>
    public Vector3Param point = null!;

    /// <summary>The surface normal at the point; none or zero: the mark faces the owner.</summary>
    public Vector3Param normal = null!;

    /// <summary>Width of the square in metres.</summary>
    public FloatParam size = null!;

    /// <summary>What the mark is drawn with; none: a near-black material.</summary>
    public Material? material;

    /// <summary>The most marks of this action in the world at once (1 to 1000).</summary>
    public int maxMarks;

    /// <summary>The mark left.</summary>
    public ObjectParam storeMark = null!;

    /// <summary>How far the mark lies off the surface: enough not to flicker with it, too little to see.</summary>
    public const float Lift = 0.004f;

    private const int MostMarks = 1000;

    private SceneObject?[] _marks = [];
    private int _next;
    private Mesh? _mesh;
    private Material? _fallback;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        onObject = TargetParam.Object(null);
        point = new Vector3Param();
        normal = Vector3Param.None();
        size = new FloatParam(0.18f);
        material = null;
        maxMarks = 24;
        storeMark = ObjectParam.None();
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        Finish();
        var width = size.Value;
        var at = point.Value;
        if (!(width > 0) || !float.IsFinite(width) || !float.IsFinite(at.X + at.Y + at.Z))
        {
            ReportWarning($"A mark needs a finite point and a size above 0 (point {at}, size {width}); none is left");
            return;
        }
        var mark = NextMark();
        var up = Facing(at);
        var on = Resolve(onObject);
        var follow = on?.GetComponent<Outpost.Host.Physics.Collider>()?.AttachedRigidBody?.Object ?? on;
        var t = mark.Transform;
        t.SetParent(SceneObject.IsAlive(follow) ? follow!.Transform : null, keepWorld: false);
        t.Position = at + up * Lift;
        t.Rotation = Rotations.FromTo(Vector3.UnitZ, up);
        // The mark keeps its size whatever the scale of what it lies on.
        t.LocalScale = Vector3.One;
        var s = t.LossyScale;
        t.LocalScale = new Vector3(width / s.X, width / s.Y, Lift / s.Z);
        storeMark.Value = mark;
    }

    private Vector3 Facing(Vector3 at)
    {
        var n = normal.IsNone ? Vector3.Zero : normal.Value;
        var length = n.Length();
        if (length > 1e-6f && float.IsFinite(length)) return n / length;
        var back = Owner.Transform.Position - at;
        length = back.Length();
        return length > 1e-6f ? back / length : new Vector3(0, 1, 0);
    }

    private SceneObject NextMark()
    {
        // Sized once: the pool keeps every mark it made, so it never shrinks under them.
        if (_marks.Length == 0) _marks = new SceneObject?[Math.Clamp(maxMarks, 1, MostMarks)];
        var mark = _marks[_next];
        if (mark == null || !mark.Exists)
        {
            _mesh ??= MeshPrimitives.Cube();
            mark = Scene.CreateObject("Mark");
            var r = mark.AddComponent<MeshRenderer>();
            r.Mesh = _mesh;
            r.SharedMaterials = [material ?? (_fallback ??= new Material("Mark", new Vector4(0.06f, 0.06f, 0.05f, 1)))];
            r.CastShadows = false;
            _marks[_next] = mark;
        }
        _next = (_next + 1) % _marks.Length;
        return mark;
    }
}
