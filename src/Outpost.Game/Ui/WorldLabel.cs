using System.Numerics;
using Outpost.Host.Scene;

namespace Outpost.Game.Ui;

/// <summary>
/// A sign's words, standing at the object's position in the world: drawn facing the player on a dark plate, with
/// letters <see cref="Height"/> metres tall at their distance, from <see cref="MaxDistance"/> metres in. A station
/// uses one to say what the place shows.
/// </summary>
public sealed class WorldLabel : Component
{
    /// <summary>The words on the sign; several lines are split at '\n'.</summary>
    public string Text { get; set; } = "";

    /// <summary>Colour of the letters (four floats in [0, 1]).</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Height of the letters in metres.</summary>
    public float Height { get; set; } = 0.35f;

    /// <summary>The sign shows from this many metres in and fades over its last quarter.</summary>
    public float MaxDistance { get; set; } = 35f;

    /// <summary>True while the sign is drawn: enabled on an active object, with words.</summary>
    public bool IsShown => IsActiveAndEnabled && !string.IsNullOrEmpty(Text);
}
