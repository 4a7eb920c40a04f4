using System.Numerics;
using Outpost.Game.Controller;
using Outpost.Game.Ui;
using Outpost.Host.Platform;

namespace Outpost.Game.Tests.Controller;

public sealed class ScreenControlPlacementTests
{
    private static OnScreenButton Button(Vector2 offset, float size = 100) =>
        new() { Anchor = new Vector2(1, 0), Offset = offset, Size = new Vector2(size, size) };

    [Theory]
    // The reference screen: as given.
    [InlineData(1280, 720, -110, 110, 1120, 60, 100)]
    // Twice as large each way: size and offset double, the control keeps its share of the screen.
    [InlineData(2560, 1440, -110, 110, 2240, 120, 200)]
    // A wide phone: the height sets the scale.
    [InlineData(2400, 1080, -110, 110, 2160, 90, 150)]
    // A tiny window: no smaller than half.
    [InlineData(320, 180, -110, 110, 240, 30, 50)]
    // Put against the corner, it is moved in to 12 px of the edges.
    [InlineData(1280, 720, -40, 40, 1168, 12, 100)]
    public void Controls_grow_with_the_screen_and_keep_clear_of_its_edges(int width, int height, float dx, float dy, float x, float y, float side)
    {
        var rect = Button(new Vector2(dx, dy)).RectOn(new Screen { Width = width, Height = height });
        Assert.Equal((x, y, side, side), (MathF.Round(rect.X), MathF.Round(rect.Y), rect.Width, rect.Height));
    }

    [Fact]
    public void The_look_pad_still_reaches_the_edges_and_a_control_wider_than_the_screen_stays_where_it_was_put()
    {
        var screen = new Screen { Width = 1280, Height = 720 };
        Assert.Equal(new ScreenRect(640, 0, 640, 720), new LookPad().RectOn(screen));
        var huge = new OnScreenButton { Anchor = new Vector2(0.5f, 0.5f), Offset = new Vector2(-40, -40), Size = new Vector2(1400, 1400) };
        Assert.Equal(new ScreenRect(-100, -380, 1400, 1400), huge.RectOn(screen));
    }
}
