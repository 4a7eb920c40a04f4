using Outpost.Host.Content;

namespace Outpost.Host.Tests.Content;

/// <summary>
/// Where a content file really lies once links are followed, and whether that is inside the content folder: the same
/// answer whether the folder's own real location is found for each file or once for a whole load.
/// </summary>
public sealed class ContentLinkTests : IDisposable
{
    private readonly string _top = Path.Combine(Path.GetTempPath(), "outpost-links-" + Guid.NewGuid().ToString("N"));

    public ContentLinkTests()
    {
        // top/real/content is the content folder; top/via links to top/real, so top/via/content names it through a link.
        var content = Path.Combine(_top, "real", "content");
        Directory.CreateDirectory(Path.Combine(content, "graphs"));
        Directory.CreateDirectory(Path.Combine(_top, "elsewhere"));
        File.WriteAllText(Path.Combine(content, "graphs", "a.json"), "{}");
        File.WriteAllText(Path.Combine(_top, "outside.json"), "{}");
        File.WriteAllText(Path.Combine(_top, "elsewhere", "b.json"), "{}");
        Directory.CreateSymbolicLink(Path.Combine(_top, "via"), Path.Combine(_top, "real"));
        File.CreateSymbolicLink(Path.Combine(content, "alias.json"), Path.Combine("graphs", "a.json"));
        File.CreateSymbolicLink(Path.Combine(content, "out.json"), Path.Combine(_top, "outside.json"));
        Directory.CreateSymbolicLink(Path.Combine(content, "away"), Path.Combine(_top, "elsewhere"));
        Directory.CreateSymbolicLink(Path.Combine(content, "up"), "..");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_top, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData("real", "graphs/a.json", "real/content/graphs/a.json")]
    [InlineData("via", "graphs/a.json", "real/content/graphs/a.json")]
    [InlineData("via", "alias.json", "real/content/graphs/a.json")]
    [InlineData("real", "up/content/graphs/a.json", "real/content/graphs/a.json")]
    [InlineData("via", "up/content/alias.json", "real/content/graphs/a.json")]
    [InlineData("real", "out.json", null)]
    [InlineData("via", "out.json", null)]
    [InlineData("via", "away/b.json", null)]
    [InlineData("real", "up/content/away/b.json", null)]
    public void A_file_is_found_at_its_real_place_and_refused_when_that_lies_outside(string rootVia, string file, string? expected)
    {
        var root = Path.Combine(_top, rootVia, "content");
        var path = Path.Combine(root, file);
        var want = expected == null ? null : Path.Combine(_top, expected);

        Assert.Equal(want, ContentFiles.RealPathInside(path, root));
        Assert.Equal(want, ContentFiles.RealPathInside(path, root, ContentFiles.RealRoot(root)));
    }
}
