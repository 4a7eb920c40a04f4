using System.Numerics;
using Outpost.Desktop.Input;

namespace Outpost.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class PauseMenuTests
{
    // The menu's panel is 420 × 330, centred on the 1280 × 720 window.
    private static readonly Vector2 Resume = new(640, 300), Plus = new(760, 397), Quit = new(640, 470);

    private static void Press(WindowRun run, DeviceKey key)
    {
        run.Device.State.Set(key, true);
        run.Frames(1);
        run.Device.State.Set(key, false);
        run.Frames(1);
    }

    private static bool Click(WindowRun run, Vector2 at)
    {
        run.Device.State.Pointer = at;
        run.Device.State.LeftButton = true;
        var going = run.Session.Frame(WindowRun.Dt);
        run.Device.State.LeftButton = false;
        return run.Session.Frame(WindowRun.Dt) && going;
    }

    [Fact]
    public void Escape_pauses_the_game_clock_and_the_menu_sets_the_sensitivity_resumes_and_quits()
    {
        using var run = new WindowRun(WindowRun.ScenePath("walk.scene.json"));
        run.Frames(2);
        var clock = run.Session.Scene.Clock;

        Press(run, DeviceKey.Escape);
        Assert.True(run.Session.Menu.IsOpen);
        var paused = clock.Time;
        run.Frames(30);
        Assert.Equal(paused, clock.Time);

        Assert.True(Click(run, Plus));
        Assert.True(Click(run, Plus));
        Assert.Equal(1.2f, run.Session.Menu.Sensitivity, 0.001f);
        Assert.True(Click(run, Resume));
        Assert.False(run.Session.Menu.IsOpen);
        Assert.Equal(1.2f, run.Session.Input.Sensitivity, 0.001f);
        Assert.Equal(120, run.Session.Scene.Services.Prefs.GetInt("MouseSensitivity"));
        run.Frames(2);
        Assert.True(clock.Time > paused);

        Press(run, DeviceKey.Escape);
        Assert.False(Click(run, Quit));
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
        for (var i = 0; i < 4; i++)
        {
            run.Session.Frame(WindowRun.Dt);
            fired |= run.Session.Input.GetButtonDown("Fire") || run.Session.Input.GetButton("Fire");
        }
        Assert.False(run.Session.Menu.IsOpen);
        Assert.True(run.Session.Input.PointerLocked);
        Assert.False(fired, "the press on Resume reached the game as Fire");

        // The next press, on the game itself, fires.
        run.Device.State.LeftButton = false;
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
            run.Session.ScreenshotPath = file;
            Press(run, DeviceKey.F12);
            Assert.True(File.Exists(file));
            Assert.Contains($"screenshot saved to {file}", run.Sink.Entries.Select(e => e.Message));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
