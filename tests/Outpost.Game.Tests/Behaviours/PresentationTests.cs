/*
 * Checks the walk of Presentation: along +X until 35.5, half a turn, back to 20, a quarter turn,
 * then rest. The tests step the scene by a fixed frame time and read TurnedRound, Stopped and the
 * transform after each step.
 */
using System.Numerics;
using Outpost.Game.Behaviours;
using Outpost.Game.Tests.Actions.View;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Behaviours;

public class PresentationTests
{
    /// <summary>
    /// At 0.75 units a second one frame covers 0.0125 units, which is the overshoot allowed at both
    /// ends of the walk.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly Scene _scene = new();

    // Facing −Z (yaw 180), the object's left points along +X.
    private Presentation Walker(float x, float yaw = 180)
    {
        var o = _scene.CreateObject("Walker");
        o.Transform.Position = new Vector3(x, 0, 5);
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var p = new Presentation();
        o.AddComponent(p);
        return p;
    }

    [Fact]
    public void From_x_30_it_walks_to_35_5_turns_round_walks_back_to_20_turns_a_quarter_and_stops()
    {
        var walker = Walker(30);
        var t = walker.Transform;
        var frames = 0;
        // The cap turns a walker that never gets there into a failed assertion instead of an
        // endless loop. The whole route needs about 1,700 frames, and the second loop goes on with
        // the same count.
        while (!walker.TurnedRound && frames < 10_000) { _scene.Frame(Frame); frames++; }

        // 0.75 m/s along +X: every frame but the last (the turn) walks.
        Assert.InRange((frames - 1) * Frame, (35.5f - 30) / 0.75f - Frame, (35.5f - 30) / 0.75f + Frame);
        Assert.InRange(t.Position.X, 35.5f, 35.5f + 0.75f * Frame + 1e-3f);
        Angles.Equal(new Vector3(0, 0, 0), t.EulerAngles);          // turned 180° about the vertical
        Assert.Equal(5f, t.Position.Z, 4);

        while (!walker.Stopped && frames < 10_000) { _scene.Frame(Frame); frames++; }
        Assert.InRange(t.Position.X, 20f - 0.75f * Frame - 1e-3f, 20f);
        Angles.Equal(new Vector3(0, 270, 0), t.EulerAngles);        // then −90°

        var resting = t.Position;
        _scene.Frame(Frame);
        _scene.Frame(Frame);
        Assert.Equal(resting, t.Position);
        Angles.Equal(new Vector3(0, 270, 0), t.EulerAngles);
    }

    [Fact]
    public void At_exactly_35_5_it_turns_in_its_first_frame_without_walking()
    {
        var walker = Walker(35.5f);

        _scene.Frame(Frame);

        Assert.True(walker.TurnedRound);
        // The limit itself counts as reached; a walker that had to pass it would stand at 35.5125
        // after this frame.
        Assert.Equal(35.5f, walker.Transform.Position.X);
    }

    [Fact]
    public void At_exactly_20_on_the_way_back_the_return_leg_is_over()
    {
        // 36 is already past the turning point, so one frame is enough to start the return leg.
        var walker = Walker(36);
        _scene.Frame(Frame);                                       // turns round at once
        // Placed by hand, since walking there in steps would hardly land on exactly 20.
        walker.Transform.Position = new Vector3(20, 0, 5);

        _scene.Frame(Frame);

        Assert.True(walker.Stopped);
        Assert.Equal(20f, walker.Transform.Position.X);
    }
}
