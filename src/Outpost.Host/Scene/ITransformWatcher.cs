namespace Outpost.Host.Scene;

/// <summary>
/// A system's mirror of one transform (a static collider's body, for one) that wants to hear of changes instead of
/// checking every frame.
/// </summary>
internal interface ITransformWatcher
{
    /// <summary>The transform or one of its ancestors changed; called inside the change, so it should only take note.</summary>
    void TransformChanged();
}
