namespace Outpost.Game.Behaviours;

/// <summary>
/// The range the editor keeps a designer's number in. Values that arrive from elsewhere (a hand-edited scene
/// file) are brought into it by <see cref="EditorRanges.Clamp"/> when the settings are taken into use.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class EditorRangeAttribute(float min, float max) : Attribute
{
    /// <summary>The smallest value allowed.</summary>
    public float Min { get; } = min;

    /// <summary>The largest value allowed.</summary>
    public float Max { get; } = max;
}
