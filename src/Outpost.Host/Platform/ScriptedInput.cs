using System.Numerics;

namespace Outpost.Host.Platform;

/// <summary>
/// Input set by code: tests and the window write axes, buttons and touches; the game reads them.
/// Button edges (down / up) are found by comparing with the previous frame.
/// </summary>
public sealed class ScriptedInput : IInput
{
    private readonly Dictionary<string, float> _axes = new();
    private readonly HashSet<string> _held = new();
    private readonly HashSet<string> _heldLastFrame = new();
    private readonly HashSet<string> _heldThisFrame = new();
    private readonly List<Touch> _touches = new();

    /// <inheritdoc/>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <inheritdoc/>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Sets a named axis until changed.</summary>
    public void SetAxis(string name, float value) => _axes[name] = value;

    /// <summary>Holds or releases a named button.</summary>
    public void SetButton(string name, bool held)
    {
        if (held) _held.Add(name);
        else _held.Remove(name);
    }

    /// <summary>Replaces this frame's touches.</summary>
    public void SetTouches(ReadOnlySpan<Touch> touches)
    {
        _touches.Clear();
        foreach (var t in touches) _touches.Add(t);
    }

    /// <inheritdoc/>
    public void BeginFrame()
    {
        _heldLastFrame.Clear();
        _heldLastFrame.UnionWith(_heldThisFrame);
        _heldThisFrame.Clear();
        _heldThisFrame.UnionWith(_held);
    }

    /// <inheritdoc/>
    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;

    /// <inheritdoc/>
    public bool GetButton(string name) => _heldThisFrame.Contains(name);

    /// <inheritdoc/>
    public bool GetButtonDown(string name) => _heldThisFrame.Contains(name) && !_heldLastFrame.Contains(name);

    /// <inheritdoc/>
    public bool GetButtonUp(string name) => !_heldThisFrame.Contains(name) && _heldLastFrame.Contains(name);
}
