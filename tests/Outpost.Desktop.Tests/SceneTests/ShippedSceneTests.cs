/*
 * Turns the scene test files in the repository's content folder into theory rows, one per file,
 * and runs each through SceneTestRunner. FindContent locates the folder once, and both the row
 * list and the runs build their paths on it.
 */
using Outpost.Desktop.SceneTests;

namespace Outpost.Desktop.Tests.SceneTests;

/// <summary>Every scene test under content/tests runs here, through the same runner as <c>--test</c>.</summary>
public sealed class ShippedSceneTests
{
    public static readonly string Content = FindContent();

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        var folder = Path.Combine(Content, "tests");
        // Ordinal order keeps the rows in the same sequence on every machine, as file enumeration
        // promises none.
        foreach (var file in Directory.EnumerateFiles(folder, "*.test.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(folder, file).Replace(Path.DirectorySeparatorChar, '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void The_scene_test_passes(string file)
    {
        var result = SceneTestRunner.Run(Path.Combine(Content, "tests", file), Content);

        Assert.True(result.Passed, string.Join(Environment.NewLine, result.Failures));
        // A file without checks would pass trivially, so it is rejected.
        Assert.True(result.Checks > 0, "the test checks nothing");
        Assert.Equal("tests/" + file, result.File);
    }

    private static string FindContent()
    {
        // Climbs from the build output folder until a parent holds Outpost.slnx; the root's Parent
        // is null, which ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Outpost.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }
}
