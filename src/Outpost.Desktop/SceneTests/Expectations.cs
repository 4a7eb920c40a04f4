/*
 * Holds the checks a scene test can make against a running scene: each expectation type carries
 * the expected values and compares them in Check with what it reads from the SceneTestRun. Check
 * returns null when the expectation holds and otherwise a sentence saying what was expected and
 * what was seen, so a missing object or component is a failure text too, not an exception thrown
 * here. The state and variable checks reach their machine through Machines.Find, which words its
 * own failure, while most others look up an object or read the run's log or preferences. Nothing
 * is kept between calls, so a check judges only the moment at which it runs.
 */
using System.Globalization;
using System.Numerics;
using Outpost.Game.Ui;
using Outpost.Host.Machines;
using Outpost.Host.Platform;

namespace Outpost.Desktop.SceneTests;

/// <summary>A machine's active state: <c>{"state": "Level/Laser/LaserEmitter", "machine": "Laser", "equals": "Firing"}</c>.</summary>
internal sealed class StateExpectation : Expectation
{
    public required string Target { get; init; }
    /// <summary>
    /// Null is enough while the object has a single machine; with several, the check fails and asks
    /// for a name.
    /// </summary>
    public string? Machine { get; init; }
    public required string State { get; init; }

    public override string? Check(SceneTestRun run)
    {
        var machine = Machines.Find(run, Target, Machine, out var problem);
        if (machine == null) return problem;
        // A machine without an active state gives null here, which fails the comparison below and
        // is reported in words, not as an empty name.
        var seen = machine.ActiveState?.Name;
        return seen == State ? null : $"expected state \"{State}\", saw {(seen == null ? "no active state" : $"\"{seen}\"")}";
    }
}

/// <summary>
/// A machine variable's value, within a tolerance for floats and vectors:
/// <c>{"variable": "beamLength", "object": "Level/Laser/LaserEmitter", "equals": 10, "tolerance": 0.01}</c>.
/// </summary>
internal sealed class VariableExpectation : Expectation
{
    public required string Variable { get; init; }
    public required string Target { get; init; }
    public string? Machine { get; init; }
    public required JsonValue Value { get; init; }
    /// <summary>
    /// Left at 0 unless set; the failure text then mentions no tolerance.
    /// </summary>
    public float Tolerance { get; init; }

    public override string? Check(SceneTestRun run)
    {
        var machine = Machines.Find(run, Target, Machine, out var problem);
        if (machine == null) return problem;
        var variable = machine.Variables.Find(Variable);
        // A misspelt variable fails with the names the machine does have, so the test can be
        // corrected from the message alone.
        if (variable == null) return $"expected a variable \"{Variable}\" in machine \"{machine.MachineName}\"; it has {string.Join(", ", machine.Variables.All.Select(v => v.Name).DefaultIfEmpty("none"))}";
        // An array variable is read through its own Value, the other kinds through BoxedValue; the
        // match and the failure text both use this one reading.
        var seen = variable is ArrayVariable a ? a.Value : variable.BoxedValue;
        if (ValueMatch.Matches(seen, Value.Element, Tolerance)) return null;
        // The tolerance is mentioned only where the expected JSON is a number or an array; for a
        // string or a boolean it is left out even when one was set.
        var numeric = Value.Element.ValueKind is System.Text.Json.JsonValueKind.Number or System.Text.Json.JsonValueKind.Array;
        return $"expected {Variable} = {Value}{(numeric ? Within(Tolerance) : "")}, saw {ValueMatch.Show(seen)}";
    }

    /// <summary>
    /// Shared with the position and rotation checks. The invariant culture keeps the decimal point
    /// on every machine: 0.01 gives " (within 0.01)", and 0 gives nothing.
    /// </summary>
    public static string Within(float tolerance) => tolerance > 0 ? $" (within {tolerance.ToString(CultureInfo.InvariantCulture)})" : "";
}

/// <summary>An object's world position: <c>{"position": "Player", "equals": [0, 1, 6], "tolerance": 0.1}</c>.</summary>
internal sealed class PositionExpectation : Expectation
{
    public required string Target { get; init; }
    public Vector3 Position { get; init; }
    public float Tolerance { get; init; }

