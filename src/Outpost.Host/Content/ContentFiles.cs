namespace Outpost.Host.Content;

/// <summary>
/// Reads content files with a size limit per kind, so that no file (or what a link points at) can make the game read
/// without end. Only regular files are read; the reader stops one byte past the limit.
/// </summary>
public static class ContentFiles
{
    /// <summary>Largest scene, graph or test file, in bytes.</summary>
    public const long MaxJsonBytes = 64L << 20;

    /// <summary>The bytes of <paramref name="fullPath"/>; a file larger than <paramref name="limit"/> or one that cannot be read is an error naming <paramref name="shownName"/>.</summary>
    public static byte[] Read(string fullPath, string shownName, long limit, string jsonPath = "$")
    {
        try
        {
            var info = new FileInfo(fullPath);
            if ((info.Attributes & (FileAttributes.Directory | FileAttributes.Device)) != 0)
                throw new ContentError(shownName, jsonPath, "a regular file");
            using var stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            using var bytes = new MemoryStream();
            // A file says how long it is: most are a few kilobytes, and a load reads a hundred of them.
            var buffer = new byte[Math.Clamp(info.Length + 1, 1, 81920)];
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (bytes.Length + n > limit) throw new ContentError(shownName, jsonPath, $"a file of at most {limit} bytes");
                bytes.Write(buffer, 0, n);
            }
            return bytes.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentError(shownName, jsonPath, $"a readable file ({e.Message})");
        }
    }

    /// <summary>
    /// The real location of <paramref name="fullPath"/> with every link followed, or null when it lies outside
    /// <paramref name="root"/> (itself taken at its real location).
    /// </summary>
    public static string? RealPathInside(string fullPath, string root) => RealPathInside(fullPath, root, RealRoot(root));

    /// <summary>
    /// <see cref="RealPathInside(string, string)"/> for a <paramref name="root"/> whose real location
    /// <paramref name="realRoot"/> was found before (<see cref="RealRoot"/>): of a path below the root only the parts
    /// under it are followed, so the many files of one load do not walk the root's own folders again.
    /// </summary>
    public static string? RealPathInside(string fullPath, string root, string realRoot)
    {
        var full = Path.GetFullPath(fullPath);
        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        // Walking the root's own parts ends at its real location, so the walk may start there.
        var real = full.Length > fullRoot.Length + 1 && full[fullRoot.Length] == Path.DirectorySeparatorChar && full.StartsWith(fullRoot, StringComparison.Ordinal)
            ? Follow(realRoot, full[(fullRoot.Length + 1)..])
            : RealPath(full);
        var prefix = realRoot.EndsWith(Path.DirectorySeparatorChar) ? realRoot : realRoot + Path.DirectorySeparatorChar;
        return real.StartsWith(prefix, StringComparison.Ordinal) ? real : null;
    }

    /// <summary>The real location of the folder <paramref name="root"/>, with every link on its way followed.</summary>
    public static string RealRoot(string root) => RealPath(Path.GetFullPath(root));

    // Follows links in every part of the path: a linked folder counts as much as a linked file.
    private static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        return Follow(Path.GetPathRoot(full) ?? "/", full);
    }

    // Walks the parts of the relative (or rooted) path from the real folder start, following each link met.
    private static string Follow(string start, string path)
    {
        var parts = path.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        var current = start;
        for (var i = 0; i < parts.Length; i++)
        {
            current = Path.Combine(current, parts[i]);
            for (var hops = 0; hops < 40; hops++)
            {
                FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
                if (info.LinkTarget == null) break;
                current = Path.GetFullPath(info.LinkTarget, Path.GetDirectoryName(current) ?? "/");
            }
        }
        return current;
    }
}
