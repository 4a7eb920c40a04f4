/*
 * Checks the helpers that state actions share, from layer masks and repeat schedules to weighted
 * picks, contact checks, cached components and validation. Pure helpers are called directly with
 * literal input, while those that need objects or a running machine get a MachineRig of their own,
 * so tests share no state. The weighted-pick tests seed their generator and repeat the draw
 * hundreds or thousands of times, so that a forbidden index would show up.
 */
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;

namespace Outpost.Host.Tests.Machines;

public class HelperTests
{
    /// <summary>
    /// An empty list gives -5, which is every bit except bit 2, and inverted it gives -1, all bits.
    /// Otherwise each layer sets its own bit: 0 and 3 give 1 + 8 = 9, and 31 sets the sign bit.
    /// Layers 40 and -1 lie outside 0 to 31 and are skipped, which leaves nothing listed and brings
    /// back -5.
    /// </summary>
    [Theory]
    [InlineData(new int[0], false, -5)]
    [InlineData(new int[0], true, -1)]
    [InlineData(new[] { 0 }, false, 1)]
    [InlineData(new[] { 0, 3 }, false, 9)]
    [InlineData(new[] { 2 }, false, 4)]
    [InlineData(new[] { 0 }, true, -2)]
    [InlineData(new[] { 31 }, false, int.MinValue)]
    [InlineData(new[] { 40, -1 }, false, -5)]
    public void The_layer_mask_follows_the_listed_layers_and_the_default_for_zero(int[] layers, bool invert, int mask)
    {
        Assert.Equal(mask, LayerMasks.FromLayers(layers.Select(l => new IntParam(l)).ToArray(), invert));
        Assert.Equal(mask, LayerMasks.FromLayers(layers, invert));
    }

    /// <summary>
    /// An interval of 3 lets ticks 1 and 2 pass and queries on tick 3. Both 0 and -1 query just
    /// once, on entry, but only 0 finishes the action; -1 leaves it running.
    /// </summary>
    [Theory]
    [InlineData(0, "0", true)]
    [InlineData(1, "0 1 2 3 4 5 6 7 8 9", false)]
    [InlineData(3, "0 3 6 9", false)]
    [InlineData(-1, "0", false)]
    public void The_repeat_schedule_queries_on_entry_and_every_nth_tick(int interval, string queriesAt, bool finishes)
    {
        var schedule = new RepeatSchedule();
        var queries = new List<int>();
        void Query(int frame)
        {
            // The countdown has to be reloaded at each query, the entry included, because the next
            // gap is counted from there.
            schedule.Reload(interval);
            queries.Add(frame);
        }

        Query(0);
        var finished = RepeatSchedule.FinishesAfterEntry(interval);
        for (var tick = 1; tick <= 9 && !finished; tick++)
            if (schedule.CountDown()) Query(tick);

        Assert.Equal(queriesAt, string.Join(" ", queries));
        Assert.Equal(finishes, finished);
    }

    /// <summary>
    /// A yaw of 90 degrees turns +Z into +X, so (0, 0, 2) becomes (2, 0, 0) in self space. The
    /// scale of 3 and the offset of 5 would show in the numbers if either leaked in.
    /// </summary>
    [Theory]
    [InlineData(Space.self, true, 1f, 0f)]
    [InlineData(Space.world, true, 0f, 1f)]
    [InlineData(Space.self, false, 0f, 1f)]
    public void Self_space_turns_a_direction_by_the_origin_s_rotation_only(Space space, bool withOrigin, float x, float z)
    {
        var rig = new MachineRig();
        var origin = rig.Scene.CreateObject("Origin");
        origin.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 90, 0);
        origin.Transform.LocalScale = new System.Numerics.Vector3(3);
        origin.Transform.LocalPosition = new System.Numerics.Vector3(5, 0, 0);

        var d = DirectionSpace.ToWorld(new System.Numerics.Vector3(0, 0, 2), space, withOrigin ? origin : null);

