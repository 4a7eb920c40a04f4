using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.Contact;

/// <summary>
/// Turns one kind of contact notification of the owner (collision begun, continuing or ended, a controller hit,
/// a particle collision) into <see cref="sendEvent"/>, raised only when the other object passes the tag and layer
/// filter that <see cref="options"/> chooses. Writes the other object and the relative speed first. Never finishes.
/// </summary>
public sealed class CollisionEventPlus : StateAction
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
    public CollisionKind collision;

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

    /// <summary>The relative speed of the matching collision; 0 after a controller hit or a particle collision.</summary>
    [VariableOnly] public FloatParam storeForce = null!;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        collision = CollisionKind.enter;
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
    public override void CollisionEntered(CollisionRecord collision) => OnCollision(CollisionKind.enter, collision);

    /// <inheritdoc/>
    public override void CollisionStayed(CollisionRecord collision) => OnCollision(CollisionKind.stay, collision);

    /// <inheritdoc/>
    public override void CollisionExited(CollisionRecord collision) => OnCollision(CollisionKind.exit, collision);

    /// <inheritdoc/>
    public override void ControllerCollided(ControllerHitRecord hit)
    {
        if (collision != CollisionKind.controllerHit || !Passes(hit.Collider.Object)) return;
        storeCollideObject.Value = hit.Object;
        storeForce.Value = 0;
        RaiseEvent(sendEvent, eventTarget);
    }

    /// <inheritdoc/>
    public override void ParticleCollided(SceneObject other)
    {
        if (collision != CollisionKind.particleCollision || other.GetComponent<Collider>() == null || !Passes(other)) return;
        storeCollideObject.Value = other;
        storeForce.Value = 0;
        RaiseEvent(sendEvent, eventTarget);
    }

    private void OnCollision(CollisionKind kind, CollisionRecord record)
    {
        // The filter judges the collider's own object; the result names the rigid body's object.
        if (collision != kind || !Passes(record.Collider.Object)) return;
        StoreCollisionInfo(record);
        RaiseEvent(sendEvent, eventTarget);
    }

    private bool Passes(SceneObject candidate) => CollisionFilter.Matches((CollisionFilterMode)options, collideTag, collideLayer, candidate);

    private void StoreCollisionInfo(CollisionRecord record)
    {
        storeCollideObject.Value = record.Object;
        storeForce.Value = record.RelativeVelocity.Length();
    }
}
