using System.Numerics;
using Outpost.Host.Physics;

namespace Outpost.Host.Tests.Physics;

public class QueryFilterTests
{
    [Fact]
    public void A_filter_leaves_its_collider_out_of_every_kind_of_query_and_nothing_of_it_stays_for_the_next()
    {
        var f = new PhysicsFixture();
        var near = f.Box("near", new Vector3(0, 0, 4), Vector3.One);
        var far = f.Box("far", new Vector3(0, 0, 8), Vector3.One);
        var skipNear = new QueryFilter(ignore: near);
        Span<Collider> found = new Collider[4];

        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, skipNear));
        Assert.Same(far, hit.Collider);
        Assert.True(f.World.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitZ, out hit, 100f, skipNear));
        Assert.Same(far, hit.Collider);
        Assert.True(f.World.BoxCast(Vector3.Zero, new Vector3(0.25f), Vector3.UnitZ, out hit, Quaternion.Identity, 100f, skipNear));
        Assert.Same(far, hit.Collider);
        Assert.Equal(1, f.World.OverlapSphere(new Vector3(0, 0, 6), 2.8f, found, skipNear));
        Assert.Same(far, found[0]);

        // The next query without the filter sees the near box again.
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(2, f.World.OverlapSphere(new Vector3(0, 0, 6), 2.8f, found));
    }

    [Fact]
    public void The_default_value_looks_at_no_layer_and_Default_at_all_but_layer_2()
    {
        var f = new PhysicsFixture();
        f.Box("wall", new Vector3(0, 0, 4), Vector3.One);

        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, default(QueryFilter)));
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, QueryFilter.Default));
    }
}

public class QueryFilterFreshnessTests
{
    public static TheoryData<string> Changes => new() { "layer", "trigger", "detection", "reparented" };

    // The query pre-filter reads what it needs from the collider, not through the object and the body; every change
    // that decides what a query sees must show in the next query, without a physics step in between.
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_what_a_query_sees_shows_in_the_next_query_and_undoing_it_brings_the_collider_back(string change)
    {
        var f = new PhysicsFixture();
        var wall = f.Box("wall", new Vector3(0, 0, 4), Vector3.One);
        var body = new RigidBody { IsKinematic = true };
        wall.Object.AddComponent(body);
        var mover = f.Scene.CreateObject("mover");
        mover.AddComponent(new RigidBody { IsKinematic = true, DetectCollisions = false });
        var ignoreTriggers = new QueryFilter(triggers: TriggerInteraction.ignore);
        bool Sees() => f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, ignoreTriggers);
        Assert.True(Sees());

        Set(true);
        Assert.False(Sees());
        Set(false);
        Assert.True(Sees());

        void Set(bool on)
        {
            switch (change)
            {
                case "layer": wall.Object.Layer = on ? 2 : 0; break;
                case "trigger": wall.IsTrigger = on; break;
                case "detection": body.DetectCollisions = !on; break;
                case "reparented":
                    // The wall's own body goes; it joins one that detects nothing, then is taken out again.
                    body.Enabled = !on;
                    wall.Object.Transform.SetParent(on ? mover.Transform : null);
                    break;
            }
        }
    }

    [Fact]
    public void Triggers_and_layers_are_still_refused_after_others_of_their_kind_leave_or_change()
    {
        var f = new PhysicsFixture();
        var wall = f.Box("wall", new Vector3(0, 0, 9), Vector3.One);
        var first = f.Box("first trigger", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        var second = f.Box("second trigger", new Vector3(0, 0, 5), Vector3.One, trigger: true);
        var ignoreTriggers = new QueryFilter(triggers: TriggerInteraction.ignore);
        Collider? Nearest(in QueryFilter filter) => f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, filter) ? hit.Collider : null;

        first.Enabled = false;
        Assert.Same(wall, Nearest(ignoreTriggers));
        first.Enabled = true;
        var hidden = f.Box("hidden", new Vector3(0, 0, 7), Vector3.One, layer: 2);
        first.Object.Destroy();
        Assert.Same(second, Nearest(new QueryFilter(~0, TriggerInteraction.collide)));
        Assert.Same(hidden, Nearest(new QueryFilter(~0, TriggerInteraction.ignore)));
        Assert.Same(wall, Nearest(ignoreTriggers));

        // The second trigger stops being one: a query that ignores triggers now stops at it, and the layer-2 box
        // is still left out after its twin on layer 2 has moved to layer 0.
        second.IsTrigger = false;
        f.Box("twin", new Vector3(0, 5, 0), Vector3.One, layer: 2).Object.Layer = 0;
        Assert.Same(second, Nearest(ignoreTriggers));
        second.Object.Destroy();
        Assert.Same(wall, Nearest(ignoreTriggers));
    }
}
