using System.Numerics;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Host.Navigation;

/// <summary>
/// A navigation surface: the walkable ground of a volume, built from the static colliders of the walkable
/// layers when the scene starts (before the first frame) and walked by <see cref="NavMeshAgent"/>s. It is a
/// grid of <see cref="CellSize"/> cells over the XZ plane that may hold several storeys; it knows slopes
/// (<see cref="MaxSlope"/>), steps (<see cref="StepHeight"/>) and obstacles (anything static within
/// <see cref="AgentHeight"/> above the ground), and how far each cell lies from an edge, so that every agent
/// keeps its own radius clear. Colliders of rigid bodies, character controllers and agents take no part.
/// </summary>
public sealed class NavMeshSurface : Component
{
    /// <summary>Most cells a surface holds; a larger volume is built with larger cells.</summary>
    public const int MaxCells = 1 << 20;

    private NavGrid? _grid;
    private NavPathfinder? _pathfinder;
    // Set by a build made before the surface started: what the ground and the settings were then.
    private int? _aheadOf;
    private readonly List<Vector3> _outline = new();
    private Bounds _volume;

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>
    /// Size of the volume, scaled by the object's scale and kept in world axes (the object's rotation does
    /// not turn it). A size of 0 on any axis takes the bounds of every static collider of the walkable layers.
    /// </summary>
    public Vector3 Size { get; set; }

    /// <summary>Width of one grid cell in world units (0.25 by default).</summary>
    public float CellSize { get; set; } = 0.25f;

    /// <summary>Free height an agent needs above the ground (2 by default).</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>The radius the window's wires show the surface for (0.5 by default); each agent keeps its own radius clear.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>The steepest walkable slope in degrees (45 by default).</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>The highest step between neighbouring cells that an agent walks up or down (0.4 by default).</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Layers whose static colliders make the ground and the obstacles (all layers by default).</summary>
    public int WalkableLayers { get; set; } = -1;

    /// <summary>True once the surface has been built.</summary>
    public bool IsBuilt => _grid != null;

    /// <summary>Counts the builds; agents place themselves again when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The world volume of the last build.</summary>
    public Bounds Volume => _volume;

    /// <summary>How many walkable surface points (one per cell and storey) the surface holds.</summary>
    public int NodeCount => _grid?.NodeCount ?? 0;

    /// <summary>The cell size the last build used (larger than <see cref="CellSize"/> when the volume held too many cells).</summary>
    public float BuiltCellSize => _grid?.CellSize ?? CellSize;

    /// <summary>
    /// The edges of the ground an agent of <see cref="AgentRadius"/> may stand on, as pairs of points (a line
    /// from element 2k to 2k + 1), just above the ground: for drawing.
    /// </summary>
    public IReadOnlyList<Vector3> Outline => _outline;

    internal NavGrid? Grid => _grid;

    internal NavPathfinder? Pathfinder => _pathfinder;

    /// <summary>The centre of node <paramref name="node"/> (0 to <see cref="NodeCount"/> − 1) on the ground.</summary>
    public Vector3 GetNodePosition(int node) => Built().NodePosition(node);

    /// <summary>How far the centre of <paramref name="node"/> lies from the nearest edge of the surface.</summary>
    public float GetNodeClearance(int node) => Built().Clearance[node];

    /// <summary>
    /// Builds the surface now from the colliders as they stand (after moving or adding static colliders, say).
    /// Agents on it place themselves again at their next frame.
    /// </summary>
    public void Build()
    {
        var world = PhysicsWorld.Of(Scene);
        // Colliders moved since the last step count where they stand now.
        world.SyncTransforms();
        if (!TryVolume(out _volume))
        {
            Scene.Log.Warning($"NavMeshSurface on \"{Object.Name}\": there is no ground to build on; the surface is empty.", Object);
            _volume = new Bounds(Transform.TransformPoint(Center), Vector3.Zero);
        }
        var cell = float.IsFinite(CellSize) && CellSize > 0.01f ? CellSize : 0.25f;
        var size = _volume.Size;
        var cells = (double)MathF.Ceiling(size.X / cell) * MathF.Ceiling(size.Z / cell);
        if (cells > MaxCells)
        {
            var grown = cell * (float)Math.Sqrt(cells / MaxCells) * 1.01f;
            Scene.Log.Warning($"NavMeshSurface on \"{Object.Name}\": {cells:0} cells of {cell} are too many; it is built with cells of {grown:0.###}.", Object);
            cell = grown;
        }
        var settings = new NavBuildSettings(_volume, cell, Positive(AgentHeight, 2f), Math.Clamp(MaxSlope, 0f, 89f), MathF.Max(StepHeight, 0f), WalkableLayers);
        _grid = NavGridBuilder.Build(world, settings);
        _pathfinder = new NavPathfinder(_grid);
        BuildOutline(_grid, Positive(AgentRadius, 0f));
        Version++;
    }

