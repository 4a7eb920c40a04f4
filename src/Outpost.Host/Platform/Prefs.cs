using System.Text.Json;

namespace Outpost.Host.Platform;

/// <summary>
/// The persistent integer key/value store, kept per installation. A key never written reads 0.
/// </summary>
/// <remarks>
/// A file-backed store keeps every key in one JSON object of integers (<see cref="FileName"/>) and rewrites it
/// on each change: into a temporary file in the same folder, flushed to disk, then renamed over the old one, so
/// a crash or a kill at any moment leaves either the old or the new file, never a torn one. A damaged file keeps
/// every good key: a key whose value is not an integer (or that follows the place where the text breaks off) is
/// dropped with a warning, and a copy of the damaged file is kept beside it. A file that is no object of keys at all,
/// or larger than <see cref="MaxFileBytes"/>, is moved aside unread with a warning and the store starts empty.
/// </remarks>
public sealed class Prefs
{
    /// <summary>The name of the preferences file inside its folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>Largest preferences file that is read; a few thousand keys take a few tens of kilobytes.</summary>
    public const long MaxFileBytes = 1 << 20;

    private const string TempSuffix = ".tmp";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log? _log;
    private bool _unsaved;

    /// <summary>Creates a store kept in memory only, for tests and tools that persist nothing.</summary>
    public Prefs()
    {
    }

    /// <summary>
    /// Opens the store kept in <paramref name="folder"/> (created when missing). Warnings (a damaged file) and
    /// errors (a write that failed) go to <paramref name="log"/>.
    /// </summary>
    public Prefs(string folder, Log? log = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        _log = log;
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        Load();
    }

    /// <summary>The folder of this installation's preferences: the user's local data folder, then "Outpost"; null when the system has none.</summary>
    public static string? DefaultFolder
    {
        get
        {
            var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return string.IsNullOrEmpty(root) ? null : Path.Combine(root, "Outpost");
        }
    }

    /// <summary>
    /// Opens this installation's store: in <paramref name="folderOverride"/> when given (the desktop's
    /// --data-dir, tests), else in <see cref="DefaultFolder"/>. Without either it keeps values in memory and
    /// logs a warning.
    /// </summary>
    public static Prefs ForInstallation(Log? log = null, string? folderOverride = null)
    {
        var folder = string.IsNullOrWhiteSpace(folderOverride) ? DefaultFolder : folderOverride;
        if (folder != null) return new Prefs(folder, log);
        log?.Warning("There is no user data folder; preferences are kept in memory and lost when the game closes.");
        return new Prefs();
    }

    /// <summary>The folder of the file, or null for an in-memory store.</summary>
    public string? Folder { get; }

    /// <summary>The full path of the file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>The written keys, in no particular order.</summary>
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>The value of <paramref name="key"/>, or 0 when it was never written.</summary>
    public int GetInt(string key) => GetInt(key, 0);

    /// <summary>The value of <paramref name="key"/>, or <paramref name="defaultValue"/> when it was never written.</summary>
    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>Writes <paramref name="key"/>; a file-backed store has it on disk when this returns.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Writing an unchanged value costs a disk write for nothing, unless an earlier write failed.
        if (!_unsaved && _values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        Save();
    }

    /// <summary>True when <paramref name="key"/> has been written.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    /// <summary>Forgets <paramref name="key"/>; it reads 0 again.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key)) Save();
    }

    /// <summary>Forgets every key.</summary>
    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        Save();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            Directory.CreateDirectory(Folder!);
            if (!File.Exists(FilePath)) return;
            var length = new FileInfo(FilePath!).Length;
            if (length > MaxFileBytes)
            {
                MoveAside($"{length} bytes, more than the {MaxFileBytes} a preferences file may have");
                return;
            }
            bytes = File.ReadAllBytes(FilePath!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Could not read the preferences file {FilePath}: {e.Message}; preferences start empty.");
            return;
        }

        var (problems, isObject) = Parse(StripByteOrderMark(bytes), _values);
        if (problems.Count == 0) return;
        if (!isObject)
        {
            _values.Clear();
            MoveAside(string.Join("; ", problems));
            return;
        }
        KeepDamagedCopy(string.Join("; ", problems));
    }

    // A hand edit in some editors adds a byte-order mark, which the JSON reader does not take.
    private static ReadOnlyMemory<byte> StripByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes;

    // Fills `values` with every good key of the file, reading on until the text breaks off; returns what was wrong
    // and whether the file was an object of keys at all.
    private static (List<string> Problems, bool IsObject) Parse(ReadOnlyMemory<byte> bytes, Dictionary<string, int> values)
    {
        var problems = new List<string>();
        var reader = new Utf8JsonReader(bytes.Span, new JsonReaderOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        var isObject = false;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add("expected a JSON object of integers");
                return (problems, false);
            }
            isObject = true;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string? name = null;
                try
                {
                    name = reader.GetString();
                }
                catch (InvalidOperationException)
                {
                    // A key with a lone surrogate cannot be a string; its value is skipped with it.
                }
                reader.Read();
                if (name != null && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var v))
                {
                    values[name] = v;
                    continue;
                }
                problems.Add(name == null ? "a key that is not valid text was dropped" : $"the value of \"{name}\" is not a 32-bit integer; that key was dropped");
                reader.TrySkip();
            }
        }
        catch (JsonException e)
        {
            problems.Add(isObject ? $"the text breaks off ({e.Message.ReplaceLineEndings(" ")}); the keys before that point are kept" : $"not valid JSON ({e.Message.ReplaceLineEndings(" ")})");
        }
        return (problems, isObject);
    }

    private void KeepDamagedCopy(string problem)
    {
        var copy = DamagedName();
        try
        {
            File.Copy(FilePath!, copy);
            _log?.Warning($"The preferences file {FilePath} is damaged ({problem}); the other keys are kept, and a copy of the file as it was is in {copy}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"The preferences file {FilePath} is damaged ({problem}); the other keys are kept (no copy could be made: {e.Message}).");
        }
        Save();
    }

    private string DamagedName()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = Path.Combine(Folder!, $"prefs.damaged-{stamp}.json");
        for (var n = 2; File.Exists(aside); n++) aside = Path.Combine(Folder!, $"prefs.damaged-{stamp}-{n}.json");
        return aside;
    }

    private void MoveAside(string problem)
    {
        var aside = DamagedName();
        try
        {
            File.Move(FilePath!, aside);
            _log?.Warning($"The preferences file {FilePath} is damaged ({problem}); it was moved to {aside} and preferences start empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"The preferences file {FilePath} is damaged ({problem}) and could not be moved aside ({e.Message}); preferences start empty and the next change replaces it.");
        }
    }

    private void Save()
    {
        if (FilePath == null) return;
        var temp = FilePath + TempSuffix;
        try
        {
            Directory.CreateDirectory(Folder!);
            var bytes = Serialize();
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                stream.Write(bytes);
                // The data must be on disk before the rename makes it the file, or a power cut could leave the
                // new name pointing at nothing.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            _unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unsaved = true;
            _log?.Error($"Could not save the preferences to {FilePath}: {e.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The leftover temporary file is overwritten by the next save and never read.
            }
        }
    }

    private byte[] Serialize()
    {
        var keys = new List<string>(_values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var key in keys) writer.WriteNumber(key, _values[key]);
            writer.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.ToArray();
    }
}
