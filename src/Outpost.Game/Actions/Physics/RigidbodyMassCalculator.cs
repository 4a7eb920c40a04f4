using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Physics2D;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.Physics;

/// <summary>
/// Sets the mass of an object's rigid body (or, with <see cref="is2D"/>, its 2D rigid body) from the volume of its
/// colliders and a density: mass = total volume × density. Boxes, meshes, spheres, capsules and character
/// controllers (2D: boxes, polygons and circles) have a volume; other kinds count 0 and are named in the log.
/// </summary>
/// <remarks>
/// The volumes are the ones saved levels are tuned to, kept as they stand: each collider's own local scale (not the
/// world scale) multiplies its sizes, a sphere's radius takes the product of all three scale components, a mesh
/// scales its world bounds once more, and a 2D circle counts 4/3 × π × r². The total is a running one: every entry
/// adds the volumes found to what earlier entries left (the 3D and 2D paths share it), so the k-th entry with
/// unchanged colliders sets k times the first entry's mass. Nothing clears it but a new action.
/// </remarks>
public sealed class RigidbodyMassCalculator : StateAction
{
    // Single-precision constants, applied in this order, as the tuned levels expect.
    private const float Pi = 3.1415927f;
    private const float FourThirds = 1.3333334f;

    /// <summary>The object whose body and colliders are used.</summary>
    public TargetParam gameObject = null!;

    /// <summary>Mass per unit of volume.</summary>
    public FloatParam density = null!;

    /// <summary>False: the 3D rigid body and 3D colliders. True: the 2D rigid body and 2D colliders (box, circle and polygon).</summary>
    public BoolParam is2D = null!;

    private SceneObject? _go;
    private RigidBody? _rb;
    private Rigidbody2D? _rb2d;
    private float _volume;
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider2D> _colliders2D = new();

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        gameObject = null!;
        density = new FloatParam(1f);
        is2D = new BoolParam(false);
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        _go = Resolve(gameObject);
        if (_go == null)
        {
            Finish();
            return;
        }
        if (is2D.Value)
        {
            _rb2d = _go.GetComponent<Rigidbody2D>();
            if (_rb2d == null) EngineLog.Information("<color=#6B8E23ff> Missing 2D rigibody</color>", Owner);
            else Compute2D(_go, _rb2d);
        }
        else
        {
            _rb = _go.GetComponent<RigidBody>();
            if (_rb == null) EngineLog.Information("<color=#6B8E23ff> Missing 3D rigibody</color>", Owner);
            else Compute3D(_go, _rb);
        }
        Finish();
    }

    private void Compute3D(SceneObject go, RigidBody rb)
    {
        _colliders.Clear();
        go.GetComponentsInChildren(_colliders);
        foreach (var c in _colliders) _volume += Volume3D(c);
        _colliders.Clear();
        rb.Mass = _volume * density.Value;
    }

    private void Compute2D(SceneObject go, Rigidbody2D rb)
    {
        _colliders2D.Clear();
        go.GetComponentsInChildren(_colliders2D);
        foreach (var c in _colliders2D) _volume += Volume2D(c);
        _colliders2D.Clear();
        rb.Mass = _volume * density.Value;
    }

    private float Volume3D(Collider c)
    {
        var s = c.Transform.LocalScale;
        switch (c)
        {
            case BoxCollider box:
                return box.Size.X * s.X * (box.Size.Y * s.Y) * (box.Size.Z * s.Z);
            case MeshCollider mesh:
                var e = mesh.Bounds.Extents;
                return 2 * e.X * s.X * (2 * e.Y * s.Y) * (2 * e.Z * s.Z);
            case SphereCollider sphere:
                return SpherePart(sphere.Radius * s.X * s.Y * s.Z);
            case CapsuleCollider capsule:
                var axis = capsule.Direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
                return Capsule(capsule.Radius * s.X * s.Y * s.Z, capsule.Height * axis);
            case CharacterController controller:
                return Capsule(controller.Radius * s.X * s.Y * s.Z, controller.Height * s.Y);
            default:
                return Unsupported(c);
        }
    }

    private float Volume2D(Collider2D c)
    {
        var s = c.Transform.LocalScale;
        switch (c)
        {
            case BoxCollider2D box:
                return box.Size.X * s.X * (box.Size.Y * s.Y);
            case PolygonCollider2D polygon:
                var e = polygon.Bounds.Extents;
                return 2 * e.X * s.X * (2 * e.Y * s.Y);
            case CircleCollider2D circle:
                var r = circle.Radius * s.X * s.Y;
                return r * r * Pi * FourThirds;
            default:
                return Unsupported(c);
        }
    }

    private static float SpherePart(float r) => r * r * r * Pi * FourThirds;

    private static float Capsule(float r, float h)
    {
        var volume = SpherePart(r);
        var cylinder = h - 2 * r;
        if (cylinder > 0) volume += Pi * r * r * cylinder;
        return volume;
    }

    private float Unsupported(Component c)
    {
        EngineLog.Information("Invalid attempt to get volume of " + c.GetType().Name, c.Object);
        return 0f;
    }
}
