using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using ValueMatch = Outpost.Desktop.SceneTests.ValueMatch;
using Outpost.Game.Controller;
using Outpost.Host.Machines;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Desktop.Tools;

/// <summary>
/// Records what the game read from the player, frame by frame, into a scene test (F7): the axes and buttons
/// whenever they change, the pointer, and each press of the finger the mouse plays as a tap. The recording starts
/// with the scene's first frame, and at its end the test checks where the player stands and the state of every
/// machine, so that playing a bug once turns it into a test that shows it.
/// </summary>
internal sealed class InputRecorder
{
    private static readonly string[] Axes = [InputNames.Horizontal, InputNames.Vertical, InputNames.MouseX, InputNames.MouseY];
    private static readonly string[] Buttons = [InputNames.Fire, InputNames.Jump, InputNames.Run, InputNames.Crouch, InputNames.Reload, InputNames.Use];

    private readonly string _scene;
    private readonly RuntimePlatform _platform;
    private readonly int _seed;
    private readonly List<KeyValuePair<string, int>> _prefs;
    private readonly List<(long Frame, List<JsonObject> Do)> _steps = new();
    private readonly float[] _axes = new float[Axes.Length];
    private readonly bool[] _buttons = new bool[Buttons.Length];
    private Vector2? _pointer;
    private JsonObject? _tap;
    private long _tapFrom;

    public InputRecorder(string scene, RuntimePlatform platform, int seed, IEnumerable<KeyValuePair<string, int>> prefs)
    {
        _scene = scene;
        _platform = platform;
        _seed = seed;
        _prefs = prefs.ToList();
    }

    /// <summary>After each recorded frame: what the game read in it, as entries of a step at the frame before it.</summary>
    public void Capture(Scene scene, IInput input)
    {
        var frame = scene.Clock.FrameCount - 1;
        List<JsonObject>? doing = null;
        void Add(JsonObject entry)
        {
            if (doing == null)
            {
                doing = new List<JsonObject>();
                _steps.Add((frame, doing));
            }
            doing.Add(entry);
        }
        for (var i = 0; i < Axes.Length; i++)
        {
            var v = input.GetAxis(Axes[i]);
            if (v == _axes[i]) continue;
            _axes[i] = v;
            Add(new JsonObject { ["axis"] = Axes[i], ["value"] = v });
        }
        for (var i = 0; i < Buttons.Length; i++)
        {
            var held = input.GetButton(Buttons[i]);
            if (held == _buttons[i]) continue;
            _buttons[i] = held;
            Add(new JsonObject { ["button"] = Buttons[i], ["held"] = held });
        }
        var pointer = input.PointerPosition;
        if (_pointer != pointer)
        {
            _pointer = pointer;
            Add(new JsonObject { ["pointer"] = Vector(pointer.X, pointer.Y) });
        }
        var touches = input.Touches;
        var down = false;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            down = true;
            if (_tap == null)
            {
                _tap = new JsonObject { ["tap"] = Vector(t.Position.X, t.Position.Y), ["frames"] = 1 };
                _tapFrom = frame;
                Add(_tap);
            }
            break;
        }
        if (_tap != null && !down) _tap = null;
        else if (_tap != null) _tap["frames"] = (int)(frame - _tapFrom + 1);
    }

    /// <summary>The scene test of the recording, ending with checks of <paramref name="scene"/> as it stands now.</summary>
    public string Finish(Scene scene)
    {
        var frames = scene.Clock.FrameCount;
        var expect = new List<JsonObject>();
        if (scene.FindWithTag("Player") is { } player)
        {
            var p = player.Transform.Position;
            expect.Add(new JsonObject { ["position"] = ValueMatch.PathOf(player), ["equals"] = Vector(p.X, p.Y, p.Z) });
        }
        var machines = new List<StateMachine>();
        scene.FindComponents(machines);
        var names = new Dictionary<(string, string), int>();
        foreach (var m in machines) names[(ValueMatch.PathOf(m.Object), m.MachineName)] = names.GetValueOrDefault((ValueMatch.PathOf(m.Object), m.MachineName)) + 1;
        foreach (var m in machines)
        {
            var path = ValueMatch.PathOf(m.Object);
            // A machine that the test cannot tell from another one of the same place and name is left out.
            if (m.ActiveState == null || names[(path, m.MachineName)] > 1) continue;
            expect.Add(new JsonObject { ["state"] = path, ["machine"] = m.MachineName, ["equals"] = m.ActiveState.Name });
        }

        var text = new StringBuilder();
        text.Append("{\n");
        text.Append("  \"$schema\": \"../schema/test.schema.json\",\n");
        text.Append($"  \"description\": {Json(JsonValue.Create($"Recorded in the window: {frames} frames of play"))},\n");
        text.Append($"  \"scene\": {Json(JsonValue.Create(_scene))},\n");
        text.Append($"  \"platform\": {Json(JsonValue.Create(PlatformName(_platform)))},\n");
        text.Append($"  \"seed\": {_seed},\n");
        if (_prefs.Count > 0)
        {
            var prefs = new JsonObject();
            foreach (var (k, v) in _prefs) prefs[k] = v;
            text.Append($"  \"prefs\": {Json(prefs)},\n");
        }
        text.Append($"  \"frames\": {frames},\n");
        text.Append("  \"steps\": [\n");
        var lines = new List<string>();
        foreach (var (frame, doing) in _steps)
            lines.Add($"    {{ \"frame\": {frame}, \"do\": {Json(new JsonArray(doing.ToArray<JsonNode?>()))} }}");
        lines.Add($"    {{ \"frame\": {frames}, \"expect\": [\n      {string.Join(",\n      ", expect.Select(Json))}\n    ] }}");
        text.Append(string.Join(",\n", lines));
        text.Append("\n  ]\n}\n");
        return text.ToString();
    }

    private static string PlatformName(RuntimePlatform p) => p switch
    {
        RuntimePlatform.Android => "android",
        RuntimePlatform.IPhonePlayer => "iphone",
        _ => "desktop",
    };

    private static JsonArray Vector(params float[] values)
    {
        var a = new JsonArray();
        foreach (var v in values) a.Add(v);
        return a;
    }

    private static string Json(JsonNode? node) => node?.ToJsonString() ?? "null";
}
