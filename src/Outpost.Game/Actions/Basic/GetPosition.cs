using Outpost.Host.Machines;

namespace Outpost.Game.Actions.Basic;

/// <summary>Stores an object's world position in a variable on entry, or every frame (a point that follows it).</summary>
public sealed class GetPosition : StateAction
{
    /// <summary>The object whose position is read.</summary>
    public TargetParam gameObject = null!;

    /// <summary>Receives the world position.</summary>
    public Vector3Param storeVector = null!;

    /// <summary>Read it again every frame while the state is active.</summary>
    public bool everyFrame;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        gameObject = new TargetParam();
        storeVector = Vector3Param.None();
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
        var obj = Resolve(gameObject);
        if (obj != null) storeVector.Value = obj.Transform.Position;
    }
}
