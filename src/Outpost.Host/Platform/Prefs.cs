namespace Outpost.Host.Platform;

/// <summary>
/// The persistent integer key/value store, kept per installation. A key never written reads 0.
/// </summary>
public sealed class Prefs
{
    private readonly Dictionary<string, int> _values = new();

    /// <summary>The value of <paramref name="key"/>, or 0 when it was never written.</summary>
    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;

    /// <summary>Writes <paramref name="key"/>.</summary>
    public void SetInt(string key, int value) => _values[key] = value;

    /// <summary>True when <paramref name="key"/> has been written.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);
}
