using System.Numerics;
using Outpost.Host.Scene;

namespace Outpost.Host.Navigation;

/// <summary>
/// Walks its object over a <see cref="NavMeshSurface"/>: <see cref="SetDestination"/> plans a path (A* over
/// the surface, pulled straight between corners) and the agent follows it each frame at <see cref="Speed"/>,
/// speeding up and braking with <see cref="Acceleration"/> and turning to face its way at
/// <see cref="AngularSpeed"/>. <see cref="Move"/> shifts it relative to where it stands and <see cref="Warp"/>
/// puts it somewhere else; both keep it on the surface. The object's position is the agent's feet on the
/// ground; the agent keeps <see cref="Radius"/> clear of every edge of the surface.
/// </summary>
public sealed class NavMeshAgent : Component
{
    /// <summary>How far from a surface an agent may start, be warped to, or have its destination, and still be placed.</summary>
    public const float PlaceDistance = 2f;

    private const float ArriveDistance = 1e-3f;

    private readonly List<Vector3> _corners = new();
    private NavMeshSurface? _surface;
    private int _surfaceVersion;
    private int _node = -1;
    private Vector3 _position;
    private Vector3 _written;
    private Vector3 _destination;
    private Vector3 _velocity;
    private float _speed;
    private bool _hasPath;
    private bool _replan;
    private bool _warned;

    /// <summary>Top speed along a path, in units per second (3.5 by default).</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast the agent turns to face its way, in degrees per second (120 by default).</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>How fast it speeds up and brakes, in units per second squared (8 by default; 0 or less: at once).</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>The agent stops this far short of its destination (0 by default).</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Radius of the agent: it keeps this far from every edge of the surface (0.5 by default).</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Height of the agent (2 by default); the surface's own agent height decides where there is room.</summary>
    public float Height { get; set; } = 2f;

    /// <summary>Whether the agent turns its object to face the way it walks (on by default).</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>True while the agent stands on a navigation surface.</summary>
    public bool IsOnNavMesh => Placed();

    /// <summary>True while the agent has a path to follow.</summary>
    public bool HasPath => _hasPath;

    /// <summary>The destination of the path being followed (on the surface), or where the agent stands without one.</summary>
    public Vector3 Destination => _hasPath ? _destination : _position;