        Assert.Equal(2 * x, d.X, 4);
        Assert.Equal(2 * z, d.Z, 4);
    }

    [Fact]
    public void The_weighted_pick_never_picks_a_zero_weight()
    {
        var random = new GameRandom(7);
        var counts = new int[3];
        // A result of -1 would throw here as an array index, so the loop also proves that a
        // positive total yields an entry on each draw.
        for (var i = 0; i < 4000; i++) counts[WeightedPick.Pick([1f, 0f, 1f], random)]++;

        Assert.Equal(0, counts[1]);
        Assert.InRange(counts[0], 1800, 2200);
        Assert.Equal(-1, WeightedPick.Pick([0f, 0f], random));
        Assert.Equal(-1, WeightedPick.Pick(ReadOnlySpan<float>.Empty, random));
        Assert.Equal(-1, WeightedPick.Pick((FloatParam[]?)null, random));
        Assert.Equal(1, WeightedPick.Pick([new FloatParam(0), new FloatParam(2)], random));
    }

    /// <summary>
    /// NaN weighs nothing either and must not spoil the total: 1, NaN and -1 add up to 1, which
    /// leaves index 0 as the only choice.
    /// </summary>
    [Theory]
    [InlineData(new[] { -5f, 1f }, 1)]                  // a negative weight counts as 0
    [InlineData(new[] { 1f, float.NaN, -1f }, 0)]
    [InlineData(new[] { 0f, 0f, 3f, 0f }, 2)]           // the only entry that weighs, even at the top of the draw
    public void The_weighted_pick_always_picks_when_the_total_is_positive(float[] weights, int only)
    {
        var random = new GameRandom(11);
        for (var i = 0; i < 5000; i++) Assert.Equal(only, WeightedPick.Pick(weights, random));
        Assert.Equal(-1, WeightedPick.Pick([-1f, 0f], random));
    }

    [Fact]
    public void The_weighted_pick_over_a_count_leaves_later_entries_out()
    {
        var random = new GameRandom(3);
        FloatParam[] weights = [new(1), new(1), new(1), new(1)];
        var seen = new bool[4];
        for (var i = 0; i < 400; i++) seen[WeightedPick.Pick(weights, 2, random)] = true;

        Assert.Equal([true, true, false, false], seen);
        Assert.Equal(-1, WeightedPick.Pick(weights, 0, random));
    }

    /// <summary>
    /// The comparison is case-sensitive, so "player" does not match an object tagged "Player".
    /// </summary>
    [Fact]
    public void Tags_match_by_value_and_an_unset_or_empty_tag_matches_every_object()
    {
        var rig = new MachineRig();
        var player = rig.Scene.CreateObject("Player");
        player.Tag = "Player";
        var collider = player.AddComponent<BoxCollider>();

        Assert.True(ContactHelpers.TagMatches(StringParam.None(), collider));
        Assert.True(ContactHelpers.TagMatches(new StringParam(""), collider));
        Assert.True(ContactHelpers.TagMatches(new StringParam("Player"), collider));
        Assert.False(ContactHelpers.TagMatches(new StringParam("player"), collider));
        Assert.False(ContactHelpers.TagMatches(new StringParam("Untagged"), collider));
    }

    [Fact]
    public void The_physics_setup_check_wants_a_collider_or_a_rigid_body()
    {
        var rig = new MachineRig();
        var bare = rig.Scene.CreateObject("Bare");
        var withBody = rig.Scene.CreateObject("Body");
        withBody.AddComponent<RigidBody>();
        var withCollider = rig.Scene.CreateObject("Collider");
        withCollider.AddComponent<SphereCollider>();

        Assert.Equal(ContactHelpers.MissingPhysicsText, ContactHelpers.PhysicsSetupCheck(bare));
        Assert.Equal("", ContactHelpers.PhysicsSetupCheck(withBody));
        Assert.Equal("", ContactHelpers.PhysicsSetupCheck(withCollider));
        Assert.Equal("", ContactHelpers.PhysicsSetupCheck(null));
    }

    [Fact]
    public void A_cached_component_is_looked_up_again_when_the_target_changes_or_it_ceased_to_exist()
    {
        var rig = new MachineRig();
        var first = rig.Scene.CreateObject("First");
        var box = first.AddComponent<BoxCollider>();
        var second = rig.Scene.CreateObject("Second");
        var user = ActionRegistry.Create<BoxUser>();

        Assert.Same(box, user.Use(first));
        // A miss moves the cache to the new target too, so the box found on the former target
        // cannot be handed out for this one.
        Assert.Null(user.Use(second));
        Assert.Same(second, user.CachedFor);
        Assert.Same(box, user.Use(first));
        // The target stays the same here, so comparing targets alone would return the destroyed
        // box; the lookup must also notice that its component is gone.
        box.Destroy();
        var replacement = first.AddComponent<BoxCollider>();
        Assert.Same(replacement, user.Use(first));
        Assert.Null(user.Use(null));

        var mover = ActionRegistry.Create<TransformUser>();
        // This Use takes no target and works on the owner, so the action must first belong to a
        // started machine.
        rig.State("A").AddAction(mover);
        rig.Start();
        Assert.Same(rig.Owner.Transform, mover.Use());
    }

    /// <summary>
    /// The graph is attached but no frame runs. The probe contributes no entry, and asking for the
    /// problems does not log them.
    /// </summary>
    [Fact]
    public void Validate_collects_each_action_s_problem()
    {
        var rig = new MachineRig();
        rig.State("A").AddAction(new Complainer());
        rig.Probe("A", "fine");
        rig.Machine.Graph = rig.Graph;

        Assert.Equal(["A / Complainer : needs more than 1 float"], rig.Machine.Validate());
        Assert.Empty(rig.Log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// IsEditor must be set before Start, because the problems are logged while the machine starts.
    /// </summary>
    [Fact]
    public void Inside_the_editor_a_starting_machine_logs_its_validation_problems()
    {
        var rig = new MachineRig();
        rig.Scene.Services.Platform.IsEditor = true;
        rig.State("A").AddAction(new Complainer());
        rig.Start();

        Assert.Equal(["A / Complainer : needs more than 1 float"], rig.Log.Messages(LogLevel.Warning));
    }

    private sealed class Complainer : StateAction
    {
        public override string Validate() => "needs more than 1 float";
    }
}
