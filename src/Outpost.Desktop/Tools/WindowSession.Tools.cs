using Outpost.Desktop.Overlay;
using Outpost.Game.Ui;
using Outpost.Host.Ads;
using Outpost.Host.Content;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;
using Raylib_cs;

namespace Outpost.Desktop.Window;

internal sealed partial class WindowSession
{
    private ShellOptions _options;
    private readonly string _contentRoot;
    private readonly Tools.ContentWatcher? _watcher;
    private bool _cursorFreedBeforeView;

    /// <summary>The fault of the last reload that failed (file, JSON path, what was expected); null once one succeeds.</summary>
    public string? ReloadError { get; private set; }

    /// <summary>How many reloads have replaced the scene.</summary>
    public int Reloads { get; private set; }

    /// <summary>Hooks the window's pieces onto <paramref name="scene"/>: the pause, the on-screen controls, the step timer.</summary>
    private ScreenControls AttachScene(Scene scene)
    {
        _pause.Attach(scene.Clock);
        ApplyToScene(scene);
        var controls = ScreenControls.Of(scene);
        _input.Controls = controls;
        // The timer joins after the physics world so that each of its steps is over when the timer hears of it.
        PhysicsWorld.Of(scene);
        scene.AddSystem(_steps);
        return controls;
    }

    /// <summary>
    /// Loads the scene anew from its files (F9, or a saved file) and plays it from its start, with the player where
    /// they stood and looking where they looked. A file with a fault leaves the running scene as it is and shows the
    /// fault on the screen.
    /// </summary>
    public void Reload()
    {
        if (Load(keepPlayer: true) is { } next) _log.Information($"reloaded \"{next.Name}\"");
    }

    /// <summary>Loads the scene anew; null (with the fault shown) when a file has one.</summary>
    private Scene? Load(bool keepPlayer)
    {
        var services = SceneStartup.CreateServices(_options, _log, _input, _audio);
        services.Screen.Width = Raylib.GetScreenWidth();
        services.Screen.Height = Raylib.GetScreenHeight();
        if (services.Ads is SimulatedAdService simulated) simulated.Presenter = _ads;
        Scene next;
        try
        {
            next = SceneStartup.LoadScene(_options, _contentRoot, services);
        }
        catch (ContentError e)
        {
            ReloadError = e.Message;
            _log.Warning($"the scene was not reloaded: {e.Message}");
            return null;
        }
        ReloadError = null;
        if (keepPlayer) KeepPlayer(Scene, next);
        ReplaceScene(next);
        Reloads++;
        return next;
    }

    private void ReplaceScene(Scene next)
    {
        var shown = _view.IsOpen ? _view.Machine : null;
        var old = Scene;
        old.Clear();
        Scene = next;
        _controls = AttachScene(next);
        if (_view.IsOpen)
        {
            _view.Open(next);
            if (shown != null && Same(next, shown) is { } again) _view.Select(again);
        }
    }

    /// <summary>The machine of <paramref name="scene"/> with the path and name of <paramref name="machine"/>, or null.</summary>
    private static StateMachine? Same(Scene scene, StateMachine machine)
    {
        var obj = scene.Find(SceneTests.ValueMatch.PathOf(machine.Object));
        if (obj == null) return null;
        foreach (var c in obj.Components)
            if (c is StateMachine m && m.MachineName == machine.MachineName) return m;
        return null;
    }

    // The player stays where they were: the body's pose and the camera's own turn (the pitch of the look).
    private static void KeepPlayer(Scene from, Scene to)
    {
        if (from.FindWithTag("Player") is { } was && to.FindWithTag("Player") is { } player)
        {
            player.Transform.Position = was.Transform.Position;
            player.Transform.Rotation = was.Transform.Rotation;
        }
        if (Host.Platform.Camera.Main(from) is { } oldCamera && Host.Platform.Camera.Main(to) is { } camera)
            camera.Transform.LocalRotation = oldCamera.Transform.LocalRotation;
    }

