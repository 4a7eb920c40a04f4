using System.Numerics;
using Outpost.Game.Ui;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Desktop.Tests.Window;

/// <summary>The default level's texts, buttons and phone controls, as a player sees them walking round the level.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenLayoutTests
{
    // Where the player stands: the spawn, then 7 m inside each of the eight plots (centres 45 m out, plot k at a
    // bearing of 45°·k), facing out across it.
    private static IEnumerable<(string Name, Vector3 Position, float Yaw)> Spots()
    {
        yield return ("the spawn", new Vector3(0, 1, -4), 0);
        for (var k = 0; k < 8; k++)
        {
            var bearing = 45f * k * MathF.PI / 180f;
            yield return ($"plot {k}", new Vector3(38 * MathF.Sin(bearing), 1, 38 * MathF.Cos(bearing)), 45f * k);
        }
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, 1280, 720)]
    [InlineData(RuntimePlatform.Android, 1280, 720)]
    // The phone controls and the texts grow with a larger window, and keep clear of each other there too.
    [InlineData(RuntimePlatform.Android, 1600, 900)]
    [InlineData(RuntimePlatform.Desktop, 960, 540)]
    [InlineData(RuntimePlatform.Android, 960, 540)]
    public void At_the_spawn_and_on_every_plot_nothing_on_the_screen_lies_over_anything_else(RuntimePlatform platform, int width, int height)
    {
        using var run = new WindowRun(null, platform);
        if (width != 1280 || height != 720) Raylib_cs.Raylib.SetWindowSize(width, height);
        var player = run.Session.Scene.Find("Player")!.Transform;
        var overlaps = new List<string>();
        var shown = new List<(string Name, ScreenRect Rect)>();
        foreach (var (spot, position, yaw) in Spots())
        {
            player.Position = position;
            player.Rotation = Euler.ToQuaternion(new Vector3(0, yaw, 0));
            run.Frames(40);
            Assert.Equal(width, run.Session.Scene.Services.Screen.Width);
            shown.Clear();
            run.Session.ScreenUi.Layout(run.Session.Scene, shown);
            // The window's own ammo count, which the level's gun shows, keeps clear of the level's texts and controls too.
            var ammo = Overlay.Hud.AmmoBox(width, height, platform != RuntimePlatform.Desktop);
            shown.Add(("the ammo count", new ScreenRect(ammo.X, height - ammo.Y - ammo.Height, ammo.Width, ammo.Height)));
            for (var i = 0; i < shown.Count; i++)
                for (var j = i + 1; j < shown.Count; j++)
                    if (Overlap(shown[i].Rect, shown[j].Rect)) overlaps.Add($"{spot}: {shown[i].Name} lies over {shown[j].Name}");
        }
        Assert.True(overlaps.Count == 0, string.Join(Environment.NewLine, overlaps));
    }

    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
