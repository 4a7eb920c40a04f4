/*
 * Checks the scene-test schema from both sides: the test files under the content folder must pass
 * it, and step fragments with a mistake in them must fail. Both theories end in Valid, which
 * parses the text and evaluates its root element. The schema is loaded once into a static field
 * and shared by the cases.
 */
using System.Text.Json;
using Json.Schema;
using Outpost.Host.Content;

namespace Outpost.Game.Tests.Content;

/// <summary>The published scene-test schema: it takes every shipped test file and flags what a designer gets wrong.</summary>
public sealed class TestSchemaTests
{
    /// <summary>
    /// Must stay above Schema: static initialisers run in textual order, and the schema's path is
    /// built from this one.
    /// </summary>
    private static readonly string ContentRoot = FindContent();
    private static readonly JsonSchema Schema = JsonSchema.FromFile(Path.Combine(ContentRoot, "schema", "test.schema.json"));

    public static TheoryData<string> TestFiles()
    {
        var data = new TheoryData<string>();
        // Ordinal order gives the cases the same sequence on every machine, whatever order the
        // file system lists them in.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentRoot, "tests"), "*.test.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(TestFiles))]
    public void Every_shipped_test_file_is_valid_against_the_schema(string file) =>
        Assert.True(Valid(File.ReadAllText(Path.Combine(ContentRoot, "tests", file))), file);

    [Theory]
    [InlineData("""{ "frame": 1, "time": 2 }""")]
    [InlineData("""{ "frame": 1, "do": [{ "press": "UI/Button", "held": true }] }""")]
    [InlineData("""{ "frame": 1, "expect": [{ "text": "UI/Label" }] }""")]
    [InlineData("""{ "frame": 1, "expect": [{ "text": "UI/Label", "equals": "a", "contains": "b" }] }""")]
    [InlineData("""{ "frame": 1, "expect": [{ "log": "x", "level": "fatal" }] }""")]
    [InlineData("""{ "frame": 1, "expect": [{ "pref": "ADS", "equals": 1.5 }] }""")]
    [InlineData("""{ "frame": -1 }""")]
    public void The_schema_flags_a_faulty_step(string step) =>
        Assert.False(Valid($$"""{ "scene": "scenes/outpost.scene.json", "steps": [ {{step}} ] }"""));

    private static bool Valid(string json)
    {
        // Malformed JSON throws here instead of returning false, so a typo in a fragment cannot
        // pass for a schema failure.
        using var document = JsonDocument.Parse(json, ContentReader.DocumentOptions);
        return Schema.Evaluate(document.RootElement).IsValid;
    }

    /// <summary>
    /// Walks up from the test binaries to the folder holding Outpost.slnx, so it works at any build
    /// output depth.
    /// </summary>
    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Outpost.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }
}
