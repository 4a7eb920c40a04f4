using System.Diagnostics;
using Outpost.Host.Platform;

namespace Outpost.Desktop.Tools;

/// <summary>
/// Tells the window when a scene or graph file under the content folder was saved. The file system reports on a
/// thread of its own; all that crosses to the game's thread is the time of the last change. A save is taken once
/// the files have been quiet for a moment, since editors write a file in several steps.
/// </summary>
internal sealed class ContentWatcher : IDisposable
{
    /// <summary>How long the files must stay unchanged before a reload.</summary>
    public static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(150);

    private readonly FileSystemWatcher _watcher;
    private long _changedAt;

    private ContentWatcher(FileSystemWatcher watcher)
    {
        _watcher = watcher;
        watcher.Changed += OnChange;
        watcher.Created += OnChange;
        watcher.Renamed += OnChange;
        watcher.Deleted += OnChange;
        watcher.EnableRaisingEvents = true;
    }

    /// <summary>Watches the <c>.json</c> files below <paramref name="contentRoot"/>; null (with a warning) where the system cannot watch.</summary>
    public static ContentWatcher? TryStart(string contentRoot, Log log)
    {
        try
        {
            var watcher = new FileSystemWatcher(contentRoot, "*.json")
            {
                IncludeSubdirectories = true,
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
            };
            return new ContentWatcher(watcher);
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            log.Warning($"saved files are not reloaded by themselves ({e.Message}); F9 reloads");
            return null;
        }
    }

    private void OnChange(object sender, FileSystemEventArgs e)
    {
        // Scene tests and schemas are not part of the running scene.
        var name = e.Name ?? "";
        if (name.EndsWith(".test.json", StringComparison.Ordinal) || name.StartsWith("schema", StringComparison.Ordinal)) return;
        Interlocked.Exchange(ref _changedAt, Stopwatch.GetTimestamp());
    }

    /// <summary>True once for each burst of changes, when it has been quiet for <see cref="Quiet"/>.</summary>
    public bool Due()
    {
        var at = Volatile.Read(ref _changedAt);
        if (at == 0 || Stopwatch.GetElapsedTime(at) < Quiet) return false;
        return Interlocked.CompareExchange(ref _changedAt, 0, at) == at;
    }

    public void Dispose() => _watcher.Dispose();
}
