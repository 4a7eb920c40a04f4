/*
 * Plays the desktop program in a real window and judges it by captured pixels, scene state and,
 * for two tests, the output of a separate process. A typical test opens a scene through WindowRun,
 * changes the scripted device or the scene, runs frames and then measures the capture. Changes
 * show only after frames have run, so a capture is taken after each one. PixelOf links world
 * positions to picture positions, and the counting and averaging helpers turn areas into numbers
 * with generous limits. Several tests rely on fixed positions in a 1280 × 720 picture, which the
 * default scene's test asserts.
 */
using System.Numerics;
using Outpost.Desktop.Input;
using Outpost.Desktop.Window;
using Outpost.Game.Controller;
using Outpost.Host.Content;
using Outpost.Host.Platform;

namespace Outpost.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    /// <summary>
    /// The largest accepted difference per channel, on the scale of 0 to 255.
    /// </summary>
    private const int Tolerance = 14;

    /// <summary>
    /// Scales the expected colour from 0 to 1 up to 255 and checks red, green and blue separately;
    /// the fourth component is ignored. An expected 0.5 is 127.5 and accepts 114 to 141.
    /// </summary>
    private static void Near((byte R, byte G, byte B) actual, Vector4 expected, string what)
    {
        var e = (R: expected.X * 255, G: expected.Y * 255, B: expected.Z * 255);
        Assert.True(Math.Abs(actual.R - e.R) <= Tolerance && Math.Abs(actual.G - e.G) <= Tolerance && Math.Abs(actual.B - e.B) <= Tolerance,
            $"{what}: {actual} is not near ({e.R:0}, {e.G:0}, {e.B:0})");
    }

    /// <summary>The pixel (from the top-left) where a world point shows, by the host camera's own projection.</summary>
    private static (int X, int Y) PixelOf(Host.Platform.Camera camera, Vector3 world, int height)
    {
        // Screen points count y from the bottom and pictures from the top, so height 720 turns y =
        // 0 into row 719. Fractions are cut off and nothing is clamped: the point has to be in
        // front of the camera and inside the view for the result to index the picture.
        var p = camera.WorldToScreenPoint(world);
        return ((int)p.X, height - 1 - (int)p.Y);
    }

    /// <summary>
    /// Uses WindowSession directly, because WindowRun turns a failed open into an exception and
    /// this test needs the returned null and the error text.
    /// </summary>
    [Fact]
    public void A_faulty_scene_closes_the_window_with_its_fault_and_the_next_window_opens_and_plays()
    {
        // The scene loads while the window opens: its fault must come back as the open's answer, with nothing left running.
        var file = Path.Combine(Path.GetTempPath(), $"outpost-faulty-{Guid.NewGuid():N}.scene.json");
        var data = Path.Combine(Path.GetTempPath(), $"outpost-data-{Guid.NewGuid():N}");
        File.WriteAllText(file, """{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchThing" } ] } ] }""");
        try
        {
            var options = new ShellOptions { Scene = file, Frames = 1, DataDir = data };
            var session = WindowSession.Open(options, new Log(new MemoryLogSink()), out var error);

            Assert.Null(session);
            Assert.StartsWith($"{file}: $.objects[0].components[0].type: a registered component type", error, StringComparison.Ordinal);
            // Raylib has a single window per process, so one left open here would also spoil the
            // run that follows.
            Assert.False(Raylib_cs.Raylib.IsWindowReady(), "the window stayed open");
            using var next = new WindowRun(WindowRun.ScenePath("walk.scene.json"));
            Assert.Equal("Walk", next.Session.Scene.Name);
            next.Frames(2);
        }
        finally
        {
            // File.Delete accepts a missing file but Directory.Delete does not accept a missing
            // folder, hence the check on the second only. The folder may be absent if the open
            // failed before creating it.
            File.Delete(file);
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// In the upward direction computed below, π / 360 turns the field of view into half its angle
    /// in radians: 60° gives tan 30°, about 0.58 of the up vector for each unit forward.
    /// </summary>
    [Fact]
    public void The_default_scene_shows_sky_above_floor_below_and_the_green_box_where_the_camera_puts_it()
    {
        using var run = new WindowRun(null);
        var picture = run.Frames(3);
        var scene = run.Session.Scene;
        var camera = Host.Platform.Camera.Main(scene)!;

        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        var sky = scene.Render.Sky ?? throw new Xunit.Sdk.XunitException("the default scene has no sky");
        // The top row looks half the field of view above the camera's forward.
        var up = Vector3.Normalize(camera.Transform.Forward + camera.Transform.Up * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        // The expected colour comes from the scene's own sky settings, so changing the sky needs
        // no new number here. Row 4 lies slightly under the exact top edge, a difference left to
        // the tolerance.
        var expected = Outpost.Desktop.Rendering.SkyPass.ColourOf(sky, up);
        Near(picture.At(640, 4), new Vector4(expected, 1), "sky at the top");
        // This does not depend on ColourOf, so a mistake shared by the drawing and the expected
        // value would still show if the sky were no longer blue.
        var top = picture.At(640, 4);
        Assert.True(top.B > top.R + 40, $"a blue sky at the top, not {top}");
        // Grey means that neighbouring channels differ by less than 20; the bounds on green rule
        // out a black or blown-out floor.
        var floor = picture.At(640, 715);
        Assert.True(Math.Abs(floor.R - floor.G) < 20 && Math.Abs(floor.G - floor.B) < 20 && floor.G is > 60 and < 220, $"grey floor at the bottom, not {floor}");

        var box = scene.Find("Level/GreenBox") ?? throw new Xunit.Sdk.XunitException("the default scene has no Level/GreenBox");
        // Halfway down its front, clear of the crosshair at the centre of the view.
        var (x, y) = PixelOf(camera, box.Transform.TransformPoint(new Vector3(0, -0.25f, -0.5f)), picture.Height);
        var green = picture.At(x, y);
        Assert.True(green.G > green.R + 30 && green.G > green.B + 30, $"the green box at ({x}, {y}), not {green}");
    }

    [Fact]
    public void The_level_moves_on_its_own_so_two_frames_a_second_apart_differ_where_the_mist_and_the_flag_are()
    {
        using var run = new WindowRun(null);
        var camera = Host.Platform.Camera.Main(run.Session.Scene)!;
        // The second capture comes 60 frames of 1/60 s after the first, one second of game time.
        // Both are compared afterwards, so a capture must keep its pixels while later frames are
        // drawn.
        var first = run.Frames(2);
        var second = run.Frames(60);

        // The player stands still: every change comes from the drifting mist and the rippling flag.
        var mist = run.Session.Scene.Find("Level/Mist")!;
        var (mx, my) = PixelOf(camera, mist.Transform.Position + new Vector3(-1.2f, 0.6f, -0.25f), first.Height);
        // Every fourth pixel in both directions gives 320 × 180 = 57600 samples, of which more
        // than 40 must differ.
        var changed = 0;
        for (var y = 0; y < first.Height; y += 4)
            for (var x = 0; x < first.Width; x += 4)
                if (first.At(x, y) != second.At(x, y)) changed++;
        Assert.True(changed > 40, $"only {changed} sampled pixels changed in a second");
        // The total could be reached by the flag alone. This looks at 11 × 11 samples round a
        // point in the mist, where one change is enough.
        var near = 0;
        for (var y = my - 20; y <= my + 20; y += 4)
            for (var x = mx - 20; x <= mx + 20; x += 4)
                if (first.At(x, y) != second.At(x, y)) near++;
        Assert.True(near > 0, $"the mist at ({mx}, {my}) did not drift");
    }

    [Fact]
    public void The_red_box_straight_ahead_is_drawn_in_its_lit_colour_at_the_screen_centre()
    {
        using var run = new WindowRun(WindowRun.ScenePath("walk.scene.json"));
        var picture = run.Frames(2);
        var camera = Host.Platform.Camera.Main(run.Session.Scene)!;
        var box = run.Session.Scene.Find("RedBox")!;

        // Halfway down its front, clear of the crosshair at the centre of the view.
        var (x, y) = PixelOf(camera, box.Transform.TransformPoint(new Vector3(0, -0.25f, -0.5f)), picture.Height);
        // The box is at x = 0 straight ahead, so it must show within 10 pixels of the middle
        // column, 640.
        Assert.InRange(x, 630, 650);
        var red = picture.At(x, y);
        Assert.True(red.R > 150 && red.G < 80 && red.B < 80, $"red at ({x}, {y}), not {red}");
        // The ball to the left of the box is left on the screen too: +X is to the right.
        var ball = PixelOf(camera, run.Session.Scene.Find("GreenBall")!.Transform.Position, picture.Height);
        // Guards against a mirrored picture, which the centred box alone could not reveal.
        Assert.True(ball.X < x, "the ball at x = -4 shows left of the box at x = 0");
        var g = picture.At(ball.X, ball.Y);
        Assert.True(g.G > g.R + 40, $"green at {ball}, not {g}");
    }

    [Fact]
    public void Holding_W_walks_the_player_forward_and_the_box_grows_on_the_screen()
    {
        using var run = new WindowRun(WindowRun.ScenePath("walk.scene.json"));
        var before = run.Frames(30);
        var camera = Host.Platform.Camera.Main(run.Session.Scene)!;
        // Vector3 is a value type, so this keeps the starting point while the camera moves on.
        var start = camera.Transform.Position;

        run.Device.State.Set(DeviceKey.W, true);
        // Sixty frames make one second, so the distance walked can be compared directly with the
        // speed per second.
        var after = run.Frames(60);
        run.Device.State.Set(DeviceKey.W, false);

        var moved = camera.Transform.Position - start;
        var controller = run.Session.Scene.Find("Player")!.GetComponent<FirstPersonController>()!;
        var speed = controller.WalkSpeed;
        // Steps on the sand floor sound its own clips, on the sound device or silently without one.
        Assert.InRange(controller.FootstepCount, 2, 4);
        Assert.StartsWith("SandStep", controller.LastFootstep!.Name, StringComparison.Ordinal);
        // The steps must also sound without an error entry where there is no sound device.
        Assert.DoesNotContain(run.Sink.Entries, e => e.Level == LogLevel.Error);
        // A walk speed of 5 would have to give between 4 and 5.25 units; the room below is larger
        // than the room above.
        Assert.InRange(moved.Z, speed * 0.8f, speed * 1.05f);
        Assert.InRange(MathF.Abs(moved.X), 0, 0.05f);
        // Both counts use the same sparse grid, so their ratio stands for the growth in area: 1000
        // before asks for more than 1300 after.
        Assert.True(RedPixels(after) > RedPixels(before) * 1.3, $"{RedPixels(after)} red pixels after walking, {RedPixels(before)} before");
    }

    [Fact]
    public void A_mouse_click_on_a_scene_button_calls_its_method_and_a_hidden_button_takes_none()
    {
        using var run = new WindowRun(WindowRun.ScenePath("click.scene.json"));
        run.Frames(2);
        var scene = run.Session.Scene;
        var counter = scene.Find("Target")!.GetComponent<ClickCounter>()!;
        var hidden = scene.Find("Hidden")!.GetComponent<ClickCounter>()!;

        // The button is held for two frames and released for two, and still has to count as one
        // call.
        Click(run, new Vector2(640, 360));
        Assert.Equal(1, counter.Calls);

        // The hidden button sits at 20 % of the height from the bottom.
        Click(run, new Vector2(640, 720 - 144));
        Assert.Equal(0, hidden.Calls);
        // A click on an empty spot leaves the count at 1, so the target answers only to clicks
        // that hit it.
        Click(run, new Vector2(100, 100));
        Assert.Equal(1, counter.Calls);
        // The scene must leave the pointer free: while locked, the left button is fire and yields
        // no touch.
        Assert.False(run.Session.Input.PointerLocked);
    }

    [Fact]
    public void A_scene_text_shows_only_while_its_component_is_enabled()
    {
        using var run = new WindowRun(WindowRun.ScenePath("click.scene.json"));
        // The text is added to a scene that is already running, so the frames that follow must
        // pick it up.
        var text = run.Session.Scene.CreateObject("Note").AddComponent<Outpost.Game.Ui.UiText>();
        text.Text = "WWWWWW";
        text.FontSize = 60;
        text.Color = new Vector4(1, 1, 0, 1);
        text.Anchor = new Vector2(0.5f, 0.95f);
        var shown = YellowPixels(run.Frames(2));

        text.Enabled = false;
        var hidden = YellowPixels(run.Frames(2));

        Assert.True(shown > 500, $"{shown} yellow pixels of the text while enabled");
        // Exactly zero also shows that nothing else in the scene passes for yellow, so the first
        // count belongs to the text alone.
        Assert.Equal(0, hidden);
    }

    /// <summary>
    /// The sign is moved along the camera's line of sight, with two frames run after each move
    /// before counting its yellow pixels. The assertions come at the end, once all positions have
    /// been captured.
    /// </summary>
    [Fact]
    public void A_sign_shows_its_words_where_it_stands_while_in_front_and_within_reach()
    {
        using var run = new WindowRun(WindowRun.ScenePath("walk.scene.json"));
        var camera = Camera.Main(run.Session.Scene)!;
        var sign = run.Session.Scene.CreateObject("Sign");
        var label = sign.AddComponent<Outpost.Game.Ui.WorldLabel>();
        label.Text = "WWWW";
        label.Color = new Vector4(1, 1, 0, 1);
        label.Height = 0.6f;
        var eye = camera.Transform.Position;
        var ahead = Vector3.Normalize(camera.Transform.Forward);

        sign.Transform.Position = eye + ahead * 6;
        var near = run.Frames(2);
        var at = camera.WorldToScreenPoint(sign.Transform.Position);
        // The words lie round the sign's screen point: a box of 300 × 120 pixels about it holds all of them.
        var (cx, cy) = ((int)at.X, near.Height - 1 - (int)at.Y);
        // Uses the same limits as YellowPixels, so this count equals the whole picture's only if
        // no yellow lies outside the box.
        var round = 0;
        for (var y = cy - 60; y < cy + 60; y++)
            for (var x = cx - 150; x < cx + 150; x++)
            {
                var (r, g, b) = near.At(x, y);
                if (r > 200 && g > 200 && b < 80) round++;
            }
        // At twice the distance letters have about a quarter of the area; the test asks only for
        // less than half, and for enough pixels to show that they are still drawn.
        sign.Transform.Position = eye + ahead * 12;
        var far = YellowPixels(run.Frames(2));
        // One unit past the label's own limit, so the test follows if the default distance
        // changes.
        sign.Transform.Position = eye + ahead * (label.MaxDistance + 1);
        var beyond = YellowPixels(run.Frames(2));
        // Directly behind the eye, where a projection without a check on depth could mirror the
        // words back into view.
        sign.Transform.Position = eye - ahead * 6;
        var behind = YellowPixels(run.Frames(2));

        // A wall halfway hides the sign as it hides what stands behind it; the same wall beyond the sign does not.
        sign.Transform.Position = eye + ahead * 6;
        // The wall has a collider and no renderer, so what hides the words is the collider in the
        // line of sight, not drawn pixels. It takes the camera's rotation to stand square across
        // the view.
        var wall = run.Session.Scene.CreateObject("Wall");
        wall.Transform.Position = eye + ahead * 3;
        wall.Transform.Rotation = camera.Transform.Rotation;
        wall.AddComponent<Host.Physics.BoxCollider>().Size = new Vector3(4, 4, 0.2f);
        var walled = YellowPixels(run.Frames(2));
        // At 9 units the wall is past the sign at 6, so the words must be back at nearly their
        // first size.
        wall.Transform.Position = eye + ahead * 9;
        var before = YellowPixels(run.Frames(2));

        Assert.True(YellowPixels(near) > 2 * far && far > 50, $"{YellowPixels(near)} yellow pixels at 6 m, {far} at 12 m");
        Assert.Equal(YellowPixels(near), round);
        Assert.Equal((0, 0, 0), (beyond, behind, walled));
        Assert.InRange(before, YellowPixels(near) * 0.95, YellowPixels(near) * 1.05);
    }

    [Fact]
    public void Low_detail_draws_a_far_ball_with_a_coarser_mesh()
    {
        using var run = new WindowRun(WindowRun.ScenePath("walk.scene.json"));
        // Far enough away for the coarse mesh to be chosen once detail is low; the move comes
        // before both counts, so distance is the same in each.
        run.Session.Scene.Find("GreenBall")!.Transform.Position = new Vector3(-4, 1, 40);
        run.Frames(2);
        var high = run.Session.Renderer.Triangles;

        // The key stays down through both frames, so the switch to low detail must come from the
        // press and not repeat while it is held.
        run.Device.State.Set(DeviceKey.F4, true);
        run.Frames(2);
        Assert.Equal(Outpost.Desktop.Rendering.RenderQuality.Low, run.Session.Renderer.Quality);
        // The difference must be 256 − 64 = 192 exactly, so nothing else in the view may change
        // its triangle count between the two settings.
        var low = run.Session.Renderer.Triangles;

        // The built-in sphere has 256 triangles; its coarse twin 64.
        Assert.Equal(192, high - low);
    }

    [Fact]
    public void Low_detail_draws_the_textured_ground_in_its_average_colour_fading_into_the_horizon_as_high_detail_does()
    {
        using var run = new WindowRun(null);
        // High detail is captured first, because the key press then switches the same session to
        // low.
        var high = run.Frames(3);
        run.Device.State.Set(DeviceKey.F4, true);
        var low = run.Frames(3);

        // Near ground at the bottom left: gravel grain with detail, one colour without it, the same brightness on average.
        var (highSpread, highMean) = Spread(high, 60, 560, 260, 700);
        var (lowSpread, lowMean) = Spread(low, 60, 560, 260, 700);
        // If the textured ground were flat already, being three times smoother would say nothing.
        Assert.True(highSpread > 3, $"textured ground varies by {highSpread}");
        Assert.True(lowSpread < highSpread / 3, $"untextured ground varies by {lowSpread}, textured by {highSpread}");
        Assert.True(Math.Abs(lowMean - highMean) < 25, $"average brightness {lowMean} against {highMean}");

        // Far ground just under the horizon fades into the sky's horizon colour in both, so the ground shows no edge
        // (without fog the level's outer ground stood there as a flat band of its own colour against the sky).
        var sky = high.At(640, 300);
        // A band of 120 × 8 pixels starting 16 rows below the middle of the picture, where the
        // ground is far away.
        var farHigh = MeanColour(high, 0, 376, 120, 384);
        var farLow = MeanColour(low, 0, 376, 120, 384);
        var nearLow = MeanColour(low, 60, 560, 260, 700);
        // Two conditions hold together: both settings agree on the far ground, and in low detail
        // it is clearly closer to the sky than the near ground is. If the near ground is 100 from
        // the sky colour, the far ground must be within 60.
        Assert.True(Distance(farLow, farHigh) < 35 && Distance(farLow, sky) < Distance(nearLow, sky) * 0.6,
            $"far ground {farHigh} in high detail, {farLow} in low, near ground {nearLow} in low, horizon {sky}");
    }

    /// <summary>
    /// Takes every third pixel, reduces it to the average of its channels and returns the standard
    /// deviation first, then the mean. Brightnesses 10 and 14 give a mean of 12 and a spread of 2.
    /// The area must not be empty, since Average throws on an empty list.
    /// </summary>
    private static (double Spread, double Mean) Spread(FrameCapture picture, int x0, int y0, int x1, int y1)
    {
        var values = new List<double>();
        for (var y = y0; y < y1; y += 3)
            for (var x = x0; x < x1; x += 3)
            {
                var c = picture.At(x, y);
                values.Add((c.R + c.G + c.B) / 3.0);
            }
        var mean = values.Average();
        return (Math.Sqrt(values.Average(v => (v - mean) * (v - mean))), mean);
    }

    /// <summary>
    /// Averages each channel over all pixels of the area, with the right and bottom bounds
    /// excluded. The casts cut off fractions, so 127.9 becomes 127. An empty area would divide zero
    /// by zero, so the bounds must enclose something.
    /// </summary>
    private static (byte R, byte G, byte B) MeanColour(FrameCapture picture, int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0, n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var c = picture.At(x, y);
                (r, g, b, n) = (r + c.R, g + c.G, b + c.B, n + 1);
            }
        return ((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }

    /// <summary>
    /// Straight-line distance between two colours: (10, 20, 30) and (13, 24, 30) are 5 apart.
    /// Subtracting bytes yields int, so the order of the arguments does not matter.
    /// </summary>
    private static double Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Sqrt(Math.Pow(a.R - b.R, 2) + Math.Pow(a.G - b.G, 2) + Math.Pow(a.B - b.B, 2));

    [Fact]
    public void A_resized_window_gives_the_game_its_new_size_and_buttons_follow_their_anchors()
    {
        using var run = new WindowRun(WindowRun.ScenePath("click.scene.json"));
        run.Frames(2);
        // The size is changed through Raylib and not through the session, which has to notice it
        // by itself in the next frames.
        Raylib_cs.Raylib.SetWindowSize(800, 600);
        var picture = run.Frames(3);
        var screen = run.Session.Scene.Services.Screen;

        Assert.Equal((800, 600), (screen.Width, screen.Height));
        Assert.Equal((800, 600), (picture.Width, picture.Height));
        // The target was at (640, 360) in the larger window; its anchor now puts it at the new
        // centre, and a hit there shows that drawing size and click positions agree.
        Click(run, new Vector2(400, 300));
        Assert.Equal(1, run.Session.Scene.Find("Target")!.GetComponent<ClickCounter>()!.Calls);
    }

    [Fact]
    public void Without_a_display_the_program_says_so_in_one_line_and_fails()
    {
        // Null removes a variable from the child's environment. Both are taken away, so the
        // program finds neither kind of display.
        var (code, output, error) = WindowRun.Program(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "3");
        Assert.Equal(1, code);
        // The whole error text is compared, line ending included, so an added stack trace or
        // second message fails the test.
        Assert.Equal("no display: DISPLAY is not set; run with --headless or under a display" + Environment.NewLine, error);
        Assert.Empty(output);

        (code, _, error) = WindowRun.Program(new Dictionary<string, string?> { ["DISPLAY"] = ":4711" }, "--frames", "3");
        Assert.Equal(1, code);
        Assert.Equal("no display: the X display \":4711\" cannot be opened; run with --headless or under a display" + Environment.NewLine, error);
    }

    [Fact]
    public void Frames_and_screenshot_write_the_last_frame_as_png()
    {
        var file = Path.Combine(Path.GetTempPath(), $"outpost-shot-{Guid.NewGuid():N}.png");
        var data = Path.Combine(Path.GetTempPath(), $"outpost-data-{Guid.NewGuid():N}");
        try
        {
            // With no changes to the environment the child inherits this process's display, which
            // it needs to open its own window.
            var (code, output, error) = WindowRun.Program(new Dictionary<string, string?>(),
                "--frames", "5", "--screenshot", file, "--scene", WindowRun.ScenePath("walk.scene.json"), "--data-dir", data);
            Assert.True(code == 0, $"exit code {code}: {error}");
            Assert.Contains("rendered 5 frames of \"Walk\" at 1280x720", output, StringComparison.Ordinal);
            Assert.Contains($"screenshot: {file}", output, StringComparison.Ordinal);
            var bytes = File.ReadAllBytes(file);
            // A PNG file starts with the byte 0x89 followed by the letters PNG; this checks the
            // format without decoding the picture.
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        }
        finally
        {
            File.Delete(file);
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Presses and releases at a point counted from the top left. Frames run after each change so
    /// that the session sees the press and the release separately; the pointer stays at that point
    /// afterwards.
    /// </summary>
    private static void Click(WindowRun run, Vector2 topLeft)
    {
        run.Device.State.Pointer = topLeft;
        run.Device.State.LeftButton = true;
        run.Frames(2);
        run.Device.State.LeftButton = false;
        run.Frames(2);
    }

    /// <summary>
    /// Counts over the full picture without skipping, so totals can be compared exactly. Strong red
    /// and green with little blue is taken as yellow.
    /// </summary>
    private static int YellowPixels(FrameCapture picture)
    {
        var n = 0;
        for (var y = 0; y < picture.Height; y++)
            for (var x = 0; x < picture.Width; x++)
            {
                var (r, g, b) = picture.At(x, y);
                if (r > 200 && g > 200 && b < 80) n++;
            }
        return n;
    }

    /// <summary>
    /// Looks at every second pixel each way, a quarter of the picture, so its result is comparable
    /// only with other results of this method.
    /// </summary>
    private static int RedPixels(FrameCapture picture)
    {
        var n = 0;
        for (var y = 0; y < picture.Height; y += 2)
            for (var x = 0; x < picture.Width; x += 2)
            {
                var (r, g, b) = picture.At(x, y);
                if (r > 150 && g < 80 && b < 80) n++;
            }
        return n;
    }

    [Fact]
    public void Particles_are_drawn_as_blended_spots_where_they_are()
    {
        using var run = new WindowRun(WindowRun.ScenePath("particles.scene.json"));
        var picture = run.Frames(10);
        var camera = Host.Platform.Camera.Main(run.Session.Scene)!;

        // A corner away from the particles must keep the camera's background, so the red found
        // below is not a tint over the whole view.
        Near(picture.At(100, 100), camera.BackgroundColor, "the sky away from the particles");
        // The square of 160 × 160 pixels round the centre gives 40 × 40 = 1600 samples, and more
        // than one in eight must be red. The limit of 120 for red is lower than in RedPixels,
        // which leaves room for spots blended with the background.
        var reds = 0;
        for (var x = 560; x < 720; x += 4)
            for (var y = 280; y < 440; y += 4)
            {
                var p = picture.At(x, y);
                if (p.R > 120 && p.G < 60 && p.B < 60) reds++;
            }
        Assert.True(reds > 200, $"red particles around the centre of the view, {reds} red samples");
    }
}
