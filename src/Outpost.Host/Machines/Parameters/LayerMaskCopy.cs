namespace Outpost.Host.Machines;

/// <summary>
/// An action's copy of the query mask made from a layer list and its invert switch (see <see cref="ParamCopy{T}"/>,
/// <see cref="LayerMasks.FromLayers(IntParam[], bool)"/>). Only an empty list is copied: its mask depends on the
/// switch alone, while the entries of a listed one may be bound or replaced in place, so those are read every time.
/// </summary>
public struct LayerMaskCopy
{
    private IntParam[]? _layers;
    private BoolParam? _invert;
    private int _mask;
    private int _version;

    /// <summary>The mask of <paramref name="layers"/> and <paramref name="invert"/>, the action's fields.</summary>
    public int Read(IntParam[]? layers, BoolParam invert)
    {
        if (ReferenceEquals(layers, _layers) && ReferenceEquals(invert, _invert) && _version == Param.CopyVersion && layers != null)
            return _mask;
        var mask = LayerMasks.FromLayers(layers, invert.Value);
        if (layers is { Length: 0 } && !invert.IsBound)
        {
            _version = invert.MarkCopied(value: true);
            _layers = layers;
            _invert = invert;
            _mask = mask;
        }
        return mask;
    }
}
