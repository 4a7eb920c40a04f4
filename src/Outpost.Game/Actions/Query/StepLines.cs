namespace Outpost.Game.Actions.Query;

/// <summary>
/// The information lines the hit-stepping actions write. The "getting index" texts are built once per index and
/// kept, so that a walk writes its lines without building a string on every entry.
/// </summary>
internal static class StepLines
{
    public const string DoRaycastAll = "DoRaycastAll";
    public const string DoOverlap = "DoOverlap";

    private static string[] _gettingIndex = [];

    /// <summary>"getting index" immediately followed by <paramref name="index"/> in decimal.</summary>
    public static string GettingIndex(int index)
    {
        if ((uint)index >= 4096) return "getting index" + index;
        var lines = _gettingIndex;
        if (index >= lines.Length)
        {
            Array.Resize(ref lines, Math.Max(16, Math.Max(index + 1, lines.Length * 2)));
            _gettingIndex = lines;
        }
        return lines[index] ??= "getting index" + index;
    }
}
