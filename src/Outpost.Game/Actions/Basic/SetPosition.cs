using Outpost.Host.Machines;

namespace Outpost.Game.Actions.Basic;

/// <summary>Moves an object to a world position on entry, or every frame (a marker following a hit point).</summary>
public sealed class SetPosition : StateAction
{
    /// <summary>The object to move.</summary>
    public TargetParam gameObject = null!;

    /// <summary>The world position.</summary>
    public Vector3Param vector = null!;

    /// <summary>Move it again every frame while the state is active.</summary>
    public bool everyFrame;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        gameObject = new TargetParam();
        vector = Vector3Param.None();
        everyFrame = false;
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        Move();
        if (!everyFrame) Finish();
    }

    /// <inheritdoc/>
    public override void Tick() => Move();

    private void Move()
    {
        var obj = Resolve(gameObject);
        // The transform refuses non-finite positions itself, with a logged error.
        if (obj != null) obj.Transform.Position = vector.Value;
    }
}
