using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.Query;

/// <summary>
/// Measures the combined world bounds of an object's colliders (optionally with those of its active descendants)
/// and writes centre, extents, size and corners; results left none are not written. Inside the editor it can draw
/// the bounds as a debug box. Finishes on entry unless <see cref="everyFrame"/> is set.
/// </summary>
public sealed class GetColliderBounds : StateAction
{
    /// <summary>The object whose colliders are measured.</summary>
    public TargetParam gameObject = null!;

    /// <summary>Also take the colliders of the object's active descendants.</summary>
    public BoolParam includeChildren = null!;

    /// <summary>Result: centre of the combined bounds.</summary>
    public Vector3Param center = null!;

    /// <summary>Result: half the size.</summary>
    public Vector3Param extents = null!;

    /// <summary>Result: the full size.</summary>
    public Vector3Param size = null!;

    /// <summary>Result: the minimal corner.</summary>
    public Vector3Param min = null!;

    /// <summary>Result: the maximal corner.</summary>
    public Vector3Param max = null!;

    /// <summary>Draw the bounds as a debug box (only inside the editor).</summary>
    public BoolParam debug = null!;

    /// <summary>Colour of the debug box.</summary>
    public ColorParam debugColor = null!;

    /// <summary>Measure again on every frame instead of finishing.</summary>
    public bool everyFrame;

    private SceneObject? _go;
    private readonly List<Collider> _colliders = new();
    private Bounds _bounds;
    private Vector3 v3FrontTopLeft, v3FrontTopRight, v3FrontBottomLeft, v3FrontBottomRight;
    private Vector3 v3BackTopLeft, v3BackTopRight, v3BackBottomLeft, v3BackBottomRight;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        gameObject = new TargetParam();
        includeChildren = new BoolParam(false);
        center = Vector3Param.None();
        extents = Vector3Param.None();
        size = Vector3Param.None();
        min = Vector3Param.None();
        max = Vector3Param.None();
        debug = new BoolParam(false);
        debugColor = new ColorParam(DebugDraw.Yellow);
        everyFrame = false;
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        GetBound();
        if (!everyFrame) Finish();
    }

    /// <inheritdoc/>
    public override void Tick() => GetBound();

    /// <summary>Measures the bounds, writes the results and, inside the editor, draws the debug box.</summary>
    public void GetBound()
    {
        _go = Resolve(gameObject);
        if (_go == null) return;
        _colliders.Clear();
        if (includeChildren.Value) _go.GetComponentsInChildren(_colliders);
        else _go.GetComponents(_colliders);

        if (_colliders.Count > 0)
        {
            _bounds = _colliders[0].Bounds;
            for (var i = 1; i < _colliders.Count; i++) _bounds = _bounds.Encapsulate(_colliders[i].Bounds);
        }

        if (!center.IsNone) center.Value = _bounds.Center;
        if (!extents.IsNone) extents.Value = _bounds.Extents;
        if (!min.IsNone) min.Value = _bounds.Min;
        if (!max.IsNone) max.Value = _bounds.Max;
        if (!size.IsNone) size.Value = _bounds.Size;

        if (debug.Value && Scene.Services.Platform.IsEditor)
        {
            CalcPositons();
            DrawBox();
        }
    }

    // "Front" is the −z side, "left" the −x side, "top" the +y side.
    private void CalcPositons()
    {
        var c = _bounds.Center;
        var e = _bounds.Extents;
        v3FrontTopLeft = new Vector3(c.X - e.X, c.Y + e.Y, c.Z - e.Z);
        v3FrontTopRight = new Vector3(c.X + e.X, c.Y + e.Y, c.Z - e.Z);
        v3FrontBottomLeft = new Vector3(c.X - e.X, c.Y - e.Y, c.Z - e.Z);
        v3FrontBottomRight = new Vector3(c.X + e.X, c.Y - e.Y, c.Z - e.Z);
        v3BackTopLeft = new Vector3(c.X - e.X, c.Y + e.Y, c.Z + e.Z);
        v3BackTopRight = new Vector3(c.X + e.X, c.Y + e.Y, c.Z + e.Z);
        v3BackBottomLeft = new Vector3(c.X - e.X, c.Y - e.Y, c.Z + e.Z);
        v3BackBottomRight = new Vector3(c.X + e.X, c.Y - e.Y, c.Z + e.Z);
    }

    private void DrawBox()
    {
        var color = debugColor.Value;
        var d = Debug;
        d.Line(v3FrontTopLeft, v3FrontTopRight, color);
        d.Line(v3FrontTopRight, v3FrontBottomRight, color);
        d.Line(v3FrontBottomRight, v3FrontBottomLeft, color);
        d.Line(v3FrontBottomLeft, v3FrontTopLeft, color);

        d.Line(v3BackTopLeft, v3BackTopRight, color);
        d.Line(v3BackTopRight, v3BackBottomRight, color);
        d.Line(v3BackBottomRight, v3BackBottomLeft, color);
        d.Line(v3BackBottomLeft, v3BackTopLeft, color);

        d.Line(v3FrontTopLeft, v3BackTopLeft, color);
        d.Line(v3FrontTopRight, v3BackTopRight, color);
        d.Line(v3FrontBottomRight, v3BackBottomRight, color);
        d.Line(v3FrontBottomLeft, v3BackBottomLeft, color);

        d.Line(v3FrontTopLeft, v3BackBottomRight, color);
        d.Line(v3FrontBottomRight, v3BackTopLeft, color);
    }
}
