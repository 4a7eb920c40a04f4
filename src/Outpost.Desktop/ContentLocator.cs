namespace Outpost.Desktop;

/// <summary>Finds the game's content folder: next to the program, else in the repository it was built from.</summary>
internal static class ContentLocator
{
    /// <summary>The scene opened when no --scene is given, relative to the content folder.</summary>
    public const string DefaultScene = "scenes/outpost.scene.json";

    /// <summary>The content folder, or null when neither place has one.</summary>
    public static string? Find()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (IsContent(beside)) return Path.GetFullPath(beside);
        // Running from the build tree without copied content: walk up to the repository's own folder.
        foreach (var start in (string[])[AppContext.BaseDirectory, Directory.GetCurrentDirectory()])
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (IsContent(candidate) && File.Exists(Path.Combine(dir.FullName, "Outpost.slnx"))) return candidate;
            }
        }
        return null;
    }

    /// <summary>
    /// The content folder that files are written back to: the repository's own when the program runs from its build
    /// tree (the copy beside the program is replaced at the next build), else the one beside the program.
    /// </summary>
    public static string? FindSource()
    {
        foreach (var start in (string[])[Directory.GetCurrentDirectory(), AppContext.BaseDirectory])
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (IsContent(candidate) && File.Exists(Path.Combine(dir.FullName, "Outpost.slnx"))) return candidate;
            }
        }
        return Find();
    }

    /// <summary>
    /// The scene file to open: the default scene, or the one given, as a path from the working folder or,
    /// failing that, from the content folder.
    /// </summary>
    public static string ScenePath(string? given, string contentRoot)
    {
        if (given == null) return Path.Combine(contentRoot, DefaultScene);
        if (File.Exists(given) || Path.IsPathRooted(given)) return Path.GetFullPath(given);
        var underContent = Path.Combine(contentRoot, given);
        return File.Exists(underContent) ? Path.GetFullPath(underContent) : Path.GetFullPath(given);
    }

    /// <summary>
    /// The content folder a file belongs to: the nearest folder above it with a <c>scenes</c> folder, so that a file
    /// in the repository reads the repository's content; <paramref name="fallback"/> when there is none.
    /// </summary>
    public static string RootOf(string fullPath, string fallback)
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(fullPath)!); dir != null; dir = dir.Parent)
            if (IsContent(dir.FullName)) return dir.FullName;
        return fallback;
    }

    private static bool IsContent(string dir) => Directory.Exists(Path.Combine(dir, "scenes"));
}