    /// <summary>Builds the surface unless it has been built already.</summary>
    public void EnsureBuilt()
    {
        if (_grid == null) Build();
    }

    /// <summary>
    /// The nearest point of the surface to <paramref name="point"/> where an agent of <paramref name="radius"/>
    /// may stand, within <paramref name="maxDistance"/>; false when there is none.
    /// </summary>
    public bool SamplePosition(Vector3 point, float radius, float maxDistance, out Vector3 onSurface)
    {
        EnsureBuilt();
        return _grid!.Nearest(point, radius, maxDistance, out onSurface) >= 0;
    }

    /// <inheritdoc/>
    protected internal override void OnEnabled() => NavigationWorld.Of(Scene).Add(this);

    /// <summary>
    /// Builds the surface before the scene starts (a loader that has time to spare does, on its own thread). Its start
    /// then keeps that build unless the surface, its settings or the static colliders it stands on changed in between.
    /// </summary>
    public void BuildAhead()
    {
        Build();
        _aheadOf = GroundPrint();
    }

    /// <inheritdoc/>
    protected internal override void OnStart()
    {
        if (_aheadOf is { } print && print != GroundPrint()) Build();
        _aheadOf = null;
        EnsureBuilt();
    }

    /// <inheritdoc/>
    protected internal override void OnDisabled() => NavigationWorld.Of(Scene).Remove(this);

    private NavGrid Built()
    {
        EnsureBuilt();
        return _grid!;
    }

    // A digest of everything a build reads: the surface's pose and settings, and the pose, shape bounds and layer of every
    // static collider that could be ground.
    private int GroundPrint()
    {
        var h = new HashCode();
        h.Add(Transform.LocalToWorld);
        h.Add(Center);
        h.Add(Size);
        h.Add(CellSize);
        h.Add(AgentHeight);
        h.Add(AgentRadius);
        h.Add(MaxSlope);
        h.Add(StepHeight);
        h.Add(WalkableLayers);
        var colliders = new List<Collider>();
        Scene.FindComponents(colliders);
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled || c.IsTrigger || !NavGridBuilder.IsStatic(c)) continue;
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c));
            h.Add(c.Object.Layer);
            h.Add(c.Transform.LocalToWorld);
            h.Add(c.Bounds.Center);
            h.Add(c.Bounds.Extents);
        }
        return h.ToHashCode();
    }

    private static float Positive(float value, float fallback) => float.IsFinite(value) && value >= 0 ? value : fallback;

    private bool TryVolume(out Bounds volume)
    {
        var s = Size * Transform.LossyScale;
        s = new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
        if (s.X > 0 && s.Y > 0 && s.Z > 0 && float.IsFinite(s.X + s.Y + s.Z))
        {
            volume = new Bounds(Transform.TransformPoint(Center), s * 0.5f);
            return true;
        }
        var colliders = new List<Collider>();
        Scene.FindComponents(colliders);
        var any = false;
        volume = default;
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled || c.IsTrigger || ((WalkableLayers >> c.Object.Layer) & 1) == 0 || !NavGridBuilder.IsStatic(c)) continue;
            var b = c.Bounds;
            volume = any ? volume.Encapsulate(b) : b;
            any = true;
        }
        // Room above the highest ground for the agents' height.
        if (any) volume = volume.Encapsulate(volume.Max + new Vector3(0, Positive(AgentHeight, 2f), 0));
        return any;
    }

    private void BuildOutline(NavGrid g, float radius)
    {
        _outline.Clear();
        var h = g.CellSize * 0.5f;
        for (var n = 0; n < g.NodeCount; n++)
        {
            if (!g.Fits(n, radius)) continue;
            var p = g.NodePosition(n);
            for (var d = 0; d < 4; d++)
            {
                var b = g.Links[n * 8 + d];
                if (b >= 0 && g.Fits(b, radius)) continue;
                var dx = NavGrid.DirX[d];
                var dz = NavGrid.DirZ[d];
                // The cell side facing direction d.
                var mid = new Vector2(p.X + dx * h, p.Z + dz * h);
                var along = new Vector2(-dz * h, dx * h);
                var a = mid - along;
                var e = mid + along;
                _outline.Add(new Vector3(a.X, g.HeightAt(n, a.X, a.Y) + 0.03f, a.Y));
                _outline.Add(new Vector3(e.X, g.HeightAt(n, e.X, e.Y) + 0.03f, e.Y));
            }
        }
    }
}
