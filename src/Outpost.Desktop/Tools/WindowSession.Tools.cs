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
    private readonly ShellOptions _options;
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
            return;
        }
        ReloadError = null;
        KeepPlayer(Scene, next);
        ReplaceScene(next);
        Reloads++;
        _log.Information($"reloaded \"{next.Name}\"");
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
