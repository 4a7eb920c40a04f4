namespace Outpost.Host.Platform;

/// <summary>Severity of a log entry.</summary>
public enum LogLevel
{
    /// <summary>Ordinary information.</summary>
    Information,
    /// <summary>Something went wrong but the game goes on as designed.</summary>
    Warning,
    /// <summary>Something failed.</summary>
    Error,
}

/// <summary>One log entry: level, text and the object it concerns, if any.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context);

/// <summary>Receives log entries.</summary>
public interface ILogSink
{
    /// <summary>Takes one entry.</summary>
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine log: information, warning and error entries, fanned out to its sinks. A warning or error that repeats
/// word for word (one per frame, say) is written the first <see cref="RepeatsShown"/> times in a window of
/// <see cref="RepeatWindow"/> seconds; the rest of that window is counted, and the next one written after it says how
/// many were held back: "… (repeated 590 more times in the last 10 s)". Information entries are always written.
/// </summary>
public sealed class Log
{
    /// <summary>How many identical warnings or errors are written in one window before the rest are counted.</summary>
    public const int RepeatsShown = 10;

    /// <summary>The length of a repeat window, in seconds of <see cref="TimeSource"/>.</summary>
    public const double RepeatWindow = 10;

    private readonly List<ILogSink> _sinks = new();
    private readonly Dictionary<(LogLevel, string), Repeat> _repeats = new();
    private static readonly System.Diagnostics.Stopwatch Wall = System.Diagnostics.Stopwatch.StartNew();

    private sealed class Repeat
    {
        public double WindowStart;
        public int Count;
    }

    /// <summary>The time that repeat windows are measured in, in seconds (by default the process's running time; a scene sets its game clock).</summary>
    public Func<double> TimeSource { get; set; } = static () => Wall.Elapsed.TotalSeconds;

    /// <summary>Creates a log with the given sinks.</summary>
    public Log(params ILogSink[] sinks) => _sinks.AddRange(sinks);

    /// <summary>The sinks entries go to.</summary>
    public IReadOnlyList<ILogSink> Sinks => _sinks;

    /// <summary>Adds a sink.</summary>
    public void AddSink(ILogSink sink)
    {
        lock (_sinks) _sinks.Add(sink);
    }

    /// <summary>Removes a sink.</summary>
    public void RemoveSink(ILogSink sink)
    {
        lock (_sinks) _sinks.Remove(sink);
    }

    /// <summary>Writes an information entry.</summary>
    public void Information(string message, object? context = null) => Write(LogLevel.Information, message, context);

    /// <summary>Writes a warning entry.</summary>
    public void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    /// <summary>Writes an error entry.</summary>
    public void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>Writes an entry of any level. Threads may write at the same time: each entry reaches the sinks whole, one after another.</summary>
    public void Write(LogLevel level, string message, object? context = null)
    {
        // A scene may load on another thread while the window opens and reports: entries go one at a time.
        lock (_sinks)
        {
            if (level != LogLevel.Information && HeldBack(level, ref message)) return;
            var entry = new LogEntry(level, message, context);
            for (var i = 0; i < _sinks.Count; i++) _sinks[i].Write(entry);
        }
    }

    private bool HeldBack(LogLevel level, ref string message)
    {
        var now = TimeSource();
        if (!_repeats.TryGetValue((level, message), out var r))
        {
            // Forget windows long past, so a long session with many distinct texts does not keep them all.
            if (_repeats.Count > 1000) Prune(now);
            _repeats[(level, message)] = new Repeat { WindowStart = now, Count = 1 };
            return false;
        }
        if (now - r.WindowStart >= RepeatWindow)
        {
            var held = r.Count - RepeatsShown;
            r.WindowStart = now;
            r.Count = 1;
            if (held > 0) message = $"{message} (repeated {held} more times in the last {RepeatWindow:0} s)";
            return false;
        }
        return ++r.Count > RepeatsShown;
    }

    private void Prune(double now)
    {
        var old = new List<(LogLevel, string)>();
        foreach (var (key, r) in _repeats)
            if (now - r.WindowStart >= RepeatWindow) old.Add(key);
        foreach (var key in old) _repeats.Remove(key);
    }
}

/// <summary>Keeps entries in memory, for tests and for on-screen consoles.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    /// <summary>Every entry so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <inheritdoc/>
    public void Write(in LogEntry entry) => _entries.Add(entry);

    /// <summary>Forgets every entry.</summary>
    public void Clear() => _entries.Clear();

    /// <summary>True when an entry of <paramref name="level"/> has exactly the text <paramref name="message"/>.</summary>
    public bool Contains(LogLevel level, string message) => _entries.Exists(e => e.Level == level && e.Message == message);

    /// <summary>The texts of every entry of <paramref name="level"/>, oldest first.</summary>
    public List<string> Messages(LogLevel level) => _entries.FindAll(e => e.Level == level).ConvertAll(e => e.Message);
}

/// <summary>Writes entries to standard output (information) and standard error (warnings and errors).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Entries below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Information;

    private readonly LogFormat _format = new();

    /// <inheritdoc/>
    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        _format.WriteLine(entry.Level == LogLevel.Information ? Console.Out : Console.Error, entry);
    }
}

/// <summary>Appends entries to a text file, one line each.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly LogFormat _format = new();

    /// <summary>Opens (or creates) <paramref name="path"/> for appending.</summary>
    public FileLogSink(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    /// <inheritdoc/>
    public void Write(in LogEntry entry) => _format.WriteLine(_writer, entry);

    /// <inheritdoc/>
    public void Dispose() => _writer.Dispose();
}

/// <summary>
/// Writes entries as lines "[level] message" or "[level] message (context)". A line is put together in a buffer kept
/// for the next one and written in one call, so that a game logging every frame makes no string for it.
/// </summary>
internal sealed class LogFormat
{
    private readonly Lock _gate = new();
    private char[] _line = new char[256];

    public void WriteLine(TextWriter writer, in LogEntry e)
    {
        var level = e.Level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };
        var context = e.Context == null ? null : e.Context.ToString() ?? "";
        lock (_gate)
        {
            int length;
            while (!TryFormat(_line, level, e.Message, context, out length)) _line = new char[_line.Length * 2];
            writer.WriteLine(_line.AsSpan(0, length));
        }
    }

    private static bool TryFormat(Span<char> line, string level, string message, string? context, out int length) =>
        context == null
            ? line.TryWrite($"[{level}] {message}", out length)
            : line.TryWrite($"[{level}] {message} ({context})", out length);
}
