/*
 * Checks what a navigation surface takes as ground, how SamplePosition answers for a given agent
 * radius and reach, and when the surface is built again. Most tests place boxes, run one frame to
 * get the surface built, and then probe single points; a reach of 0.01 makes such a probe ask
 * about that very spot. Build and BuildAhead build without a frame, and Version tells how many
 * builds have been made.
 */
using System.Numerics;
using Outpost.Host.Navigation;
using Outpost.Host.Physics;
using Outpost.Host.Tests.Physics;

namespace Outpost.Host.Tests.Navigation;

public class NavMeshSurfaceTests
{
    [Fact]
    public void The_surface_is_built_before_the_first_frame_from_static_ground_only()
    {
        var f = new NavFixture();
        f.Box("Crate", new Vector3(2, 0.5f, 2), Vector3.One);
        // A loose barrel and an agent's own body are no part of the ground.
        var barrel = f.Box("Barrel", new Vector3(-2, 0.5f, -2), Vector3.One);
        // The body is what makes this box loose; the crate above is the same size without one, and
        // it does block the floor.
        barrel.Object.AddComponent(new RigidBody());
        var carried = f.Agent(new Vector3(-2, 0, 2));
        carried.Object.AddComponent(new BoxCollider { Size = Vector3.One, Center = new Vector3(0, 0.5f, 0) });
        f.Frames(1);

        Assert.True(f.Surface.IsBuilt);
        Assert.True(f.Surface.SamplePosition(new Vector3(-2, 0, -2), 0.5f, 0.01f, out _));
        // The agent's box ends at x = -2.5, 0.2 m from this point. Had it counted as an obstacle,
        // a radius of 0.5 would not fit here.
        Assert.True(f.Surface.SamplePosition(new Vector3(-2.7f, 0, 2), 0.5f, 0.01f, out _));
        Assert.False(f.Surface.SamplePosition(new Vector3(2, 0, 2), 0.5f, 0.01f, out _));
        // The crate's top is ground too, but there is no room on it for a radius of 0.5.
        Assert.True(f.Surface.SamplePosition(new Vector3(2, 1, 2), 0.1f, 0.01f, out var top));
        Assert.Equal(1f, top.Y, 3);
        Assert.False(f.Surface.SamplePosition(new Vector3(2, 1, 2), 0.5f, 0.3f, out _));
    }

    [Fact]
    public void Ground_under_a_low_roof_is_not_walkable_and_a_wider_agent_keeps_further_from_edges()
    {
        var f = new NavFixture();
        f.Box("Roof", new Vector3(0, 1.5f, 0), new Vector3(4, 0.2f, 4)); // underside at 1.4 m
        f.Frames(1);

        Assert.False(f.Surface.SamplePosition(new Vector3(0, 0, 0), 0f, 0.01f, out _));
        // The roof ends at x = 2, so this point is 0.3 m clear of the low area: enough for a
        // radius of 0.1, too little for 0.5 in the next line.
        Assert.True(f.Surface.SamplePosition(new Vector3(2.3f, 0, 0), 0.1f, 0.01f, out _));
        Assert.False(f.Surface.SamplePosition(new Vector3(2.3f, 0, 0), 0.5f, 0.01f, out _));
    }

    [Theory]
    [InlineData(30f, 0f, 2f, false)]    // beyond the reach asked for
    [InlineData(30f, 0f, 25f, true)]    // within it: the nearest edge point, a radius inside the floor
    [InlineData(1e30f, 0f, 1e30f, true)] // absurdly far, asking for everything
    [InlineData(0f, 0f, -1f, false)]    // a negative reach finds nothing
    public void Sampling_finds_the_nearest_standing_point_within_the_reach_asked_for(float x, float z, float reach, bool found)
    {
        var f = new NavFixture();
        f.Frames(1);

        Assert.Equal(found, f.Surface.SamplePosition(new Vector3(x, 0, z), 0.5f, reach, out var p));
        // From x = 30 the nearest standing point is about 20.5 m away, near x = 9.5, which is why
        // a reach of 2 fails and 25 succeeds. The far-off case is checked just for being found.
        if (found && x == 30f) Assert.InRange(p.X, 9.2f, 9.5f);
    }