    public override string? Check(SceneTestRun run)
    {
        var obj = run.Find(Target);
        if (obj == null) return $"expected an object at \"{Target}\"; there is none";
        var seen = obj.Transform.Position;
        // The largest difference on a single axis decides, not the distance: with a tolerance of
        // 0.1, being 0.09 off on all three axes passes, though the distance is about 0.156. A NaN
        // coordinate fails, because MathF.Max passes it on and no comparison with NaN is true.
        var d = Vector3.Abs(seen - Position);
        return MathF.Max(d.X, MathF.Max(d.Y, d.Z)) <= Tolerance
            ? null
            : $"expected {Target} at {ValueMatch.Show(Position)}{VariableExpectation.Within(Tolerance)}, saw {ValueMatch.Show(seen)}";
    }
}

/// <summary>
/// An object's world rotation as Euler angles in degrees, each compared modulo 360:
/// <c>{"rotation": "Player", "equals": [0, 90, 0], "tolerance": 0.5}</c>.
/// </summary>
internal sealed class RotationExpectation : Expectation
{
    public required string Target { get; init; }
    public Vector3 Angles { get; init; }
    public float Tolerance { get; init; }

    public override string? Check(SceneTestRun run)
    {
        var obj = run.Find(Target);
        if (obj == null) return $"expected an object at \"{Target}\"; there is none";
        // Adding zero turns a −0 read back into 0 for the failure text.
        var seen = obj.Transform.EulerAngles + Vector3.Zero;
        // Off wraps each difference into half a turn: seen 350 against 10 gives 340, plus 540 is
        // 880, modulo 360 is 160, less 180 is -20, so 20 degrees. The 540 keeps the sum positive,
        // since % keeps the sign of a negative difference. Axes are compared one by one, so Angles
        // must be written in the form EulerAngles reads back.
        var worst = MathF.Max(Off(seen.X, Angles.X), MathF.Max(Off(seen.Y, Angles.Y), Off(seen.Z, Angles.Z)));
        return worst <= Tolerance
            ? null
            : $"expected {Target} turned to {ValueMatch.Show(Angles)}{VariableExpectation.Within(Tolerance)}, saw {ValueMatch.Show(seen)}";
    }

    // How far apart two angles are the short way round, in degrees.
    private static float Off(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);
}

/// <summary>An object's own active flag: <c>{"active": "UI/RemoveAdsButton", "equals": false}</c>.</summary>
internal sealed class ActiveExpectation : Expectation
{
    public required string Target { get; init; }
    public bool Active { get; init; }

    public override string? Check(SceneTestRun run)
    {
        var obj = run.Find(Target);
        // A missing object fails even when inactive is expected: absent does not count as
        // inactive.
        if (obj == null) return $"expected an object at \"{Target}\"; there is none";
        return obj.ActiveSelf == Active ? null : $"expected {Target} {(Active ? "active" : "inactive")}, saw it {(obj.ActiveSelf ? "active" : "inactive")}";
    }
}

/// <summary>How a text expectation compares.</summary>
internal enum TextMatch
{
    /// <summary>
    /// First, and so the value Match has when none is set.
    /// </summary>
    Equals,
    StartsWith,
    Contains,
}

/// <summary>A UI text: <c>{"text": "Level/Laser/LaserText", "startsWith": "Laser: blocked"}</c> (or "equals", "contains").</summary>
internal sealed class TextExpectation : Expectation
{
    public required string Target { get; init; }
    public required string Text { get; init; }
    public TextMatch Match { get; init; }

    public override string? Check(SceneTestRun run)
    {
        var obj = run.Find(Target);
        if (obj == null) return $"expected an object at \"{Target}\"; there is none";
        var ui = obj.GetComponent<UiText>();
        if (ui == null) return $"expected a UiText on \"{Target}\"; it has none";
        var seen = ui.Text;
        // All three comparisons are by character code, so case counts and the machine's language
        // does not.
        var ok = Match switch
        {
            TextMatch.StartsWith => seen.StartsWith(Text, StringComparison.Ordinal),
            TextMatch.Contains => seen.Contains(Text, StringComparison.Ordinal),
            _ => seen == Text,
        };
        var how = Match switch { TextMatch.StartsWith => "starting with ", TextMatch.Contains => "containing ", _ => "" };
        return ok ? null : $"expected text {how}\"{Text}\", saw \"{seen}\"";
    }
}

