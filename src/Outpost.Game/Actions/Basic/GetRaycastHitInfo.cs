using Outpost.Host.Machines;

namespace Outpost.Game.Actions.Basic;

/// <summary>
/// Reads the machine's last published hit (<c>lastRaycastHit</c>, left by a ray or box cast or a hit-stepping action)
/// into variables: whether it hit, the object, point, normal and distance. Results left none are not written; after a
/// miss only <see cref="didHit"/> is. Finishes on entry unless <see cref="everyFrame"/> is set.
/// </summary>
public sealed class GetRaycastHitInfo : StateAction
{
    /// <summary>True when the last published cast hit something.</summary>
    public BoolParam didHit = null!;

    /// <summary>The object of the collider hit.</summary>
    public ObjectParam gameObjectHit = null!;

    /// <summary>World position of the hit.</summary>
    public Vector3Param point = null!;

    /// <summary>Surface normal at the hit.</summary>
    public Vector3Param normal = null!;

    /// <summary>Distance from the cast's origin to the hit.</summary>
    public FloatParam distance = null!;

    /// <summary>Read again on every frame instead of finishing.</summary>
    public bool everyFrame;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        didHit = BoolParam.None();
        gameObjectHit = ObjectParam.None();
        point = Vector3Param.None();
        normal = Vector3Param.None();
        distance = FloatParam.None();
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
        var hit = Machine.lastRaycastHit;
        if (!didHit.IsNone) didHit.Value = hit.Hit;
        if (!hit.Hit) return;
        if (!gameObjectHit.IsNone) gameObjectHit.Value = hit.Object;
        if (!point.IsNone) point.Value = hit.Point;
        if (!normal.IsNone) normal.Value = hit.Normal;
        if (!distance.IsNone) distance.Value = hit.Distance;
    }
}
