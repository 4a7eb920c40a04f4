using System.Text.Json;
using Outpost.Host.Platform;

namespace Outpost.Desktop.SceneTests;

/// <summary>
/// A scene test read from a <c>*.test.json</c> file: the scene, how the game runs it (player, seed, prefs already
/// written), and a script of steps at frames or moments of game time, each doing things and checking things.
/// </summary>
internal sealed class SceneTest
{
    /// <summary>The test file as reports name it.</summary>
    public required string File { get; init; }

    /// <summary>The scene file to load (full path).</summary>
    public required string ScenePath { get; init; }

    /// <summary>Which player the game runs as.</summary>
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;

    /// <summary>Seed of the game's random source.</summary>
    public int Seed { get; init; }

    /// <summary>Preferences written before the scene loads, as an earlier session would have left them.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Prefs { get; init; } = [];

    /// <summary>The steps, in the order they happen.</summary>
    public IReadOnlyList<TestStep> Steps { get; init; } = [];

    /// <summary>How many frames the run lasts at least (the last step may come later).</summary>
    public int Frames { get; init; }
}

/// <summary>One moment of a test: once <see cref="Frame"/> frames have run, or the first frame that reaches <see cref="Time"/>.</summary>
internal sealed class TestStep
{
    /// <summary>The step's JSON path in the test file.</summary>
    public required string Path { get; init; }

    /// <summary>How many frames have run when the step happens; null when it waits for a time.</summary>
    public int? Frame { get; init; }

    /// <summary>The game time (seconds) the step waits for; null when it waits for a frame.</summary>
    public double? Time { get; init; }

    /// <summary>What the step does first.</summary>
    public IReadOnlyList<TestAction> Actions { get; init; } = [];

    /// <summary>What the step then checks.</summary>
    public IReadOnlyList<Expectation> Expectations { get; init; } = [];
}

/// <summary>Something a step does to the running game.</summary>
internal abstract class TestAction
{
    /// <summary>The action's JSON path in the test file.</summary>
    public required string Path { get; init; }

    /// <summary>Does it; a failure (a missing object, a method that threw) is returned as a text, else null.</summary>
    public abstract string? Apply(SceneTestRun run);
}

/// <summary>Something a step checks in the running game.</summary>
internal abstract class Expectation
{
    /// <summary>The expectation's JSON path in the test file.</summary>
    public required string Path { get; init; }

    /// <summary>Null when it holds; otherwise "expected ..., saw ...".</summary>
    public abstract string? Check(SceneTestRun run);
}

/// <summary>A JSON value kept past its document, with the text it had in the file.</summary>
internal readonly record struct JsonValue(JsonElement Element)
{
    public static JsonValue Of(JsonElement e) => new(e.Clone());

    public override string ToString() => Element.ValueKind == JsonValueKind.String ? $"\"{Element.GetString()}\"" : Element.GetRawText();
}