/// <summary>A preference's integer value (0 when never written): <c>{"pref": "ADS", "equals": 1}</c>.</summary>
internal sealed class PrefExpectation : Expectation
{
    public required string Key { get; init; }
    public int Value { get; init; }

    public override string? Check(SceneTestRun run)
    {
        var seen = run.Services.Prefs.GetInt(Key);
        // HasKey tells a stored 0 from a key never written, which GetInt alone cannot; expecting 0
        // passes in both cases.
        return seen == Value ? null : $"expected pref \"{Key}\" = {Value}, saw {seen}{(run.Services.Prefs.HasKey(Key) ? "" : " (never written)")}";
    }
}

/// <summary>
/// A log line written so far, by exact text or prefix, of a level or any:
/// <c>{"log": "Ad service: initialise", "prefix": true, "level": "info"}</c>; with <c>"absent": true</c>, no such line.
/// </summary>
internal sealed class LogExpectation : Expectation
{
    public required string Text { get; init; }
    public bool Prefix { get; init; }
    /// <summary>
    /// Null accepts a line of any level.
    /// </summary>
    public LogLevel? Level { get; init; }
    public bool Absent { get; init; }

    public override string? Check(SceneTestRun run)
    {
        var what = $"{(Level is { } l ? LevelName(l) + " " : "")}log line {(Prefix ? "starting with " : "")}\"{Text}\"";
        // The first matching line settles the check both ways: it is the failure, quoted in full,
        // when Absent is set, and the success otherwise. Running through all entries without a
        // match turns that round below.
        foreach (var e in run.Log.Entries)
            if ((Level == null || e.Level == Level) && (Prefix ? e.Message.StartsWith(Text, StringComparison.Ordinal) : e.Message == Text))
                return Absent ? $"expected no {what}, saw \"{e.Message}\"" : null;
        var count = run.Log.Entries.Count;
        return Absent ? null : $"expected a {what}, saw none among {count} line{(count == 1 ? "" : "s")}";
    }

    public static string LevelName(LogLevel level) => level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };
}

/// <summary>No error logged so far: <c>{"noErrors": true}</c>.</summary>
internal sealed class NoErrorsExpectation : Expectation
{
    public override string? Check(SceneTestRun run)
    {
        var errors = run.Log.Messages(LogLevel.Error);
        // The first error is read only once the count is known not to be zero.
        return errors.Count == 0 ? null : $"expected no error logged, saw {errors.Count}, the first: \"{errors[0]}\"";
    }
}

/// <summary>Finds the machine an expectation names.</summary>
internal static class Machines
{
    /// <summary>
    /// Returns a machine only when exactly one fits, leaving the problem null; whenever it returns
    /// null the problem is set, which lets callers hand it straight back as their failure text.
    /// </summary>
    public static StateMachine? Find(SceneTestRun run, string target, string? name, out string? problem)
    {
        problem = null;
        var obj = run.Find(target);
        if (obj == null)
        {
            problem = $"expected an object at \"{target}\"; there is none";
            return null;
        }
        var all = new List<StateMachine>();
        obj.GetComponents(all);
        // Without a name every machine on the object is a candidate, so a lone machine is found
        // whatever it is called.
        var matching = name == null ? all : all.FindAll(m => m.MachineName == name);
        if (matching.Count == 1) return matching[0];
        var names = string.Join(", ", all.Select(m => $"\"{m.MachineName}\"").DefaultIfEmpty("none"));
        // Unnamed with several machines asks for a name; the other text covers an object with no
        // machine, a name that fits none, and a name that several share, which the list then shows
        // repeated.
        problem = name == null && all.Count > 1
            ? $"expected the test to name the machine: \"{target}\" has {names}"
            : $"expected a machine {(name == null ? "" : $"\"{name}\" ")}on \"{target}\"; its machines: {names}";
        return null;
    }
}
