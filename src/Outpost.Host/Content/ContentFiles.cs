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
            var buffer = new byte[81920];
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
    public static string? RealPathInside(string fullPath, string root)
    {
        var realRoot = RealPath(Path.GetFullPath(root));
        var real = RealPath(fullPath);
        var prefix = realRoot.EndsWith(Path.DirectorySeparatorChar) ? realRoot : realRoot + Path.DirectorySeparatorChar;
        return real.StartsWith(prefix, StringComparison.Ordinal) ? real : null;
    }

    // Follows links in every part of the path: a linked folder counts as much as a linked file.
    private static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var parts = full.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        var current = Path.GetPathRoot(full) ?? "/";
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
