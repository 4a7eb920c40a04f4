using Outpost.Host.Machines;
using Outpost.Host.Platform;

namespace Outpost.Game.Actions.Basic;

/// <summary>
/// Draws an object's renderer with one material on entry (a highlight, a damaged look), optionally giving the
/// renderer its own materials back when the state is left.
/// </summary>
public sealed class SetMaterial : StateAction
{
    /// <summary>The object whose <see cref="MeshRenderer"/> changes.</summary>
    public TargetParam gameObject = null!;

    /// <summary>The material every part of the mesh is drawn with; none leaves the renderer alone.</summary>
    public Material? material;

    /// <summary>Give the renderer back its earlier materials when the state is left.</summary>
    public bool resetOnExit;

    private MeshRenderer? _renderer;
    private Material[]? _previous;
    private Material[]? _filled;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        gameObject = new TargetParam();
        material = null;
        resetOnExit = true;
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        _renderer = null;
        _previous = null;
        var obj = Resolve(gameObject);
        var renderer = obj?.GetComponent<MeshRenderer>();
        if (obj != null && renderer == null) ReportWarning($"\"{obj.Name}\" has no MeshRenderer; nothing is changed");
        if (renderer != null && material != null)
        {
            _renderer = renderer;
            _previous = renderer.SharedMaterials;
            renderer.SharedMaterials = Filled(material, Math.Max(1, _previous.Length));
        }
        Finish();
    }

    /// <summary>
    /// An array of <paramref name="count"/> times <paramref name="with"/>. The one handed out last is handed out again
    /// while it still holds just that (a state entered over and over); once it holds anything else, a renderer
    /// given it earlier keeps it as it is and a new one is made.
    /// </summary>
    private Material[] Filled(Material with, int count)
    {
        var parts = _filled;
        if (parts != null && parts.Length == count)
        {
            var same = true;
            for (var i = 0; i < parts.Length && same; i++) same = ReferenceEquals(parts[i], with);
            if (same) return parts;
        }
        parts = new Material[count];
        Array.Fill(parts, with);
        return _filled = parts;
    }

    /// <inheritdoc/>
    public override void ExitState()
    {
        if (resetOnExit && _renderer is { Exists: true } && _previous != null) _renderer.SharedMaterials = _previous;
        _renderer = null;
        _previous = null;
    }
}
