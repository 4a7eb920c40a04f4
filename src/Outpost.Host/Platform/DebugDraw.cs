using System.Numerics;

namespace Outpost.Host.Platform;

/// <summary>A line drawn for one frame.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Vector4 Color);

/// <summary>A wire box drawn for one frame: centre, half extents, rotation, colour.</summary>
public readonly record struct DebugBox(Vector3 Center, Vector3 HalfExtents, Quaternion Rotation, Vector4 Color);

/// <summary>A wire sphere drawn for one frame.</summary>
public readonly record struct DebugSphere(Vector3 Center, float Radius, Vector4 Color);

/// <summary>Debug lines and wire shapes that live for one frame; the window draws them on top of the scene.</summary>
public sealed class DebugDraw
{
    /// <summary>The engine's yellow, the default colour of debug lines.</summary>
    public static readonly Vector4 Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    private readonly List<DebugLine> _lines = new();
    private readonly List<DebugBox> _boxes = new();
    private readonly List<DebugSphere> _spheres = new();

    /// <summary>Lines of the current frame.</summary>
    public IReadOnlyList<DebugLine> Lines => _lines;

    /// <summary>Wire boxes of the current frame.</summary>
    public IReadOnlyList<DebugBox> Boxes => _boxes;

    /// <summary>Wire spheres of the current frame.</summary>
    public IReadOnlyList<DebugSphere> Spheres => _spheres;

    /// <summary>Whether anything is collected; off, every draw call returns at once.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Draws a line from <paramref name="from"/> to <paramref name="to"/> in the engine's yellow.</summary>
    public void Line(Vector3 from, Vector3 to) => Line(from, to, Yellow);

    /// <summary>Draws a coloured line.</summary>
    public void Line(Vector3 from, Vector3 to, Vector4 color)
    {
        if (Enabled) _lines.Add(new DebugLine(from, to, color));
    }

    /// <summary>Draws a line from <paramref name="from"/> along <paramref name="direction"/>.</summary>
    public void Ray(Vector3 from, Vector3 direction, Vector4 color) => Line(from, from + direction, color);

    /// <summary>Draws a wire box.</summary>
    public void WireBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Vector4 color)
    {
        if (Enabled) _boxes.Add(new DebugBox(center, halfExtents, rotation, color));
    }

    /// <summary>Draws a wire sphere.</summary>
    public void WireSphere(Vector3 center, float radius, Vector4 color)
    {
        if (Enabled) _spheres.Add(new DebugSphere(center, radius, color));
    }

    /// <summary>Forgets the previous frame's shapes.</summary>
    public void BeginFrame()
    {
        _lines.Clear();
        _boxes.Clear();
        _spheres.Clear();
    }
}
