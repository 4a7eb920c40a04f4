namespace Outpost.Host.Content;

/// <summary>The registered names closest to a name that is not one, for "did you mean" hints in loading errors.</summary>
public static class NearestNames
{
    /// <summary>
    /// Up to <paramref name="most"/> names of <paramref name="known"/> that <paramref name="name"/> was probably meant
    /// to be: those that differ from it by a few letters (case ignored, closest first), or that contain it or are
    /// contained in it. Empty when none is close.
    /// </summary>
    public static List<string> Find(string name, IEnumerable<string> known, int most = 3)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(known);
        var scored = new List<(int Score, string Name)>();
        var lower = name.ToLowerInvariant();
        foreach (var k in known)
        {
            var candidate = k.ToLowerInvariant();
            var distance = Distance(lower, candidate);
            var allowed = Math.Max(2, Math.Max(lower.Length, candidate.Length) / 3);
            var contains = lower.Length >= 3 && (candidate.Contains(lower, StringComparison.Ordinal) || lower.Contains(candidate, StringComparison.Ordinal));
            if (distance <= allowed || contains) scored.Add((contains ? Math.Min(distance, allowed) : distance, k));
        }
        scored.Sort(static (a, b) => a.Score != b.Score ? a.Score.CompareTo(b.Score) : string.CompareOrdinal(a.Name, b.Name));
        var result = new List<string>();
        for (var i = 0; i < scored.Count && result.Count < most; i++) result.Add(scored[i].Name);
        return result;
    }

    /// <summary>" (did you mean A?)", " (did you mean A or B?)", or "" when nothing is close.</summary>
    public static string Hint(string name, IEnumerable<string> known)
    {
        var near = Find(name, known);
        return near.Count switch
        {
            0 => "",
            1 => $" (did you mean {near[0]}?)",
            _ => $" (did you mean {string.Join(", ", near.Take(near.Count - 1))} or {near[^1]}?)",
        };
    }

    // Levenshtein distance, two rows.
    private static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) prev[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + cost);
            }
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}
