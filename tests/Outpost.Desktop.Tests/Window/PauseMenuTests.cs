/*
 * Drives the start screen, the pause menu and the settings panel as a player would, by setting the
 * simulated device's keys, pointer and button and then playing frames. Click points come from the
 * layout methods of the menu and the panel, so most clicks follow the layout if it moves. Input is
 * only seen when a frame runs, so the helpers play one frame with the key or button down and
 * another with it up. Results are read from the session: its clock, input, stored preferences,
 * camera and picture. The restart test opens two windows in turn on one data folder to show what
 * is kept.
 */
using System.Numerics;
using Outpost.Desktop.Input;
using Outpost.Desktop.Overlay;
using Outpost.Desktop.Settings;
using Raylib_cs;

namespace Outpost.Desktop.Tests.Window;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so these do not overlap with other
/// window tests in it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PauseMenuTests
{
    // The pause menu's panel is 420 × 300, centred on the 1280 × 720 window.
    private static readonly Vector2 Resume = new(640, 321);

    private static Vector2 Centre(Rectangle r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>
    /// Valid only at the default 1280 × 720 size; a test that resizes the window has to ask for the
    /// layout with its own width and height.
    /// </summary>
    private static Vector2 Button(WindowRun run, MenuChoice choice) => Centre(run.Session.Menu.ButtonOf(choice, 1280, 720));

    private static Vector2 Step(SettingsPanel.Row row, bool up) => Centre(SettingsPanel.StepButton(1280, 720, row, up));

    /// <summary>
    /// The second frame lets the session see the key released; without it, a following press of the
    /// same key would look like one long hold.
    /// </summary>
    private static void Press(WindowRun run, DeviceKey key)
    {
        run.Device.State.Set(key, true);
        run.Frames(1);
        run.Device.State.Set(key, false);
        run.Frames(1);
    }

    /// <summary>
    /// Returns false as soon as either frame reports that the session is over, as the click on Quit
    /// does. The release frame stands left of the &amp;&amp; so that it is played even if the first
    /// frame returned false.
    /// </summary>
    private static bool Click(WindowRun run, Vector2 at)
    {
        run.Device.State.Pointer = at;
        run.Device.State.LeftButton = true;
        var going = run.Session.Frame(WindowRun.Dt);
        run.Device.State.LeftButton = false;
        return run.Session.Frame(WindowRun.Dt) && going;
    }

    [Fact]
    public void Escape_pauses_the_game_clock_and_the_menu_opens_the_settings_resumes_and_quits()
    {
        using var run = new WindowRun(WindowRun.ScenePath("walk.scene.json"));
        run.Frames(2);
        var clock = run.Session.Scene.Clock;

        Press(run, DeviceKey.Escape);
        Assert.True(run.Session.Menu.IsOpen);
        var paused = clock.Time;
        run.Frames(30);
        // Exact equality is meant: a paused clock must not gain even a fraction over thirty
        // frames.
        Assert.Equal(paused, clock.Time);

        Assert.True(Click(run, Button(run, MenuChoice.Settings)));
        Assert.True(run.Session.SettingsOpen);
        // The field of view reads in degrees ("75°"): the font carries the sign.
        Assert.True(Text.HasGlyph('°'));
        Assert.True(Click(run, Step(SettingsPanel.Row.MouseSensitivity, up: true)));
        Assert.True(Click(run, Step(SettingsPanel.Row.MouseSensitivity, up: true)));
        // Two clicks give 1.2 and, in the restart test, three give 1.3, so a step is 0.1 from a
        // start of 1.0.
        Assert.Equal(1.2f, run.Session.Input.Sensitivity, 0.001f);
        // Esc leaves the settings for the menu, which still holds the clock.
        Press(run, DeviceKey.Escape);
        Assert.False(run.Session.SettingsOpen);
        Assert.True(run.Session.Menu.IsOpen);
        Assert.Equal(paused, clock.Time);
        Assert.True(Click(run, Button(run, MenuChoice.Play)));
        Assert.False(run.Session.Menu.IsOpen);
        Assert.Equal(1.2f, run.Session.Input.Sensitivity, 0.001f);
        // The preference is a whole percentage: a sensitivity of 1.2 is stored as 120.
        Assert.Equal(120, run.Session.Scene.Services.Prefs.GetInt("MouseSensitivity"));
        run.Frames(2);
        Assert.True(clock.Time > paused);

        Press(run, DeviceKey.Escape);
        // Here the false result is the success: choosing Quit makes the frame report that the
        // session should end.
        Assert.False(Click(run, Button(run, MenuChoice.Quit)));
    }

    [Fact]
    public void The_start_screen_holds_the_game_until_Play_and_the_settings_set_there_survive_a_restart()
    {
        // Both windows below share this folder, which is what makes the second one a restart of
        // the first.
        var dataDir = Path.Combine(Path.GetTempPath(), $"outpost-settings-{Guid.NewGuid():N}");
        try
        {
            // The block form of using closes the first window before the second opens, so the
            // second can only know the settings from what was stored.
            using (var run = new WindowRun(WindowRun.ScenePath("walk.scene.json"), dataDir: dataDir, startScreen: true))
            {
                run.Frames(10);
                Assert.True(run.Session.Menu is { IsOpen: true, IsStartScreen: true });
                Assert.Equal(0f, run.Session.Scene.Clock.Time);
                // Esc does not leave the start screen: only Play does.
                Press(run, DeviceKey.Escape);
                Assert.True(run.Session.Menu.IsOpen);

                Assert.True(Click(run, Button(run, MenuChoice.Settings)));
                Assert.True(Click(run, Step(SettingsPanel.Row.Volume, up: false)));
                // Two steps down bring the volume to the 80 that the second run expects.
                Assert.True(Click(run, Step(SettingsPanel.Row.Volume, up: false)));
                for (var i = 0; i < 3; i++) Assert.True(Click(run, Step(SettingsPanel.Row.MouseSensitivity, up: true)));
                Assert.True(Click(run, Step(SettingsPanel.Row.InvertY, up: true)));
                Assert.True(Click(run, Step(SettingsPanel.Row.FieldOfView, up: true)));
                Assert.True(Click(run, Step(SettingsPanel.Row.Quality, up: true)));
                // This row is a switch: the down arrow leaves the counter on, as the second run
                // checks.
                Assert.True(Click(run, Step(SettingsPanel.Row.FrameCounter, up: false)));
                // From "auto" down to 100 %, then 90 %; anti-aliasing off.
                Assert.True(Click(run, Step(SettingsPanel.Row.Resolution, up: false)));
                Assert.True(Click(run, Step(SettingsPanel.Row.Resolution, up: false)));
                Assert.True(Click(run, Step(SettingsPanel.Row.AntiAliasing, up: true)));
                Assert.True(Click(run, Centre(SettingsPanel.BackButton(1280, 720))));
                Assert.False(run.Session.SettingsOpen);
                // The new field of view reaches the camera at once, while the start screen still
                // holds the game.
                Assert.Equal(65f, Host.Platform.Camera.Main(run.Session.Scene)!.FieldOfView);

                Assert.True(Click(run, Button(run, MenuChoice.Play)));
                Assert.False(run.Session.Menu.IsOpen);
                run.Frames(2);
                Assert.True(run.Session.Scene.Clock.Time > 0);
            }

            using (var again = new WindowRun(WindowRun.ScenePath("walk.scene.json"), dataDir: dataDir))
            {
                var s = again.Session.Settings;
                // The tuple compares floats exactly, so the sensitivity is rounded first; three
                // added steps of 0.1 need not give precisely 1.3.
                Assert.Equal((80, 1.3f, true, 65, true, true), (s.Volume, MathF.Round(s.Sensitivity, 3), s.InvertY, s.FieldOfView, s.LowQuality, s.FrameCounter));
                Assert.Equal((90, false), (s.Resolution, s.AntiAliasing));
                Assert.Equal(90, again.Session.ViewScaler.FixedPercent);
                Assert.Equal(1.3f, again.Session.Input.Sensitivity, 0.001f);
                Assert.True(again.Session.Input.InvertY);
                // The touch look pad is checked separately from the mouse input, since the
                // inversion has to reach both.
                Assert.True(again.Session.Scene.Find("PhoneControls/Look")!.GetComponent<Game.Controller.LookPad>()!.InvertY);
                Assert.Equal(Outpost.Desktop.Rendering.RenderQuality.Low, again.Session.Renderer.Quality);
                Assert.Equal(65f, Host.Platform.Camera.Main(again.Session.Scene)!.FieldOfView);
                // No start screen without asking for one: fixed runs, screenshots and tests go straight into play.
                Assert.False(again.Session.Menu.IsOpen);
                // F4 and F3 change the same settings and keep them.
                Press(again, DeviceKey.F4);
                Press(again, DeviceKey.F3);
                // The run began with low quality and the counter shown, so one press of each key
                // must store the opposite: 1 for quality and 0 for the counter.
                Assert.Equal(1, again.Session.Scene.Services.Prefs.GetInt(PlayerSettings.QualityKey));
                Assert.Equal(0, again.Session.Scene.Services.Prefs.GetInt(PlayerSettings.FrameCounterKey));
            }
        }
        finally
        {
            // A run that failed early may not have created the folder, and deleting a missing one
            // would throw and hide the real failure.
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void The_click_that_resumes_the_game_does_not_fire_once_the_mouse_looks_again()
    {
        using var run = new WindowRun(WindowRun.ScenePath("walk.scene.json"), interactive: true);
        run.Frames(2);
        Press(run, DeviceKey.Escape);
        Assert.True(run.Session.Menu.IsOpen);

        var fired = false;
        run.Device.State.Pointer = Resume;
        run.Device.State.LeftButton = true;
        // The button stays down through all four frames, because the risk lies in the frames after
        // the menu has closed and the pointer is locked again.
        for (var i = 0; i < 4; i++)
        {
            run.Session.Frame(WindowRun.Dt);
            // Collected frame by frame: a button-down signal lasts a single frame and would be
            // missed by one check at the end.
            fired |= run.Session.Input.GetButtonDown("Fire") || run.Session.Input.GetButton("Fire");
        }
        Assert.False(run.Session.Menu.IsOpen);
        Assert.True(run.Session.Input.PointerLocked);
        Assert.False(fired, "the press on Resume reached the game as Fire");

        // The next press, on the game itself, fires.
        run.Device.State.LeftButton = false;
        // A frame with the button up is needed here; otherwise the next press would only continue
        // the one that closed the menu.
        run.Session.Frame(WindowRun.Dt);
        run.Device.State.LeftButton = true;
        run.Session.Frame(WindowRun.Dt);
        Assert.True(run.Session.Input.GetButtonDown("Fire"));
    }

    [Fact]
    public void F12_saves_the_picture_where_asked()
    {
        var file = Path.Combine(Path.GetTempPath(), $"outpost-f12-{Guid.NewGuid():N}.png");
        try
        {
            using var run = new WindowRun(WindowRun.ScenePath("walk.scene.json"));
            // Set before the key press, because the picture is saved during the frames that the
            // press plays.
            run.Session.ScreenshotPath = file;
            Press(run, DeviceKey.F12);
            Assert.True(File.Exists(file));
            Assert.Contains($"screenshot saved to {file}", run.Sink.Entries.Select(e => e.Message));
        }
        finally
        {
            // The window is declared inside the try and so is closed by now. Deleting a file that
            // was never written does not throw.
            File.Delete(file);
        }
    }

    /// <summary>
    /// The scale is the window's size over 1280 × 720: 960 / 1280 = 0.75 and 1600 / 1280 = 1.25,
    /// with the same ratio for the heights.
    /// </summary>
    [Theory]
    [InlineData(960, 540, 0.75f)]
    [InlineData(1600, 900, 1.25f)]
    public void The_menu_and_the_settings_grow_and_shrink_with_the_window_and_answer_where_they_are_drawn(int width, int height, float scale)
    {
        using var run = new WindowRun(WindowRun.ScenePath("walk.scene.json"));
        Raylib.SetWindowSize(width, height);
        run.Frames(2);
        Press(run, DeviceKey.Escape);
        Assert.True(run.Session.Menu.IsOpen);

        var quit = run.Session.Menu.ButtonOf(MenuChoice.Quit, width, height);
        // At scale 0.75 the button is 225 × 37.5. Both scales and their products are exact in a
        // float, so no tolerance is needed.
        Assert.Equal((300 * scale, 50 * scale), (quit.Width, quit.Height));
        // Moves the pointer to the corner, off the buttons, before the button's plain face colour
        // is read.
        run.Device.State.Pointer = new Vector2(5, 5);
        var picture = run.Frames(1);
        // The button's face where the layout puts it (left of its word), the shaded world above the panel.
        var face = picture.At((int)(quit.X + quit.Width * 0.08f), (int)(quit.Y + quit.Height / 2));
        Assert.Equal((Widgets.Face.R, Widgets.Face.G, Widgets.Face.B), face);
        // The panel's top is worked out from the Play button, 90 units higher at the current
        // scale; the sample 4 pixels above it must show the world and not the panel's colour.
        var panelTop = run.Session.Menu.ButtonOf(MenuChoice.Play, width, height).Y - 90 * scale;
        Assert.NotEqual((Widgets.Panel.R, Widgets.Panel.G, Widgets.Panel.B), picture.At(width / 2, (int)panelTop - 4));

        Assert.True(Click(run, Centre(run.Session.Menu.ButtonOf(MenuChoice.Settings, width, height))));
        Assert.True(run.Session.SettingsOpen);
        var panel = SettingsPanel.Panel(width, height);
        Assert.Equal((600 * scale, SettingsPanel.Height * scale), (panel.Width, panel.Height));
        Assert.True(panel.Y >= 0 && panel.Y + panel.Height <= height, $"the settings panel {panel} leaves the {width} × {height} window");
        // The value is read before the click because only the change matters here: it proves that
        // the button answers at its scaled place.
        var fieldOfView = run.Session.Settings.FieldOfView;
        Assert.True(Click(run, Centre(SettingsPanel.StepButton(width, height, SettingsPanel.Row.FieldOfView, up: true))));
        Assert.NotEqual(fieldOfView, run.Session.Settings.FieldOfView);
        Assert.True(Click(run, Centre(SettingsPanel.BackButton(width, height))));
        Assert.False(run.Session.SettingsOpen);
    }
}