    [Fact]
    public void A_surface_without_a_size_covers_every_static_collider()
    {
        // A size of zero takes the volume from the colliders in place of a fixed box.
        var f = new NavFixture(volume: Vector3.Zero);
        f.Frames(1);

        // Width and depth are the floor's own 20 m; the height is 2 m more than the floor's
        // thickness of 0.5.
        Assert.Equal(new Vector3(20, 2.5f, 20), f.Surface.Volume.Size, new Vec3Comparer(1e-3f));
        Assert.True(f.Surface.SamplePosition(new Vector3(9, 0, -9), 0.5f, 0.01f, out _));
    }

    [Fact]
    public void A_rebuild_sees_a_moved_obstacle_and_its_agents_keep_walking()
    {
        var f = new NavFixture();
        // Starts beyond the floor, from x = 20 to 40. Moved to x = 0 it spans the full 20 m and
        // cuts the floor in two.
        var wall = f.Box("Wall", new Vector3(30, 1, 0), new Vector3(20, 2, 1));
        var agent = f.Agent(new Vector3(0, 0, -4));
        f.Frames(1);
        wall.Transform.Position = new Vector3(0, 1, 0);
        f.Surface.Build();

        // The agent joined before the rebuild and is not added again, so this answer shows that it
        // plans on the newly built surface.
        Assert.False(agent.SetDestination(new Vector3(0, 0, 4)));
        wall.Transform.Position = new Vector3(0, 1, 30);
        f.Surface.Build();
        Assert.True(agent.SetDestination(new Vector3(0, 0, 4)));
        Assert.True(agent.IsOnNavMesh);
    }

    [Theory]
    [InlineData("nothing", false)]
    [InlineData("a loose crate rolls", false)]
    [InlineData("the wall moves", true)]
    [InlineData("the wall is switched off", true)]
    [InlineData("a new box appears", true)]
    [InlineData("the cell size changes", true)]
    public void A_surface_built_ahead_keeps_that_build_at_its_start_unless_its_ground_changed(string between, bool rebuilt)
    {
        var f = new NavFixture();
        var wall = f.Box("Wall", new Vector3(0, 1, 0), new Vector3(20, 2, 1));
        var crate = f.Box("Crate", new Vector3(-5, 0.5f, 5), Vector3.One);
        crate.Object.AddComponent(new RigidBody());
        // Runs before any frame and counts as the first build, so a later Version of 2 means that
        // the start built again.
        NavigationWorld.Of(f.Scene).BuildAhead();
        Assert.Equal(1, f.Surface.Version);
        Assert.False(f.Surface.SamplePosition(new Vector3(0, 0, 0), 0.1f, 0.01f, out _));

        switch (between)
        {
            // The crate has a body and so is not part of the ground; moving it must not cost a
            // second build.
            case "a loose crate rolls": crate.Transform.Position = new Vector3(5, 0.5f, -5); break;
            case "the wall moves": wall.Transform.Position = new Vector3(0, 1, 30); break;
            case "the wall is switched off": wall.Enabled = false; break;
            case "a new box appears": f.Box("Box", new Vector3(5, 0.5f, 5), Vector3.One); break;
            case "the cell size changes": f.Surface.CellSize = 0.5f; break;
        }
        // The first frame starts the surface, which is where the build made ahead is either kept
        // or replaced.
        f.Frames(1);

        Assert.Equal(rebuilt ? 2 : 1, f.Surface.Version);
        // The wall's line is walkable exactly when the wall left it before the start.
        var wallGone = between is "the wall moves" or "the wall is switched off";
        // A new box or another cell size forces a build too, yet the wall still stands across the
        // origin, so rebuilt and wallGone differ in those cases.
        Assert.Equal(wallGone, f.Surface.SamplePosition(new Vector3(0, 0, 0), 0.1f, 0.01f, out _));
    }
}
