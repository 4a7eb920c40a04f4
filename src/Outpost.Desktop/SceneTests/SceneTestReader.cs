/*
 * Turns a test file's JSON into the typed steps, actions and expectations that the runner plays.
 * Read checks the top level and sends each step through ReadStep, which passes its entries to
 * ReadAction and ReadExpectation; these use Kind to find the one key that decides which class to
 * build. The JSON path is handed down and extended at each level, so that an error can point at
 * the exact value. The first fault ends the reading with a ContentError, which the runner turns
 * into a failure. Object, component and method names are only taken over as text here; whether
 * they exist shows when the step runs.
 */
using System.Text.Json;
using Outpost.Host.Content;
using Outpost.Host.Platform;

namespace Outpost.Desktop.SceneTests;

/// <summary>Reads <c>*.test.json</c> files into <see cref="SceneTest"/>s; a faulty file is a <see cref="ContentError"/> with file and JSON path.</summary>
internal static class SceneTestReader
{
    /// <summary>
    /// The keys a test file may have at its top level. "$schema" and "description" are listed
    /// although Read takes nothing from them. A new setting needs its key here as well as the code
    /// in Read that uses it.
    /// </summary>
    private static readonly string[] TopKeys = ["$schema", "description", "scene", "platform", "seed", "prefs", "frames", "steps"];
    private static readonly string[] StepKeys = ["frame", "time", "do", "expect"];

    /// <summary>
    /// The content folder a test file belongs to: the nearest folder above it with a <c>scenes</c> folder, so that a
    /// test in the repository runs the repository's scenes; <paramref name="fallback"/> when there is none.
    /// </summary>
    public static string ContentRootOf(string fullPath, string fallback) => ContentLocator.RootOf(fullPath, fallback);

    /// <summary>Reads the test file at <paramref name="fullPath"/>; its scene is looked up beside it first, then in <paramref name="contentRoot"/>.</summary>
    public static SceneTest Read(string fullPath, string contentRoot)
    {
        // Worked out before anything can fail, because each error and the finished test carry this
        // name.
        var shown = ShownName(fullPath, contentRoot);
        if (!File.Exists(fullPath)) throw new ContentError(shown, "$", "an existing test file");
        // The document is disposed when Read returns, so nothing in the result may still point
        // into it: strings and numbers are taken out, and a raw value has to be cloned, as
        // JsonValue.Of does.
        using var document = ContentReader.ParseFile(fullPath, shown);
        var j = new TestJson(shown);
        var root = document.RootElement;
        j.Keys(root, "$", TopKeys);

        var sceneName = j.String(j.Required(root, "scene", "$", "the scene to run (\"scene\": \"scenes/outpost.scene.json\")"), "$.scene");
        // Steps keep the order of the file. Their moments are not compared here; the runner fails
        // a step whose frame or time has already gone by.
        var steps = new List<TestStep>();
        foreach (var (item, path) in j.Array(root, "steps", "$")) steps.Add(ReadStep(j, item, path));
        var prefs = new List<KeyValuePair<string, int>>();
        if (root.TryGetProperty("prefs", out var p))
        {
            // EnumerateObject throws an InvalidOperationException on anything but an object, and
            // the runner catches only ContentError around the reading, so the kind is checked
            // first.
            if (p.ValueKind != JsonValueKind.Object) throw j.Error("$.prefs", $"an object of keys to whole numbers ({{\"ADS\": 1}}), not {TestJson.Describe(p)}");
            foreach (var entry in p.EnumerateObject())
                prefs.Add(new(entry.Name, j.Int(entry.Value, ContentReader.PathOf("$.prefs", entry.Name))));
        }
        // Settings left out fall back to the desktop player, seed 0 and 0 frames. With 0 frames
        // the runner adds none after the last step.
        return new SceneTest
        {
            File = shown,
            ScenePath = FindScene(j, sceneName, Path.GetDirectoryName(fullPath)!, contentRoot),
            Platform = root.TryGetProperty("platform", out var platform) ? ReadPlatform(j, platform) : RuntimePlatform.Desktop,
            Seed = root.TryGetProperty("seed", out var seed) ? j.Int(seed, "$.seed") : 0,
            Prefs = prefs,
            Frames = root.TryGetProperty("frames", out var frames) ? j.Int(frames, "$.frames", 0) : 0,
            Steps = steps,
        };
    }

