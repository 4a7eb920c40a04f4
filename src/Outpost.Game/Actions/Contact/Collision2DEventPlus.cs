using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Physics2D;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.Contact;

/// <summary>
/// <see cref="CollisionEventPlus"/> with the shorter kind list of the 2D variants: no controller hit, and particle
/// collision is 3. It judges the collision notifications that reach the owner through the contact delivery, from the
/// 3D world and from the 2D world alike, with the same filter and results. Never finishes.
/// </summary>
public sealed class Collision2DEventPlus : StateAction
{
    /// <summary>Which tests decide a match.</summary>
    public enum Options
    {
        /// <summary>The other object carries <see cref="collideTag"/>.</summary>
        ColliderOnly = 0,
        /// <summary>The other object is on <see cref="collideLayer"/>.</summary>
        LayerOnly = 1,
        /// <summary>The tag test passes, or else the layer test passes.</summary>
        ColliderOrLayer = 2,
        /// <summary>Both tests pass.</summary>
        ColliderAndLayer = 3,
    }

    /// <summary>The one kind of notification watched.</summary>
    public Collision2DKind collision;

    /// <summary>Which tests decide a match.</summary>
    public Options options;

    /// <summary>Tag the other object must carry (exact; empty matches nothing).</summary>
    public StringParam collideTag = null!;

    /// <summary>Layer number (0 to 31) the other object must be on.</summary>
    public IntParam collideLayer = null!;

    /// <summary>Where the event goes; unset means the owning machine.</summary>
    public EventTarget eventTarget = null!;

    /// <summary>Raised on a match.</summary>
    public EventRef sendEvent = null!;

    /// <summary>The other object of the matching contact.</summary>
    [VariableOnly] public ObjectParam storeCollideObject = null!;

    /// <summary>The relative speed of the matching collision; 0 after a particle collision.</summary>
    [VariableOnly] public FloatParam storeForce = null!;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        collision = Collision2DKind.enter;
        options = Options.ColliderOnly;
        collideTag = StringParam.None();
        collideLayer = IntParam.None();
        eventTarget = new EventTarget();
        sendEvent = new EventRef();
        storeCollideObject = ObjectParam.None();
        storeForce = FloatParam.None();
    }

    /// <inheritdoc/>
    public override void Prepare() => Machine.TurnOnCollision(collision);

    /// <inheritdoc/>
    public override string Validate() => PhysicsSetupCheck(Owner);

    /// <inheritdoc/>
    public override void CollisionEntered(CollisionRecord collision) => OnCollision(Collision2DKind.enter, collision);

    /// <inheritdoc/>
    public override void CollisionStayed(CollisionRecord collision) => OnCollision(Collision2DKind.stay, collision);

    /// <inheritdoc/>
    public override void CollisionExited(CollisionRecord collision) => OnCollision(Collision2DKind.exit, collision);

    /// <inheritdoc/>
    public override void Collision2DEntered(Collision2DRecord collision) => OnCollision2D(Collision2DKind.enter, collision);

    /// <inheritdoc/>
    public override void Collision2DStayed(Collision2DRecord collision) => OnCollision2D(Collision2DKind.stay, collision);

    /// <inheritdoc/>
    public override void Collision2DExited(Collision2DRecord collision) => OnCollision2D(Collision2DKind.exit, collision);

    /// <inheritdoc/>
    public override void ParticleCollided(SceneObject other)
    {
        if (collision != Collision2DKind.particleCollision || other.GetComponent<Collider>() == null || !Passes(other)) return;
        storeCollideObject.Value = other;
        storeForce.Value = 0;
        RaiseEvent(sendEvent, eventTarget);
    }

    private void OnCollision(Collision2DKind kind, CollisionRecord record)
    {
        if (collision != kind || !Passes(record.Collider.Object)) return;
        StoreCollisionInfo(record);
        RaiseEvent(sendEvent, eventTarget);
    }

    private void OnCollision2D(Collision2DKind kind, Collision2DRecord record)
    {
        if (collision != kind || !Passes(record.Collider.Object)) return;
        storeCollideObject.Value = record.Object;
        storeForce.Value = record.RelativeVelocity.Length();
        RaiseEvent(sendEvent, eventTarget);
    }

    private bool Passes(SceneObject candidate) => CollisionFilter.Matches((CollisionFilterMode)options, collideTag, collideLayer, candidate);

    private void StoreCollisionInfo(CollisionRecord record)
    {
        storeCollideObject.Value = record.Object;
        storeForce.Value = record.RelativeVelocity.Length();
    }
}