    private void DrawReloadError(int width, int height)
    {
        var lines = ReloadError!.Split('\n');
        var shown = Math.Min(lines.Length, 4);
        var panel = new Rectangle(10, height - 20 - 44 - shown * 22, width - 20, 44 + shown * 22);
        Raylib.DrawRectangleRounded(panel, 0.1f, 6, new Color(90, 16, 16, 235));
        Text.Draw("Not reloaded: the running scene stays as it was. Mend the file and save it again (or press F9).", 24, (int)panel.Y + 10, 18, Widgets.Accent);
        for (var i = 0; i < shown; i++) Text.Draw(lines[i], 24, (int)panel.Y + 38 + i * 22, 17, Widgets.Ink);
    }

    private Tools.InputRecorder? _recorder;
    private string _recordingNote = "";
    private double _recordingNoteUntil;

    /// <summary>True while F7 records the play into a scene test.</summary>
    public bool IsRecording => _recorder != null;

    /// <summary>The scene test the last recording was written to, or null.</summary>
    public string? LastRecording { get; private set; }

    private void ToggleRecording()
    {
        if (_recorder != null) StopRecording(null);
        else StartRecording();
    }

    /// <summary>
    /// Starts the scene again from its files with a known seed and records from its first frame: a test replays the
    /// scene from its start, so the recording must begin there too.
    /// </summary>
    private void StartRecording()
    {
        var seed = _options.Seed ?? Random.Shared.Next(1, int.MaxValue);
        _options = _options with { Seed = seed };
        // The test writes the preferences as they were when the scene started, as this session had them.
        var prefs = new List<KeyValuePair<string, int>>();
        var stored = Scene.Services.Prefs;
        foreach (var key in stored.Keys.Order(StringComparer.Ordinal)) prefs.Add(new(key, stored.GetInt(key)));
        if (Load(keepPlayer: false) is not { } scene) return;
        var shown = SceneTests.SceneTestReader.ShownName(ContentLocator.ScenePath(_options.Scene, _contentRoot), _contentRoot);
        _recorder = new Tools.InputRecorder(shown, _options.Platform, seed, prefs);
        var size = Raylib.GetScreenWidth() == DefaultWidth && Raylib.GetScreenHeight() == DefaultHeight
            ? "" : $"; the window is not {DefaultWidth}x{DefaultHeight}, as a test's view is: pointer positions may not replay";
        Note($"recording \"{scene.Name}\" from its start (seed {seed}); F7 stops{size}");
    }

    private void StopRecording(string? why)
    {
        var recorder = _recorder!;
        _recorder = null;
        var folder = Path.Combine(_options.ContentRoot ?? ContentLocator.FindSource() ?? _contentRoot, "tests");
        var path = Path.Combine(folder, $"recorded-{DateTime.Now:yyyyMMdd-HHmmss}.test.json");
        try
        {
            Directory.CreateDirectory(folder);
            for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"recorded-{DateTime.Now:yyyyMMdd-HHmmss}-{n}.test.json");
            File.WriteAllText(path, recorder.Finish(Scene));
            LastRecording = path;
            Note($"{(why != null ? why + ": " : "")}the recording is in {path}");
            _log.Information($"recorded {Scene.Clock.FrameCount} frames into {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Note($"the recording could not be written to {path} ({e.Message})");
            _log.Warning($"the recording could not be written to {path} ({e.Message})");
        }
    }

    private void Note(string text)
    {
        _recordingNote = text;
        _recordingNoteUntil = Raylib.GetTime() + 6;
    }

    private void DrawRecording(int width)
    {
        if (_recorder != null)
        {
            var on = ((int)(Raylib.GetTime() * 2) & 1) == 0;
            Raylib.DrawCircle(width - 150, 26, 8, on ? new Color(230, 40, 40, 255) : new Color(120, 20, 20, 255));
            Text.Draw($"REC {Scene.Clock.FrameCount}", width - 134, 16, 20, Widgets.Ink);
        }
        if (Raylib.GetTime() < _recordingNoteUntil) Text.Draw(_recordingNote, 16, 8, 17, Widgets.Accent);
    }

    // The view wants the mouse for its list and buttons; closing it gives the look back as it was.
    private void ToggleView()
    {
        if (_view.IsOpen)
        {
            _view.Close();
            _pause.Set(PauseReason.Tools, false);
            _cursorFreed = _cursorFreedBeforeView;
            return;
        }
        _view.Open(Scene);
        _cursorFreedBeforeView = _cursorFreed;
        _cursorFreed = true;
    }
}
