/*
 * Loads the default scene as a phone would and plays it without a window, checking the level's
 * layout, its rays and laser, picking, and the ads. The constructor loads a fresh scene for each
 * test, so changes to objects or preferences do not carry over. Tests act through the scripted
 * input, by moving objects or by clicking UI buttons directly, then step frames so the level's
 * graphs can react, and read the results from HUD texts, objects, preferences or the log.
 */
using Outpost.Game.Controller;
using System.Numerics;
using Outpost.Game.Ui;
using Outpost.Host.Ads;
using Outpost.Host.Content;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Level;

/// <summary>The default scene, loaded from its files and played headless with scripted input.</summary>
public sealed class LevelTests
{
    private const float FrameTime = 1f / 60f;
    private readonly Scene _scene;
    private readonly SceneServices _services;

    public LevelTests()
    {
        GameRegistry.Register();
        var root = FindContent();
        _services = new SceneServices { Platform = new PlatformInfo { Platform = RuntimePlatform.Android } };
        _scene = new SceneLoader().LoadFile(Path.Combine(root, "scenes", "outpost.scene.json"), root, _services);
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Outpost.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }

    private ScriptedInput Input => (ScriptedInput)_services.Input;

    private MemoryLogSink Log => _services.MemoryLog!;

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _scene.Frame(FrameTime);
    }

    /// <summary>
    /// Throws with the path in its message, so a renamed or moved object is reported by name rather
    /// than as a null reference.
    /// </summary>
    private SceneObject Find(string path) => _scene.Find(path) ?? throw new InvalidOperationException($"no {path}");

    /// <summary>
    /// LaserText hangs with the laser in the level, while the other texts are found under UI/Hud;
    /// this spares the tests from knowing the difference.
    /// </summary>
    private string Text(string hudName) => Find(hudName == "LaserText" ? "Level/Laser/LaserText" : "UI/Hud/" + hudName).GetComponent<UiText>()!.Text;

    private UiButton Button(string name) => Find("UI/" + name).GetComponent<UiButton>()!;

    [Fact]
    public void The_main_camera_stands_at_the_spawn_above_the_floor_and_looks_towards_the_boxes()
    {
        var camera = Camera.Main(_scene);
        Assert.NotNull(camera);
        Assert.Equal("Player", camera!.Transform.Parent!.Object.Name);
        Assert.Contains(_scene.AllObjects(), o => o.GetComponent<Light>() is { Type: LightType.Directional });
        Frames(10);

        var spawn = _scene.FindWithTag("Respawn")!.Transform.Position;
        var world = PhysicsWorld.Of(_scene);
        // A mask of every layer but 8. The rays start at or near the player, whose own collider
        // could otherwise be the first thing hit.
        var notPlayer = ~(1 << 8);
        Assert.True(world.Raycast(spawn + new Vector3(0, 1, 0), new Vector3(0, -1, 0), out var ground, 5f, notPlayer));
        Assert.Equal("Floor", ground.Collider!.Object.Name);
        Assert.True(world.Raycast(camera.Transform.Position, camera.Transform.Forward, out var ahead, 50f, notPlayer));
        Assert.Equal("GreenBox", ahead.Collider!.Object.Name);
    }

    [Fact]
    public void The_ground_reaches_every_corner_of_the_eight_station_plots_inside_the_kerb()
    {
        Frames(1);
        var world = PhysicsWorld.Of(_scene);
        for (var k = 0; k < 8; k++)
        {
            var bearing = MathF.PI / 4 * k;
            // Plot centres lie on a circle of radius 45 m, one each 45°: k = 0 is (0, 0, 45) and k
            // = 2 is (45, 0, 0).
            var centre = 45 * new Vector3(MathF.Sin(bearing), 0, MathF.Cos(bearing));
            // Turning by the bearing points the plot's own z axis outwards. For k = 2 the corner
            // (12, 0, 12) becomes (12, 0, -12), which puts it at (57, 0, -12) in the level.
            var facing = Quaternion.CreateFromYawPitchRoll(bearing, 0, 0);
            foreach (var corner in (Vector3[])[Vector3.Zero, new(-12, 0, -12), new(12, 0, -12), new(-12, 0, 12), new(12, 0, 12)])
            {
                var at = centre + Vector3.Transform(corner, facing);
                // The ray falls from 5 m above to 5 m below the plot and takes the first hit, so
                // something standing over a corner fails the test just as a hole does.
                Assert.True(world.Raycast(at + new Vector3(0, 5, 0), new Vector3(0, -1, 0), out var hit, 10f), $"plot {k}: no ground at {at}");
                Assert.Equal("Floor", hit.Collider!.Object.Name);
            }
            // Walking on outwards from the plot's centre, the kerb lies beyond the plot's outer edge.
            Assert.True(world.Raycast(centre + new Vector3(0, 0.3f, 0), Vector3.Normalize(centre), out var edge, 100f, 1 << 0));
            Assert.Equal("Kerb", edge.Collider!.Object.Transform.Parent!.Object.Name);
            // A plot reaches 12 m outwards from its centre, so a nearer kerb would cut into it.
            Assert.True(edge.Distance > 12, $"plot {k}: the kerb is only {edge.Distance} m beyond the centre");
        }
    }

    [Fact]
    public void The_level_plays_without_warnings_and_starts_the_ad_service_with_every_kind()
    {
        Frames(200);

        Assert.Empty(Log.Messages(LogLevel.Warning));
        Assert.Empty(Log.Messages(LogLevel.Error));
        var ads = (SimulatedAdService)_services.Ads;
        Assert.True(ads.IsInitialised);
        Assert.Equal(AdKinds.All, ads.Kinds);
        Assert.Equal(0, _services.Prefs.GetInt("AutoFindStart"));
        Assert.True(_services.Prefs.HasKey("ReloadGameDiscon"));
    }

    [Fact]
    public void After_half_a_minute_of_play_no_body_has_fallen_through_the_ground_or_left_the_level()
    {
        // 1800 frames at 60 a second are 30 seconds of play.
        Frames(1800);

        var lost = new List<string>();
        var bodies = 0;
        foreach (var o in _scene.AllObjects())
        {
            // Kinematic bodies go where graphs put them (a drag's pull point may lie far off), not where physics does.
            if (o.GetComponent<RigidBody>() is not { } body || body.IsKinematic || !o.ActiveInHierarchy) continue;
            bodies++;
            var p = body.Position;
            // The limit of 70 m leaves room beyond the farthest plot corners, about 58 m from the
            // middle. Strays are gathered rather than asserted one by one, so a failure names them
            // all.
            if (p.Y < -0.05f || MathF.Abs(p.X) > 70 || MathF.Abs(p.Z) > 70) lost.Add($"{o.Name} at {p}");
        }
        Assert.True(lost.Count == 0, string.Join("; ", lost));
        // Guards against an empty pass: with few or no bodies found, the check above would prove
        // little.
        Assert.True(bodies > 20, $"only {bodies} bodies in the level");
    }

    [Fact]
    public void The_aim_ray_passes_through_the_mist_to_the_box_behind_while_the_sight_ray_stops_at_it()
    {
        Frames(10);

        // The pattern fixes the object and whole metres but leaves the tenths open. The green box
        // is about a metre behind the mist, so the two texts show one ray passing through and the
        // other stopping.
        Assert.Matches(@"^Aim \(through mist\): GreenBox  8\.\d m$", Text("AimText"));
        Assert.Matches(@"^Sight \(stops at mist\): Mist  7\.\d m$", Text("SightText"));
    }

    [Fact]
    public void The_laser_ends_at_its_receiver_until_something_crosses_it()
    {
        Frames(2);
        Assert.Equal("Laser: clear, beam ends at (5.0, 1.8, 8.5)", Text("LaserText"));
        Assert.Equal(new Vector3(5, 1.8f, 8.5f), Find("Level/Laser/LaserDot").Transform.Position);
        // Exactly one debug line may have this red, so a beam drawn twice fails as well as a
        // missing one.
        var beam = Assert.Single(_services.Debug.Lines, l => l.Color == new Vector4(1, 0.1f, 0.1f, 1));
        Assert.Equal(new Vector3(-5, 1.8f, 8.5f), beam.From);
        Assert.Equal(new Vector3(5, 1.8f, 8.5f), beam.To);

        var blocker = _scene.CreateObject("Walker");
        blocker.Transform.Position = new Vector3(0, 1, 8.5f);
        // The box spans x from -0.3 to 0.3 and y from 0 to 2, so it covers the beam's height of
        // 1.8. The beam starts at x = -5 and meets the near face after 4.7 m.
        blocker.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 2, 0.6f) });
        Frames(1);

        Assert.Equal("Laser: blocked by Walker at 4.7 m", Text("LaserText"));
        Assert.True(Vector3.Distance(new Vector3(-0.3f, 1.8f, 8.5f), Find("Level/Laser/LaserDot").Transform.Position) < 1e-4f);
    }

    [Fact]
    public void The_player_walking_up_the_range_breaks_the_beam_and_it_closes_behind_them()
    {
        Find("Player").Transform.Position = new Vector3(-2, 1, -4);   // a lane clear of the boxes
        Input.SetAxis("Vertical", 1);
        var texts = new List<string>();
        for (var i = 0; i < 360; i++)
        {
            Frames(1);
            // Keeps a text when it differs from the last one kept, so the list is the order of
            // changes over six seconds: clear, blocked, clear again.
            if (texts.Count == 0 || texts[^1] != Text("LaserText")) texts.Add(Text("LaserText"));
        }

        Assert.True(Find("Player").Transform.Position.Z > 9.5f, $"the player only reached {Find("Player").Transform.Position}");
        Assert.Equal("Laser: clear, beam ends at (5.0, 1.8, 8.5)", texts[0]);
        // The player walks at x = -2, 3 m from the beam's start at x = -5. The near side of the
        // body is a little closer, hence 2 point something.
        Assert.Contains(texts, t => t.StartsWith("Laser: blocked by Player at 2.", StringComparison.Ordinal));
        Assert.Equal("Laser: clear, beam ends at (5.0, 1.8, 8.5)", texts[^1]);
    }

    [Fact]
    public void Clicking_a_target_highlights_it_until_the_next_click_picks_something_else()
    {
        Frames(2);
        var camera = Camera.Main(_scene)!;
        var target = Find("Level/Range/TargetRight");
        var renderer = target.GetComponent<MeshRenderer>()!;
        // Taken before the first click, to check later that the target gets back its whole set of
        // materials and not just the first.
        var own = renderer.SharedMaterials;
        Assert.Equal("Click or tap an object to pick it", Text("PickText"));

        Click(camera.WorldToScreenPoint(target.Transform.Position));
        Assert.Equal("Picked: TargetRight", Text("PickText"));
        Assert.Equal("Highlight", renderer.SharedMaterial!.Name);

        Click(camera.WorldToScreenPoint(Find("Level/RedBox").Transform.Position));
        Assert.Equal("Picked: RedBox", Text("PickText"));
        Assert.Equal(own, renderer.SharedMaterials);
        Assert.Equal("Highlight", Find("Level/RedBox").GetComponent<MeshRenderer>()!.SharedMaterial!.Name);

        Click(new Vector3(640, 715, 0));   // the sky
        Assert.Equal("Click or tap an object to pick it", Text("PickText"));
        Assert.Equal("Red", Find("Level/RedBox").GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
    }

    /// <summary>
    /// Presses for one frame and releases for one, so that the next call is a new click. The
    /// pointer is placed before the button goes down, because the pick uses its position.
    /// </summary>
    private void Click(Vector3 screenPoint)
    {
        Input.PointerPosition = new Vector2(screenPoint.X, screenPoint.Y);
        Input.SetButton("Fire", true);
        Frames(1);
        Input.SetButton("Fire", false);
        Frames(1);
    }

    [Fact]
    public void A_tap_picks_like_a_click_but_a_tap_on_a_button_is_left_to_the_button()
    {
        Frames(2);
        var camera = Camera.Main(_scene)!;
        var onTarget = camera.WorldToScreenPoint(Find("Level/Range/TargetLeft").Transform.Position);
        Input.SetFinger(3, new Vector2(onTarget.X, onTarget.Y));
        Frames(2);
        Input.ReleaseFinger(3);
        Frames(2);
        Assert.Equal("Picked: TargetLeft", Text("PickText"));

        var button = Button("WatchVideoButton").Rect;
        Input.SetFinger(4, new Vector2(button.X + button.Width / 2, button.Y + button.Height / 2));
        Frames(2);
        Input.ReleaseFinger(4);
        Frames(2);
        // The pick has to stay as it was. A tap that went through the button would have picked
        // whatever lies behind it, or brought back the prompt if nothing did.
        Assert.Equal("Picked: TargetLeft", Text("PickText"));

        // The right half of the screen is the look pad: a tap there still picks what is under the finger,
        // while the phone buttons drawn over it keep their taps.
        var onRight = camera.WorldToScreenPoint(Find("Level/Range/TargetRight").Transform.Position);
        // Confirms the premise: past x = 640 the tap really does land on the look pad.
        Assert.True(onRight.X > 640);
        Input.SetFinger(5, new Vector2(onRight.X, onRight.Y));
        Frames(2);
        Input.ReleaseFinger(5);
        Frames(2);
        Assert.Equal("Picked: TargetRight", Text("PickText"));

        var jump = Find("PhoneControls/Jump").GetComponent<OnScreenButton>()!.Rect;
        Input.SetFinger(6, new Vector2(jump.X + jump.Width / 2, jump.Y + jump.Height / 2));
        Frames(2);
        Input.ReleaseFinger(6);
        Frames(2);
        Assert.Equal("Picked: TargetRight", Text("PickText"));
    }

    [Fact]
    public void Each_rewarded_video_watched_counts_and_thanks_the_player_for_two_seconds()
    {
        Frames(2);
        Assert.Equal("Rewards: 0", Text("RewardText"));
        var thanks = Find("UI/Hud/ThanksText");

        // Click goes straight to the button without a pointer. With no video ready, it must not
        // add a reward.
        Button("WatchVideoButton").Click();   // nothing is loaded yet
        Frames(1);
        Assert.Equal("Rewards: 0", Text("RewardText"));

        Frames(150);                           // the service loads its ads
        Button("WatchVideoButton").Click();
        Frames(1);
        Assert.Equal("Rewards: 1", Text("RewardText"));
        Assert.True(thanks.ActiveSelf);

        // 125 frames are about 2.1 seconds, just past the two for which the thanks are shown.
        Frames(125);
        Assert.False(thanks.ActiveSelf);
        Assert.Equal("Rewards: 1", Text("RewardText"));
    }

    [Fact]
    public void Remove_ads_turns_ads_off_at_once_and_hides_its_button_a_second_later()
    {
        Frames(2);
        var button = Find("UI/RemoveAdsButton");

        Assert.True(Button("RemoveAdsButton").Click());
        // Read before another frame runs, so the preference has to be written during the click
        // itself.
        Assert.Equal(1, _services.Prefs.GetInt("ADS"));
        // 50 frames are 0.83 s, when the button must still be there; 15 more make 1.08 s, just
        // past the second after which it hides.
        Frames(50);
        Assert.True(button.ActiveSelf);
        Frames(15);
        Assert.False(button.ActiveSelf);
    }
}
