using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Outpost.Host.Scene;

namespace Outpost.Host.Physics2D;

/// <summary>
/// A body of the 2D world, moving in the world's XY plane. The 2D colliders on its object and on descendants
/// without a nearer 2D rigid body make up its shape; their areas share its mass evenly. Each physics step writes
/// the body's X, Y and turn about Z to the transform (its Z and any other turn are kept); writing the transform
/// moves the body there.
/// </summary>
public sealed class Rigidbody2D : Component
{
    internal const float MinimumMass = 1e-7f;

    private RigidbodyType2D _bodyType;
    private float _mass = 1f;
    private float _gravityScale = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;
    private Vector2 _velocity;
    private float _angularVelocity;
    internal Body? Body;
    internal PhysicsWorld2D? World;
    internal readonly List<Collider2D> Colliders = new();
    internal int SeenVersion = -1;
    internal float WrittenAngle;
    internal Vector2 StepStartVelocity;

    /// <summary>How the body moves: dynamic, kinematic or static.</summary>
    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (!Accept(Enum.IsDefined(value), nameof(BodyType), value, "Dynamic (0), Kinematic (1) or Static (2)") || _bodyType == value) return;
            _bodyType = value;
            if (Body != null)
            {
                Body.BodyType = ToAether(value);
                ApplyMass();
            }
        }
    }

    /// <summary>
    /// Mass in kilograms (refused unless finite and 0 or more). A body of mass 0 is simulated with the smallest
    /// mass the world uses, so that forces on it stay finite.
    /// </summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!Accept(value >= 0 && value <= ValueLimits.MaxMass, nameof(Mass), value, "a finite mass from 0 to 1e9 kg")) return;
            if (value == 0 && _mass != 0)
                Object?.Scene.Log.Warning($"Rigidbody2D.Mass of \"{Object.Name}\": 0 kg is simulated as {MinimumMass} kg (almost weightless: anything it meets throws it aside).", Object);
            _mass = value;
            ApplyMass();
        }
    }

    /// <summary>How strongly the scene's gravity pulls the body: 1 fully, 0 not at all, negative upwards.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            if (!Accept(ValueLimits.Within(value, ValueLimits.MaxScale), nameof(GravityScale), value, "a finite gravity scale of at most 10000 either way")) return;
            _gravityScale = value;
            if (Body != null) Body.Awake = true;
        }
    }

    /// <summary>Linear drag: velocity falls by about <c>Drag × step</c> of itself each step (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!Accept(value >= 0 && value <= float.MaxValue, nameof(Drag), value, "a finite drag of 0 or more")) return;
            _drag = value;
            if (Body != null) Body.LinearDamping = value;
        }
    }

    /// <summary>Angular drag, the same for rotation (0.05 by default).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!Accept(value >= 0 && value <= float.MaxValue, nameof(AngularDrag), value, "a finite drag of 0 or more")) return;
            _angularDrag = value;
            if (Body != null) Body.AngularDamping = value;
        }
    }

    /// <summary>When set, nothing turns the body but writes to its rotation.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body == null) return;
            Body.FixedRotation = value;
            ApplyMass();
        }
    }

    /// <summary>Linear velocity in the XY plane, in metres per second.</summary>
    public Vector2 Velocity
    {
        get => Body?.LinearVelocity.ToN() ?? _velocity;
        set
        {
            if (!Accept(ValueLimits.Within(value.X, ValueLimits.MaxSpeed) && ValueLimits.Within(value.Y, ValueLimits.MaxSpeed), nameof(Velocity), value, "a finite velocity of at most 100000 m/s on each axis")) return;
            _velocity = value;
            if (Body != null && _bodyType != RigidbodyType2D.Static) Body.LinearVelocity = value.ToA();
        }
    }

    /// <summary>Turning speed about Z in radians per second; positive turns +X towards +Y.</summary>
    public float AngularVelocity
    {
        get => Body?.AngularVelocity ?? _angularVelocity;
        set
        {
            if (!Accept(ValueLimits.Within(value, ValueLimits.MaxAngularSpeed), nameof(AngularVelocity), value, "a finite angular speed of at most 10000 rad/s")) return;
            _angularVelocity = value;
            if (Body != null && _bodyType != RigidbodyType2D.Static) Body.AngularVelocity = value;
        }
    }

    /// <summary>The body's position in the XY plane (its object's world X and Y).</summary>
    public Vector2 Position => Body?.Position.ToN() ?? new Vector2(Transform.Position.X, Transform.Position.Y);

    /// <summary>The body's turn about Z, in radians.</summary>
    public float Rotation => Body?.Rotation ?? AetherMath.AngleAboutZ(Transform.Rotation);

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool IsSleeping => Body is { Awake: false };

    /// <summary>
    /// Pushes the body through its centre of mass: <see cref="ForceMode2D.Force"/> acts over the next physics step,
    /// <see cref="ForceMode2D.Impulse"/> changes the velocity at once. Only dynamic bodies respond. Non-finite forces are refused.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Accept(float.IsFinite(force.X) && float.IsFinite(force.Y), nameof(AddForce), force, "a finite force")) return;
        var body = Built();
        if (body == null || _bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(force.ToA());
        else body.ApplyForce(force.ToA());
    }

    /// <summary>Turns the body about Z (positive turns +X towards +Y), as a force over the next step or an instant impulse.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Accept(float.IsFinite(torque), nameof(AddTorque), torque, "a finite torque")) return;
        var body = Built();
        if (body == null || _bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) body.ApplyAngularImpulse(torque);
        else body.ApplyTorque(torque);
    }

    /// <summary>The mass the solver uses.</summary>
    internal float SimulatedMass => MathF.Max(_mass, MinimumMass);

    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    /// <summary>Copies the settings held while the body did not exist onto a new Aether body.</summary>
    internal void ApplyAll(Body body)
    {
        body.BodyType = ToAether(_bodyType);
        body.LinearDamping = _drag;
        body.AngularDamping = _angularDrag;
        body.FixedRotation = _freezeRotation;
        body.LinearVelocity = _velocity.ToA();
        body.AngularVelocity = _angularVelocity;
    }

    /// <summary>
    /// Spreads the mass over the fixtures by area, so that the turning inertia follows the shape; a body of edges
    /// only (no area) takes the mass as a point.
    /// </summary>
    internal void ApplyMass()
    {
        var body = Body;
        if (body == null || body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return;
        var area = 0f;
        foreach (var f in body.FixtureList)
        {
            f.Shape.Density = 1f;
            area += f.Shape.MassData.Area;
        }
        var mass = SimulatedMass;
        if (area > 0)
        {
            foreach (var f in body.FixtureList) f.Shape.Density = mass / area;
            body.ResetMassData();
        }
        else
        {
            body.Mass = mass;
        }
        body.Awake = true;
    }

    private Body? Built()
    {
        World?.Sync();
        return Body;
    }

    /// <inheritdoc/>
    protected internal override void OnEnabled() => PhysicsWorld2D.Of(Scene).Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisabled()
    {
        if (Body != null)
        {
            _velocity = Body.LinearVelocity.ToN();
            _angularVelocity = Body.AngularVelocity;
        }
        World?.Remove(this);
    }
}