    /// <summary>A file as reports name it: from the content root when it lies inside it.</summary>
    public static string ShownName(string fullPath, string contentRoot)
    {
        // With the root /a/content, the file /a/content/tests/x.test.json becomes
        // tests/x.test.json, while /a/other/x.test.json gives ../other/x.test.json and is shown by
        // its full path. The rooted case arises on Windows when the two lie on different drives,
        // as there is no relative path between them.
        var relative = Path.GetRelativePath(Path.GetFullPath(contentRoot), fullPath);
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? fullPath : relative.Replace(Path.DirectorySeparatorChar, '/');
    }

    private static string FindScene(TestJson j, string name, string folder, string contentRoot)
    {
        // The separator at the end keeps a sibling folder from matching: /a/content2/x.json starts
        // with /a/content but not with /a/content/.
        var root = Path.GetFullPath(contentRoot) + Path.DirectorySeparatorChar;
        foreach (var start in (string[])[folder, contentRoot])
        {
            // GetFullPath resolves any ".." before the prefix test, so the test sees the real
            // place. From /a/content/tests, "../x.json" gives /a/content/x.json and may be used;
            // from /a/content it gives /a/x.json and is passed over. The rule holds for the test's
            // own folder too: a scene beside the test counts only inside the content root.
            var full = Path.GetFullPath(Path.Combine(start, name));
            if (full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full)) return full;
        }
        throw j.Error("$.scene", $"a scene file beside the test or in the content folder; \"{name}\" was found in neither");
    }

    /// <summary>
    /// The names are matched exactly, so "Android" is an error. The two throws differ only in how
    /// they show the value: a string is quoted, anything else is described.
    /// </summary>
    private static RuntimePlatform ReadPlatform(TestJson j, JsonElement e) => e.ValueKind == JsonValueKind.String ? e.GetString() switch
    {
        "desktop" => RuntimePlatform.Desktop,
        "android" => RuntimePlatform.Android,
        "iphone" => RuntimePlatform.IPhonePlayer,
        _ => throw j.Error("$.platform", $"desktop, android or iphone, not \"{e.GetString()}\""),
    } : throw j.Error("$.platform", $"desktop, android or iphone, not {TestJson.Describe(e)}");

    private static TestStep ReadStep(TestJson j, JsonElement e, string path)
    {
        j.Keys(e, path, StepKeys);
        var hasFrame = e.TryGetProperty("frame", out var frame);
        var hasTime = e.TryGetProperty("time", out var time);
        // The two flags are equal when both keys are there or neither is, and hasFrame then tells
        // which. The runner relies on this rule: when Frame is null it reads Time without a check.
        if (hasFrame == hasTime) throw j.Error(path, "a step with either \"frame\" (frames run) or \"time\" (seconds of game time), not " + (hasFrame ? "both" : "neither"));
        // ToList builds the entries at once. A lazy Select would run only when the test is played,
        // after the document is gone, and its errors would escape the runner's catch for faulty
        // files.
        return new TestStep
        {
            Path = path,
            Frame = hasFrame ? j.Int(frame, path + ".frame", 0) : null,
            Time = hasTime ? j.Number(time, path + ".time", 0) : null,
            Actions = j.Array(e, "do", path).Select(x => ReadAction(j, x.Item, x.Path)).ToList(),
            Expectations = j.Array(e, "expect", path).Select(x => ReadExpectation(j, x.Item, x.Path)).ToList(),
        };
    }

    private static TestAction ReadAction(TestJson j, JsonElement e, string path)
    {
        // Kind returns one of the names in this list, and the switch leaves "place" to its default
        // branch. A new action needs both a name here and a case of its own, or it would be read
        // as a place.
        var kind = Kind(j, e, path, ["axis", "button", "pointer", "tap", "press", "call", "place"], "something to do");
        var at = ContentReader.PathOf(path, kind);
        var v = e.GetProperty(kind);
        switch (kind)
        {
            case "axis":
                j.Keys(e, path, "axis", "value");
                return new AxisAction { Path = path, Axis = j.String(v, at), Value = (float)j.Number(j.Required(e, "value", path, "the axis value (-1 to 1)"), path + ".value") };
            case "button":
                j.Keys(e, path, "button", "held");
                return new ButtonAction { Path = path, Button = j.String(v, at), Held = j.Bool(j.Required(e, "held", path, "\"held\": true or false"), path + ".held") };
            case "pointer":
                j.Keys(e, path, "pointer");
                return new PointerAction { Path = path, Point = j.Vector2(v, at) };
            // Without "frames" the finger stays down for 2 frames: a tap made when 10 frames have
            // run is lifted after frame 12.
            case "tap":
                j.Keys(e, path, "tap", "frames");
                return new TapAction { Path = path, Point = j.Vector2(v, at), Frames = e.TryGetProperty("frames", out var f) ? j.Int(f, path + ".frames", 1) : 2 };
            case "press":
                j.Keys(e, path, "press");
                return new PressAction { Path = path, Button = j.String(v, at) };
            case "call":
                j.Keys(e, path, "call", "component", "method");
                return new CallAction
                {
                    Path = path,
                    Target = j.String(v, at),
                    Component = j.String(j.Required(e, "component", path, "the component's class name"), path + ".component"),
                    Method = j.String(j.Required(e, "method", path, "the name of a public method without parameters"), path + ".method"),
                };
            // Only "place" gets here. A rotation left out stays null, which leaves the object
            // turned as it is.
            default:
                j.Keys(e, path, "place", "position", "rotation");
                return new PlaceAction
                {
                    Path = path,
                    Target = j.String(v, at),
                    Position = j.Vector3(j.Required(e, "position", path, "the world position [x, y, z]"), path + ".position"),
                    Rotation = e.TryGetProperty("rotation", out var r) ? j.Euler(r, path + ".rotation") : null,
                };
        }
    }

    private static Expectation ReadExpectation(TestJson j, JsonElement e, string path)
    {
        // Works as in ReadAction, with "noErrors" as the name left to the default branch.
        var kind = Kind(j, e, path, ["state", "variable", "position", "rotation", "active", "text", "pref", "log", "noErrors"], "something to check");
        var at = ContentReader.PathOf(path, kind);
        var v = e.GetProperty(kind);
        switch (kind)
        {
            case "state":
                j.Keys(e, path, "state", "machine", "equals");
                return new StateExpectation
                {
                    Path = path, Target = j.String(v, at), Machine = j.OptionalString(e, "machine", path),
                    State = j.String(j.Required(e, "equals", path, "the name of the state expected"), path + ".equals"),
                };
            // The key's own value is the variable's name here, and the object comes from "object".
            // The expected value is kept as raw JSON, since the reader does not know the
            // variable's type.
            case "variable":
                j.Keys(e, path, "variable", "object", "machine", "equals", "tolerance");
                return new VariableExpectation
                {
                    Path = path, Variable = j.String(v, at),
                    Target = j.String(j.Required(e, "object", path, "the path of the object whose machine holds the variable"), path + ".object"),
                    Machine = j.OptionalString(e, "machine", path),
                    Value = JsonValue.Of(j.Required(e, "equals", path, "the value expected")),
                    Tolerance = j.Tolerance(e, path, 1e-4f),
                };
            case "position":
                j.Keys(e, path, "position", "equals", "tolerance");
                return new PositionExpectation
                {
                    Path = path, Target = j.String(v, at),
                    Position = j.Vector3(j.Required(e, "equals", path, "the world position expected [x, y, z]"), path + ".equals"),
                    Tolerance = j.Tolerance(e, path, 0.01f),
                };
            // The angles stay three numbers in degrees, unlike the rotation of a place action,
            // which becomes a quaternion.
            case "rotation":
                j.Keys(e, path, "rotation", "equals", "tolerance");
                return new RotationExpectation
                {
                    Path = path, Target = j.String(v, at),
                    Angles = j.Vector3(j.Required(e, "equals", path, "the world rotation expected as Euler angles [x, y, z] in degrees"), path + ".equals"),
                    Tolerance = j.Tolerance(e, path, 0.1f),
                };
            case "active":
                j.Keys(e, path, "active", "equals");
                return new ActiveExpectation { Path = path, Target = j.String(v, at), Active = j.Bool(j.Required(e, "equals", path, "\"equals\": true or false"), path + ".equals") };
            case "text":
                j.Keys(e, path, "text", "equals", "startsWith", "contains");
                // Pairs each key with its way of matching and keeps those present. {"text":
                // "UI/Score", "contains": "10"} leaves only the "contains" pair, whose key then
                // also gives the error path; none or several are refused.
                var matches = new[] { ("equals", TextMatch.Equals), ("startsWith", TextMatch.StartsWith), ("contains", TextMatch.Contains) }
                    .Where(m => e.TryGetProperty(m.Item1, out _)).ToList();
                if (matches.Count != 1) throw j.Error(path, "one of \"equals\", \"startsWith\" or \"contains\" with the text expected");
                var (key, match) = matches[0];
                return new TextExpectation { Path = path, Target = j.String(v, at), Match = match, Text = TextValue(j, e.GetProperty(key), path + "." + key) };
            case "pref":
                j.Keys(e, path, "pref", "equals");
                return new PrefExpectation { Path = path, Key = j.String(v, at), Value = j.Int(j.Required(e, "equals", path, "the whole number expected"), path + ".equals") };
            // A "prefix" or "absent" left out counts as false, but one that is there must still be
            // read as a boolean. A level left out stays null.
            case "log":
                j.Keys(e, path, "log", "prefix", "level", "absent");
                return new LogExpectation
                {
                    Path = path, Text = j.String(v, at),
                    Prefix = e.TryGetProperty("prefix", out var prefix) && j.Bool(prefix, path + ".prefix"),
                    Level = e.TryGetProperty("level", out var level) ? ReadLevel(j, level, path + ".level") : null,
                    Absent = e.TryGetProperty("absent", out var absent) && j.Bool(absent, path + ".absent"),
                };
            // Only true is accepted, because false would look like a check while checking nothing.
            default:
                j.Keys(e, path, "noErrors");
                if (!j.Bool(v, at)) throw j.Error(at, "true (leave the check out to allow errors)");
                return new NoErrorsExpectation { Path = path };
        }
    }

    private static string TextValue(TestJson j, JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw j.Error(path, $"a string, not {TestJson.Describe(e)}");

    /// <summary>
    /// A value that is not a string becomes null and so falls into the last arm, which gives one
    /// message for wrong names and wrong types alike.
    /// </summary>
    private static LogLevel ReadLevel(TestJson j, JsonElement e, string path) => (e.ValueKind == JsonValueKind.String ? e.GetString() : null) switch
    {
        "info" => LogLevel.Information,
        "warning" => LogLevel.Warning,
        "error" => LogLevel.Error,
        _ => throw j.Error(path, $"info, warning or error, not {TestJson.Describe(e)}"),
    };

    /// <summary>The one key of <paramref name="kinds"/> that <paramref name="e"/> has: what the entry does or checks.</summary>
    private static string Kind(TestJson j, JsonElement e, string path, string[] kinds, string what)
    {
        // TryGetProperty throws an InvalidOperationException on anything but an object, so this
        // check has to come before the search for keys.
        if (e.ValueKind != JsonValueKind.Object) throw j.Error(path, $"{what}: an object with one of the keys {string.Join(", ", kinds)}, not {TestJson.Describe(e)}");
        // The keys found follow the order of kinds, not of the file. An entry with both "press"
        // and "tap" is refused with a message naming "tap, press", rather than one of them being
        // dropped unseen.
        var found = kinds.Where(k => e.TryGetProperty(k, out _)).ToList();
        if (found.Count == 1) return found[0];
        throw j.Error(path, found.Count == 0
            ? $"{what}: one of the keys {string.Join(", ", kinds)}"
            : $"{what}: only one of the keys {string.Join(", ", found)}");
    }
}
