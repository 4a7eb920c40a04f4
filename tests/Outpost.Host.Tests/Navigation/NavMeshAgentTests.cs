/*
 * Drives a navigation agent through whole scenes and checks where it ends up: round a wall, along
 * edges, up stairs and ramps, and after being pushed or warped. The tests share one pattern: place
 * the obstacles and the agent, run a frame so that the surface is built and the agent is on it,
 * then set a destination and run until HasPath turns false. Arrival is read from HasPath, and the
 * final position is then checked on its own, because losing a path also clears it.
 */
using System.Numerics;
using Outpost.Host.Navigation;

namespace Outpost.Host.Tests.Navigation;

public class NavMeshAgentTests
{
    // A wall across the middle, 8 m long and 1 m thick: the way from one side to the other goes round an end.
    private static NavFixture Walled()
    {
        // The wall covers x from -4 to 4 on a floor reaching from -10 to 10, which leaves a way
        // open at both ends.
        var f = new NavFixture();
        f.Box("Wall", new Vector3(0, 1, 0), new Vector3(8, 2, 1));
        return f;
    }

    /// <summary>
    /// Leaves out y, so that the height an agent stands at is judged by separate asserts.
    /// </summary>
    private static float Horizontal(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void A_path_around_an_obstacle_reaches_the_destination_and_never_comes_within_the_radius_of_the_wall()
    {
        var f = Walled();
        var agent = f.Agent(new Vector3(0, 0, -4));
        f.Frames(1);

        Assert.True(agent.SetDestination(new Vector3(0, 0, 4)));
        Assert.True(agent.HasPath);
        // Round an end of the wall: one corner at least lies beyond it.
        Assert.Contains(agent.PathCorners, c => MathF.Abs(c.X) > 4f);
        // From z = -4 to z = 4. The shortest way round the wall passes near (4.5, ±0.5), about 2 ×
        // 5.7 + 1 = 12.4 m, which lies within the 9 to 14 allowed.
        var straight = 8f;
        Assert.InRange(agent.RemainingDistance, straight + 1f, straight + 6f);

        var closest = float.PositiveInfinity;
        // The callback runs after a frame and before the arrival check, so the position of the
        // last frame is measured too.
        var frames = f.Run(() => !agent.HasPath, each: () =>
        {
            var p = agent.Transform.Position;
            // Distance from the wall's footprint, x in [-4, 4], z in [-0.5, 0.5].
            var dx = MathF.Max(MathF.Abs(p.X) - 4f, 0f);
            var dz = MathF.Max(MathF.Abs(p.Z) - 0.5f, 0f);
            closest = MathF.Min(closest, MathF.Sqrt(dx * dx + dz * dz));
        });

        Assert.True(frames < 2000, "the agent never arrived");
        Assert.True(Horizontal(new Vector3(0, 0, 4), agent.Transform.Position) < 0.01f, $"ended at {agent.Transform.Position}");
        Assert.Equal(0f, agent.Transform.Position.Y, 3);
        // Half a cell is allowed for, since the surface knows the wall's outline no finer than its
        // cells.
        Assert.True(closest >= 0.5f - f.Surface.CellSize * 0.5f, $"came within {closest} of the wall");
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void The_agent_speeds_up_to_its_speed_faces_its_way_and_brakes_to_stop_short_by_the_stopping_distance()
    {
        var f = new NavFixture();
        var agent = f.Agent(new Vector3(-6, 0, 0));
        agent.StoppingDistance = 1f;
        f.Frames(1);
        agent.SetDestination(new Vector3(6, 0, 0));

        f.Frames(1);
        // One frame lasts 1/60 s, so from rest the speed can have grown by at most Acceleration /
        // 60.
        Assert.InRange(agent.Velocity.Length(), 0.01f, agent.Acceleration / 60f + 1e-3f);
        f.Frames(60);
        // About a second into a 12 m way the agent has reached full speed and is still too far
        // from the end to brake.
        Assert.Equal(agent.Speed, agent.Velocity.Length(), 2);
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1); // facing +X
        f.Run(() => !agent.HasPath);

        // The destination at x = 6 less the stopping distance of 1.
        Assert.Equal(5f, agent.Transform.Position.X, 2);
    }

    [Fact]
    public void Move_along_an_edge_slides_and_stays_on_the_surface()
    {
        var f = Walled();
        var agent = f.Agent(new Vector3(0, 0, -2));
        f.Frames(1);

        // Diagonally into the wall: the part towards it is dropped, the part along it goes on.
        agent.Move(new Vector3(2, 0, 2));
        var p = agent.Transform.Position;
        // The full 2 m along x are kept. Towards the wall the agent's centre stops near z = -1,
        // which is the face at -0.5 less the radius of 0.5, give or take a cell.
        Assert.InRange(p.X, 1.8f, 2.01f);
        Assert.InRange(p.Z, -1.3f, -0.75f);

        // Far past the floor's edge: it stops a radius inside it.
        agent.Move(new Vector3(30, 5, 0));
        p = agent.Transform.Position;
        // The floor ends at x = 10, so a radius of 0.5 leaves about 9.5. The 5 m upwards in the
        // move have no effect on the height.
        Assert.InRange(p.X, 9.3f, 9.6f);
        Assert.Equal(0f, p.Y, 3);
        Assert.True(agent.IsOnNavMesh);
    }

    [Fact]
    public void No_path_is_reported_for_a_point_that_cannot_be_reached_or_is_off_every_surface()
    {
        var f = new NavFixture();
        // A closed pen 4 × 4 m round (5, 0, 5).
        f.Box("N", new Vector3(5, 1, 7), new Vector3(5, 2, 0.5f));
        // The four walls are 5 m long and centred 2 m from the pen's middle, so they overlap at
        // the corners and leave no gap.
        f.Box("S", new Vector3(5, 1, 3), new Vector3(5, 2, 0.5f));
        f.Box("E", new Vector3(7, 1, 5), new Vector3(0.5f, 2, 5));
        f.Box("W", new Vector3(3, 1, 5), new Vector3(0.5f, 2, 5));
        var agent = f.Agent(new Vector3(-5, 0, -5));
        f.Frames(1);
        // A path that works comes first, so that the failed request below is seen to drop it
        // rather than find none.
        Assert.True(agent.SetDestination(new Vector3(0, 0, 0)));

        Assert.False(agent.SetDestination(new Vector3(5, 0, 5)));
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.False(agent.SetDestination(new Vector3(40, 0, 0)));
        f.Frames(10);
        // Exact equality holds because no frame ran while the first path was set, and the refused
        // requests left nothing to follow.
        Assert.Equal(new Vector3(-5, 0, -5), agent.Transform.Position);
    }

    [Theory]
    [InlineData(0.3f, 55f, true)]  // up the stairs
    [InlineData(0.6f, 20f, true)]  // up the ramp
    [InlineData(0.6f, 55f, false)] // steps too high, a ramp too steep
    public void Steps_and_slopes_decide_whether_a_platform_can_be_reached(float step, float rampDegrees, bool reachable)
    {
        var f = new NavFixture();
        // A platform 1.2 m high at x in [4, 8], reached from the west by stairs, and from the south by a ramp.
        f.Box("Platform", new Vector3(6, 0.6f, 0), new Vector3(4, 1.2f, 4));
        // The platform itself is the last rise, hence one less: 1.2 / 0.3 gives 4 rises and 3
        // boxes, 1.2 / 0.6 gives 2 rises and 1 box.
        var steps = (int)MathF.Ceiling(1.2f / step) - 1;
        // Each box stands on the floor and ends at the platform's face at x = 4, and the lower
        // ones reach further out. With three steps they begin at x = 2.5, 3 and 3.5, which leaves
        // treads 0.5 m deep.
        for (var k = 0; k < steps; k++)
            f.Box("Step" + k, new Vector3(4 - 0.25f * (steps - k), (k + 1) * step * 0.5f, 0), new Vector3(0.5f * (steps - k), (k + 1) * step, 3f));
        // The ramp's length along the ground, while run below is its length along the slope: at
        // 20° about 3.3 m and 3.5 m. The box is placed by the first and sized by the second, with
        // 0.2 m extra to overlap floor and platform.
        var length = 1.2f / MathF.Tan(rampDegrees * MathF.PI / 180f);
        var run = 1.2f / MathF.Sin(rampDegrees * MathF.PI / 180f);
        f.Box("Ramp", new Vector3(6, 0.6f - 0.05f, -2 - length * 0.5f), new Vector3(3, 0.1f, run + 0.2f), new Vector3(-rampDegrees, 0, 0));
        var agent = f.Agent(new Vector3(-5, 0, 0));
        f.Frames(1);

        Assert.Equal(reachable, agent.SetDestination(new Vector3(6, 1.2f, 0)));
        if (!reachable) return;
        f.Run(() => !agent.HasPath);
        Assert.True(Horizontal(new Vector3(6, 0, 0), agent.Transform.Position) < 0.01f);
        Assert.Equal(1.2f, agent.Transform.Position.Y, 2);
    }

    [Fact]
    public void An_agent_away_from_every_surface_is_not_on_it_says_so_once_and_can_be_warped_onto_it()
    {
        var f = new NavFixture();
        var agent = f.Agent(new Vector3(0, 30, 0));
        // Several frames pass, and a destination is refused as well, before the warnings are
        // counted; a warning repeated in every frame would fail Assert.Single.
        f.Frames(3);

        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
        Assert.Single(f.Warnings, w => w.Contains("not on a navigation surface"));
        Assert.False(agent.Warp(new Vector3(50, 0, 0)));

        Assert.True(agent.Warp(new Vector3(1, 0.5f, 2)));
        Assert.True(agent.IsOnNavMesh);
        // Warping puts the agent on the ground below the point asked for: y goes from 0.5 to 0
        // while x and z stay.
        Assert.Equal(new Vector3(1, 0, 2), agent.Transform.Position);
    }

    [Fact]
    public void A_knock_off_the_path_is_followed_by_a_new_plan_from_where_the_agent_landed()
    {
        var f = Walled();
        var agent = f.Agent(new Vector3(0, 0, -4));
        f.Frames(1);
        agent.SetDestination(new Vector3(0, 0, 4));
        f.Frames(20);

        // Pushes the agent 3 m sideways in mid-walk, so the corners planned from its old place no
        // longer fit where it stands.
        agent.Move(new Vector3(-3, 0, 0));
        f.Run(() => !agent.HasPath);

        Assert.True(Horizontal(new Vector3(0, 0, 4), agent.Transform.Position) < 0.01f);
    }
}
