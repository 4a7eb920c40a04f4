using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Physics2D;

namespace Outpost.Game.Actions.Basic;

/// <summary>
/// Reads the mass of an object's rigid body (or, when it has none, of its 2D rigid body) into a float variable on
/// entry, or every frame. An object without either leaves the variable as it is.
/// </summary>
public sealed class GetMass : StateAction
{
    /// <summary>The object carrying the body.</summary>
    public TargetParam gameObject = null!;

    /// <summary>The mass in kilograms.</summary>
    [VariableOnly]
    public FloatParam storeMass = null!;

    /// <summary>Read it again every frame while the state is active.</summary>
    public bool everyFrame;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        gameObject = null!;
        storeMass = FloatParam.None();
        everyFrame = false;
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        Read();
        if (!everyFrame) Finish();
    }

    /// <inheritdoc/>
    public override void Tick() => Read();

    private void Read()
    {
        var go = Resolve(gameObject);
        if (go == null) return;
        if (go.GetComponent<RigidBody>() is { } rb) storeMass.Value = rb.Mass;
        else if (go.GetComponent<Rigidbody2D>() is { } rb2d) storeMass.Value = rb2d.Mass;
    }
}
