using System.Diagnostics;
using System.Numerics;
using Outpost.Desktop.Audio;
using Outpost.Desktop.Input;
using Outpost.Desktop.Overlay;
using Outpost.Desktop.Rendering;
using Outpost.Desktop.Settings;
using Outpost.Game.Ui;
using Outpost.Host.Ads;
using Outpost.Host.Content;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;
using Raylib_cs;

namespace Outpost.Desktop.Window;

/// <summary>
/// A scene playing in the window: each <see cref="Frame"/> reads the keyboard and mouse, runs the scene's
/// frame, plays its sounds, draws it with its screen UI and the window's overlays (crosshair, help, frame
/// rate, pause menu, ads), and can save the picture. Only one session is open at a time: it owns raylib's window.
/// </summary>
internal sealed partial class WindowSession : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Outpost";

    private readonly WindowInput _input;
    private readonly RaylibAudioOutput? _audio;
    private readonly SceneRenderer _renderer;
    private readonly ScreenUi _ui = new();
    private readonly Hud _hud = new();
    private readonly WorldLabels _labels = new();
    private readonly PauseMenu _menu = new();
    private readonly SettingsPanel _settingsPanel = new();
    private readonly PlayerSettings _settings;
    private bool _settingsOpen;
    private readonly GamePause _pause;
    private readonly AdOverlay _ads;
    private ScreenControls _controls;
    private readonly StepTimer _steps = new();
    private readonly FrameTimes _times = new();
    private readonly bool _fixedTime;
    private readonly Log _log;
    private readonly Tools.StateMachineView _view = new();
    private bool _viewClick;
    private readonly List<Outpost.Game.Controller.GunView> _guns = new();
    private Scene? _gunScene;
    private readonly AudioClip _click = AudioClip.Tone("click", 1500, 0.03f, 0.3f, Waveform.Triangle);
    private int _uiClicks;
    private bool _cursorFreed;
    private bool _quit;
    private string? _screenshotRequest;
    private long _lastFrame;
    private float _fps;
    private float _frameMs;
    private double _slowSince = -1;
    private readonly ViewScaler _scaler = new();
    private bool _begun;

    private WindowSession(Scene scene, SceneRenderer renderer, WindowInput input, RaylibAudioOutput? audio, GamePause pause, AdOverlay ads, bool fixedTime, Log log,
        ShellOptions options, string contentRoot)
    {
        _options = options;
        _contentRoot = contentRoot;
        _watcher = Tools.ContentWatcher.TryStart(contentRoot, log);
        Scene = scene;
        _input = input;
        _audio = audio;
        _pause = pause;
        _ads = ads;
        _fixedTime = fixedTime;
        _log = log;
        _renderer = renderer;
        _settings = PlayerSettings.Load(scene.Services.Prefs);
        ApplySettings();
        StartViewScale(scene.Services.Prefs);
        _controls = AttachScene(scene);
        if (options.StartScreen)
        {
            _menu.IsOpen = true;
            _menu.IsStartScreen = true;
            _pause.Set(PauseReason.Menu, true);
        }
        _lastFrame = Stopwatch.GetTimestamp();
    }

    /// <summary>The scene being played (another one after a reload).</summary>
    public Scene Scene { get; private set; }

    /// <summary>The window's input, as the game reads it.</summary>
    public WindowInput Input => _input;

    /// <summary>The renderer (for its figures).</summary>
    public SceneRenderer Renderer => _renderer;

    /// <summary>What picks the 3D view's resolution from frame to frame.</summary>
    public ViewScaler ViewScaler => _scaler;

    /// <summary>The scene's own screen elements (texts, buttons, phone controls), as drawn over the view.</summary>
    public ScreenUi ScreenUi => _ui;

    /// <summary>The ad overlay the ad service presents through.</summary>
    public AdOverlay Ads => _ads;

    /// <summary>The start screen and pause menu.</summary>
    public PauseMenu Menu => _menu;

    /// <summary>The player's settings, as they stand.</summary>
    public PlayerSettings Settings => _settings;

    /// <summary>True while the settings panel is open (over the start screen or the pause menu).</summary>
    public bool SettingsOpen => _settingsOpen;

    /// <summary>The live state-machine view (F6).</summary>
    public Tools.StateMachineView View => _view;

    /// <summary>Where F12 saves the picture; when null, a new file under "screenshots" each time.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>How long the scene took to load.</summary>
    public double LoadMilliseconds { get; private init; }

    /// <summary>The picture of the last frame that was asked to capture.</summary>
    public FrameCapture? LastCapture { get; private set; }

    /// <summary>
    /// Opens the window and loads the scene that <paramref name="options"/> names. Returns null with a one-line
    /// <paramref name="error"/> when there is no display, no content or a faulty scene. With
    /// <paramref name="device"/> given, the keyboard and mouse come from it instead of raylib.
    /// </summary>
    public static WindowSession? Open(ShellOptions options, Log log, out string? error, IInputDevice? device = null, TextWriter? notices = null)
    {
        var problem = DisplayCheck.Problem();
        if (problem != null)
        {
            error = DisplayCheck.Message(problem);
            return null;
        }
        var contentRoot = options.ContentRoot ?? ContentLocator.Find();
        if (contentRoot == null)
        {
            error = "cannot find the content folder next to the program or in the repository";
            return null;
        }
        var fixedTime = options.Frames != null;
        RaylibLog.Attach(log);
        var (width, height) = options.Size ?? (DefaultWidth, DefaultHeight);
        var audio = RaylibAudioOutput.TryOpen(log, notices ?? Console.Out);
        var input = new WindowInput(device ?? new RaylibDevice());
        var services = SceneStartup.CreateServices(options, log, input, audio);
        input.Screen = services.Screen;
        services.Screen.Width = width;
        services.Screen.Height = height;
        var pause = new GamePause();
        var ads = new AdOverlay(pause);
        if (services.Ads is SimulatedAdService simulated) simulated.Presenter = ads;
        // The scene loads on another core while this thread opens the window and readies the renderer: neither needs
        // the other before the first frame, and opening the window takes about as long as the load.
        var loading = Task.Run(() =>
        {
            var loaded = SceneStartup.LoadScene(options, contentRoot, services, out var milliseconds);
            return (Scene: loaded, Milliseconds: milliseconds);
        });
        // No multisampling: on a software renderer four samples a pixel cost a third of the frame rate.
        var flags = ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(fixedTime ? flags : flags | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            Settle(loading);
            audio?.Dispose();
            RaylibLog.Detach();
            error = "the window could not be opened";
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Overlay.Text.LoadSystemFont();
        services.Screen.Width = Raylib.GetScreenWidth();
        services.Screen.Height = Raylib.GetScreenHeight();
        var renderer = new SceneRenderer();
        Scene scene;
        double loadMilliseconds;
        try
        {
            (scene, loadMilliseconds) = loading.GetAwaiter().GetResult();
        }
        catch (ContentError e)
        {
            renderer.Dispose();
            audio?.Dispose();
            Overlay.Text.UnloadFont();
            Raylib.CloseWindow();
            RaylibLog.Detach();
            error = e.Message;
            return null;
        }
        error = null;
        return new WindowSession(scene, renderer, input, audio, pause, ads, fixedTime, log, options, contentRoot) { LoadMilliseconds = loadMilliseconds };
    }

    // Waits for a load that is no longer wanted, so that none of it runs on after the window gave up.
    private static void Settle(Task loading)
    {
        try
        {
            loading.Wait();
        }
        catch (AggregateException)
        {
        }
    }

    /// <summary>
    /// Readies the first frame: the scene's components make their start calls (which the first frame would otherwise
    /// make), the started scene is drawn into the back buffer, unseen, so that shaders and uploads are done, and one
    /// black frame is shown (<see cref="ShaderWarmUp"/>). The first <see cref="Frame"/> does it when it has not been done; a caller that
    /// times frames or attaches a trace calls it after attaching and before its first frame.
    /// </summary>
    public void Begin()
    {
        if (_begun) return;
        _begun = true;
        Scene.StartPending();
        ShaderWarmUp.Run(_renderer, Scene);
        ShaderWarmUp.ShowBlank();
        _lastFrame = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Runs one frame of <paramref name="deltaTime"/> seconds and shows it. With <paramref name="capture"/> the
    /// picture is kept in <see cref="LastCapture"/>; with <paramref name="screenshot"/> it is saved there as PNG.
    /// Returns false once the player has asked to quit.
    /// </summary>
    public bool Frame(float deltaTime, bool capture = false, string? screenshot = null)
    {
        Begin();
        _input.Poll();
        HandleKeys();
        if (_recorder != null && _pause.IsPaused) StopRecording("the game paused (menu or ad); the recording ends there");
        if (_watcher != null && _watcher.Due()) Reload();
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var screen = Scene.Services.Screen;
        screen.Width = width;
        screen.Height = height;
        TakePointer(height);

        // A recording replays at the fixed frame time of scene tests: it is played at that time too.
        if (_recorder != null) deltaTime = CommandLine.FixedFrameTime;
        _steps.BeginFrame();
        var sceneStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Scene.Frame(deltaTime);
        var sceneMs = (float)System.Diagnostics.Stopwatch.GetElapsedTime(sceneStart).TotalMilliseconds;
        _steps.EndFrame();
        _recorder?.Capture(Scene, _input);
        // Sounds hold still with the game clock while the menu or an ad is up.
        _audio?.SetPaused(_pause.IsPaused);
        _audio?.Update();
        MeasureFrame();

        var drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        _renderer.Render(Scene, width, height);
        if (!_renderer.HadCamera) Overlay.Text.DrawCentered("This scene has no camera tagged \"MainCamera\".", width / 2, height / 2 - 12, 24, Widgets.Ink);
        _labels.Draw(Scene, width, height);
        // The gun is held in the world's view: the phone's buttons and the scene's texts lie over it.
        if (Gun() is { Exists: true, GunMachine: not null } held && !_menu.IsOpen) ViewModel.Draw(held, width, height);
        _ui.Draw(Scene, height);
        DrawOverlays(width, height, deltaTime);
        screenshot ??= _screenshotRequest;
        _screenshotRequest = null;
        if (capture || screenshot != null) Capture(capture, screenshot);
        Gl.Finish();
        var workMs = sceneMs + (float)System.Diagnostics.Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
        _scaler.Observe(workMs);
        _renderer.ViewScale = _scaler.Scale;
        _renderer.SmoothEdges = _scaler.Smoothing;
        Raylib.EndDrawing();
        // Drawing ends with the picture handed to the display, so it holds the software renderer's work too.
        var drawMs = (float)System.Diagnostics.Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
        _times.Add(sceneMs - _steps.PhysicsMilliseconds, _steps.PhysicsMilliseconds, drawMs);
        return !_quit && !Raylib.WindowShouldClose();
    }

    // Decides before the scene's frame who the mouse belongs to: the look, the on-screen controls, or the menus.
    private void TakePointer(int height)
    {
        var pointer = _input.PointerTopLeft;
        var covered = _ads.IsShowing || _menu.IsOpen;
        var onView = _view.IsOpen && pointer.X >= Tools.StateMachineView.PanelLeft(Raylib.GetScreenWidth());
        if (!covered && !onView && _cursorFreed && _input.Clicked && !_controls.ShowMobileControls
            && _controls.HitTest(new Vector2(pointer.X, height - pointer.Y)) == null)
        {
            // A click on the open view takes the mouse back for looking.
            _cursorFreed = false;
            _input.SwallowPress();
        }
        _input.LockPointer(WantsLock());
        _input.GameInput = !covered;
        // A click on the state-machine view belongs to it, not to the game under it.
        _viewClick = false;
        if (onView && !covered && _input.Clicked)
        {
            _viewClick = true;
            _input.SwallowPress();
        }
    }

    private void DrawOverlays(int width, int height, float deltaTime)
    {
        var pointer = _input.PointerTopLeft;
        var clicked = _input.Clicked;
        // Drawn whenever the mouse would look (also in fixed-frame runs, which never lock it), so screenshots show what the player sees.
        if (Looking()) _hud.DrawCrosshair(width, height);
        if (Gun() is { Exists: true, GunMachine: not null } gun && !_menu.IsOpen) _hud.DrawAmmo(gun, width, height, _controls.ShowMobileControls);
        if (!_fixedTime && Scene.Clock.UnscaledTime < 8 && !_hud.ShowHelp) _hud.DrawHint(width, height);
        if (_view.IsOpen && _view.Draw(Scene, width, height, pointer, _viewClick, _input.Wheel, _pause.Reasons.HasFlag(PauseReason.Tools)))
            _pause.Set(PauseReason.Tools, !_pause.Reasons.HasFlag(PauseReason.Tools));
        if (ReloadError != null) DrawReloadError(width, height);
        DrawRecording(width);
        _hud.DrawHelp(width, height);
        _hud.DrawStats(new FrameStats
        {
            Fps = _fps,
            FrameMilliseconds = _frameMs,
            Steps = _steps.Steps,
            StepMilliseconds = _steps.StepMilliseconds,
            Drawn = _renderer.Drawn,
            Culled = _renderer.Culled,
            Triangles = _renderer.Triangles,
            LowDetail = _renderer.Quality == RenderQuality.Low,
            ViewPercent = (int)MathF.Round(_renderer.ViewScale * 100),
            Times = _times,
        }, width);

        var wasCovered = _ads.IsShowing || _menu.IsOpen;
        var menuClick = clicked && !_ads.IsShowing;
        if (_settingsOpen) DrawSettings(width, height, pointer, menuClick);
        else
        {
            switch (_menu.Draw(width, height, pointer, menuClick))
            {
                case MenuChoice.Play: CloseMenu(); break;
                case MenuChoice.Settings: _settingsOpen = true; break;
                case MenuChoice.Quit: _quit = true; break;
            }
        }
        _ads.Draw(width, height, deltaTime, pointer, clicked);
        if (clicked && wasCovered && !_ads.IsShowing && !_menu.IsOpen) Click();
        // A press on the menu or an ad belongs to it until it lifts: closing them must not fire in the game.
        if (clicked && wasCovered) _input.SwallowPress();
        var uiClicks = UiClicks();
        if (uiClicks != _uiClicks) Click();
        _uiClicks = uiClicks;
    }

    // The player's gun, looked up again when the scene is another one (after a reload).
    private Outpost.Game.Controller.GunView? Gun()
    {
        if (_gunScene != Scene)
        {
            _gunScene = Scene;
            _guns.Clear();
            Scene.FindComponents(_guns);
        }
        return _guns.Count > 0 ? _guns[0] : null;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        KeepViewScale(Scene.Services.Prefs);
        _watcher?.Dispose();
        _renderer.Dispose();
        Overlay.Text.UnloadFont();
        _audio?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        RaylibLog.Detach();
    }

    private void Click() => _audio?.PlayInterface(_click, 0.6f);

    private int UiClicks()
    {
        var controls = _controls.Controls;
        var n = 0;
        for (var i = 0; i < controls.Count; i++)
            if (controls[i] is UiButton b) n += b.Clicks;
        return n;
    }

    private bool WantsLock() => !_fixedTime && Looking();

    private bool Looking() => !_cursorFreed && !_menu.IsOpen && !_ads.IsShowing && !_controls.ShowMobileControls;

    private void HandleKeys()
    {
        var input = _input;
        if (input.Pressed(DeviceKey.F1)) _hud.ShowHelp = !_hud.ShowHelp;
        if (input.Pressed(DeviceKey.F3)) ChangeSettings(s => s.FrameCounter = !s.FrameCounter);
        if (input.Pressed(DeviceKey.F2))
            _controls.ShowMobileControls = !_controls.ShowMobileControls;
        if (input.Pressed(DeviceKey.F5))
        {
            var world = PhysicsWorld.Of(Scene);
            world.DrawColliders = !world.DrawColliders;
        }
        if (input.Pressed(DeviceKey.F6)) ToggleView();
        if (input.Pressed(DeviceKey.F9)) Reload();
        if (input.Pressed(DeviceKey.F7)) ToggleRecording();
        if (input.Pressed(DeviceKey.P) && _view.IsOpen) _pause.Set(PauseReason.Tools, !_pause.Reasons.HasFlag(PauseReason.Tools));
        if (input.Pressed(DeviceKey.F4)) ChangeSettings(s => s.LowQuality = _renderer.Quality == RenderQuality.High);
        if (input.Pressed(DeviceKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (input.Pressed(DeviceKey.F12))
            _screenshotRequest = ScreenshotPath ?? Path.Combine(Environment.CurrentDirectory, "screenshots", $"outpost-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        if (input.Pressed(DeviceKey.Tab) && !_menu.IsOpen) _cursorFreed = !_cursorFreed;
        if (input.Pressed(DeviceKey.Escape) && !_ads.IsShowing)
        {
            if (_settingsOpen) _settingsOpen = false;
            else if (_menu.IsStartScreen) { }
            else if (_menu.IsOpen) CloseMenu();
            else
            {
                _menu.IsOpen = true;
                _pause.Set(PauseReason.Menu, true);
            }
        }
    }

    private void CloseMenu()
    {
        _menu.IsOpen = false;
        _menu.IsStartScreen = false;
        _settingsOpen = false;
        _pause.Set(PauseReason.Menu, false);
        _cursorFreed = false;
    }

    private void MeasureFrame()
    {
        var now = Stopwatch.GetTimestamp();
        var ms = (float)Stopwatch.GetElapsedTime(_lastFrame, now).TotalMilliseconds;
        _lastFrame = now;
        _frameMs = _frameMs <= 0 ? ms : _frameMs + (ms - _frameMs) * 0.1f;
        _fps = _frameMs > 0 ? 1000f / _frameMs : 0;
        if (_fixedTime || _renderer.Quality == RenderQuality.Low || !_scaler.AtSmallest) return;
        // A renderer that cannot keep 50 frames a second for two seconds, even with the view drawn at its smallest
        // resolution, moves to the low-detail path.
        var t = Raylib.GetTime();
        if (_fps >= 50) _slowSince = -1;
        else if (_slowSince < 0) _slowSince = t;
        else if (t - _slowSince > 2)
        {
            _renderer.Quality = RenderQuality.Low;
            _log.Information($"the frame rate is {_fps:0} FPS; drawing with low detail (F4 switches back)");
        }
    }

    private void Capture(bool keep, string? path)
    {
        var picture = FrameCapture.FromScreen(out var image);
        if (keep) LastCapture = picture;
        if (path != null)
        {
            if (FrameCapture.SavePng(image, path)) _log.Information($"screenshot saved to {path}");
            else _log.Warning($"the screenshot could not be written to {path}");
        }
        Raylib.UnloadImage(image);
    }
}