    /// <summary>The distance left along the path to its end; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath || _corners.Count == 0) return 0f;
            var d = Vector3.Distance(_position, _corners[0]);
            for (var i = 1; i < _corners.Count; i++) d += Vector3.Distance(_corners[i - 1], _corners[i]);
            return d;
        }
    }

    /// <summary>The velocity of the last frame's walk along the path.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>The corners still ahead on the path, the destination last; empty without a path.</summary>
    public IReadOnlyList<Vector3> PathCorners => _corners;

    /// <summary>The surface the agent stands on, or null.</summary>
    public NavMeshSurface? Surface => Placed() ? _surface : null;

    /// <summary>
    /// Plans a path to the point of the surface nearest <paramref name="target"/> and starts following it.
    /// False, with no path, when the agent is not on a surface, the target is not near the surface, or the
    /// target cannot be reached from where the agent stands.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!Placed(warn: true)) return false;
        return Plan(target);
    }

    /// <summary>Drops the path; the agent stops where it is.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _replan = false;
        _corners.Clear();
        _speed = 0;
        _velocity = Vector3.Zero;
    }

    /// <summary>
    /// Moves the agent at once by <paramref name="offset"/> (its vertical part is left to the ground), sliding
    /// along the edges of the surface and never off it. A path being followed is planned again from the new place.
    /// </summary>
    public void Move(Vector3 offset)
    {
        if (!float.IsFinite(offset.X + offset.Y + offset.Z))
        {
            Scene.Log.Warning($"NavMeshAgent.Move: {offset} is not finite; the agent stays where it is.", Object);
            return;
        }
        if (!Placed(warn: true)) return;
        _surface!.Grid!.Walk(ref _node, ref _position, new Vector2(offset.X, offset.Z), Radius);
        Write();
        if (_hasPath) _replan = true;
    }

    /// <summary>
    /// Puts the agent on the surface at the point nearest <paramref name="position"/> (within
    /// <see cref="PlaceDistance"/>) and drops its path. False, and the agent left where it was, when no surface is near.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        if (!float.IsFinite(position.X + position.Y + position.Z)) return false;
        var surface = NavigationWorld.Of(Scene).Nearest(position, Radius, PlaceDistance, out var node, out var point);
        if (surface == null) return false;
        Adopt(surface, node, point);
        ResetPath();
        return true;
    }

    /// <inheritdoc/>
    protected internal override void OnStart() => Placed(warn: true);

    /// <inheritdoc/>
    protected internal override void OnFrame()
    {
        if (!Placed(warn: true)) return;
        if (_replan)
        {
            _replan = false;
            if (_hasPath && !Plan(_destination)) return;
        }
        if (!_hasPath) return;
        Follow(Scene.Clock.DeltaTime);
    }

    private void Follow(float dt)
    {
        if (!(dt > 0)) return;
        var stop = MathF.Max(StoppingDistance, 0f);
        var remaining = RemainingDistance;
        if (remaining <= stop + ArriveDistance)
        {
            ResetPath();
            return;
        }
        var left = remaining - stop;
        var desired = MathF.Max(Speed, 0f);
        if (Acceleration > 0)
        {
            desired = MathF.Min(desired, MathF.Sqrt(2f * Acceleration * left));
            var change = Acceleration * dt;
            _speed = Math.Clamp(desired, _speed - change, _speed + change);
        }
        else _speed = desired;
        var travel = MathF.Min(_speed * dt, left);
        var start = _position;
        var grid = _surface!.Grid!;
        var heading = Vector2.Zero;
        while (travel > 1e-6f && _corners.Count > 0)
        {
            var c = _corners[0];
            var to = new Vector2(c.X - _position.X, c.Z - _position.Z);
            var d = to.Length();
            if (d < 1e-4f)
            {
                _corners.RemoveAt(0);
                continue;
            }
            heading = to / d;
            var want = MathF.Min(d, travel);
            var covered = grid.Walk(ref _node, ref _position, heading * want, Radius);
            travel -= want;
            if (covered < want * 0.5f)
            {
                // Pushed off the straight way (a knock, a corner): find the way again next frame.
                _replan = true;
                break;
            }
            if (want >= d) _corners.RemoveAt(0);
        }
        _velocity = (_position - start) / dt;
        Write();
        if (UpdateRotation && heading != Vector2.Zero) Turn(heading, dt);
        if (_corners.Count == 0 || RemainingDistance <= stop + ArriveDistance) ResetPath();
    }

    private void Turn(Vector2 heading, float dt)
    {
        var yaw = Transform.EulerAngles.Y;
        var want = MathF.Atan2(heading.X, heading.Y) * (180f / MathF.PI);
        var delta = ((want - yaw) % 360f + 540f) % 360f - 180f;
        var max = MathF.Max(AngularSpeed, 0f) * dt;
        yaw += Math.Clamp(delta, -max, max);
        Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * (MathF.PI / 180f), 0, 0);
    }

    private bool Plan(Vector3 target)
    {
        var grid = _surface!.Grid!;
        var goal = grid.Nearest(target, Radius, PlaceDistance, out var point);
        if (goal < 0 || !_surface.Pathfinder!.Plan(_node, _position, goal, point, Radius, _corners))
        {
            ResetPath();
            return false;
        }
        _destination = point;
        _hasPath = true;
        _replan = false;
        return true;
    }

    /// <summary>
    /// True when the agent stands on a surface, placing it first when it has none yet, when its surface was
    /// built again or left, or when something else moved its object.
    /// </summary>
    private bool Placed(bool warn = false)
    {
        if (!IsActiveAndEnabled) return false;
        var s = _surface;
        if (s != null && s.IsActiveAndEnabled && s.IsBuilt && s.Version == _surfaceVersion && _node >= 0)
        {
            var now = Transform.Position;
            if (now == _written) return true;
            var n = s.Grid!.Locate(now, Radius, s.StepHeight + 0.05f);
            if (n >= 0)
            {
                _node = n;
                _position = new Vector3(now.X, s.Grid.HeightAt(n, now.X, now.Z), now.Z);
                Write();
                return true;
            }
        }
        var found = NavigationWorld.Of(Scene).Nearest(Transform.Position, Radius, PlaceDistance, out var node, out var point);
        if (found == null)
        {
            if (_surface != null || _node >= 0) ResetPath();
            _surface = null;
            _node = -1;
            if (warn && !_warned)
            {
                _warned = true;
                Scene.Log.Warning($"NavMeshAgent on \"{Object.Name}\" is not on a navigation surface; it stays where it is.", Object);
            }
            return false;
        }
        var replan = _hasPath;
        Adopt(found, node, point);
        if (replan) _replan = true;
        return true;
    }

    private void Adopt(NavMeshSurface surface, int node, Vector3 point)
    {
        _surface = surface;
        _surfaceVersion = surface.Version;
        _node = node;
        _position = point;
        _warned = false;
        Write();
    }

    private void Write()
    {
        Transform.Position = _position;
        _written = Transform.Position;
    }
}
