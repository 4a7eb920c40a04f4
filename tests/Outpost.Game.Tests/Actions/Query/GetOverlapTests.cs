/*
 * Runs the box and sphere overlap actions through the same tests, with Shape choosing which of the
 * two a test adds. A Rig holds the fixture, the array variable the action fills and, unless told
 * otherwise, a small layout of boxes; Prefill puts old objects in the array and Add attaches the
 * action bound to it. Starting the fixture makes the action query at once, so the layout, layers
 * and old contents have to be in place before that. Results are then read back as object names and
 * counts of the "hit" event, with the host's own overlap as the reference for order.
 */
using System.Numerics;
using Outpost.Game.Actions.Query;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Actions.Query;

/// <summary>
/// The array-filling overlaps around an owner with a unit box collider at the origin, a child collider "Child" at
/// (0.5, 0, 0), crates "A" at (1.5, 0, 0) and "B" at (0, 0, −1.5), and "Far" at (10, 0, 0). The query reaches 2 m
/// from its centre: a 4 m box or a sphere of radius 2.
/// </summary>
public class GetOverlapTests
{
    public enum Shape { Box, Sphere }

    private sealed class Rig
    {
        public readonly ActionFixture F = new();
        public readonly ArrayVariable Found = new("found", VariableKind.Object);
        public BoxCollider OwnerBox = null!;

        /// <summary>
        /// With layout false the scene gets no boxes and OwnerBox stays null, so such a test has to
        /// give the owner its own collider.
        /// </summary>
        public Rig(bool layout = true)
        {
            F.Variable(Found);
            if (!layout) return;
            OwnerBox = new BoxCollider();
            F.Owner.AddComponent(OwnerBox);
            var child = F.Box("Child", new Vector3(0.5f, 0, 0), new Vector3(0.5f));
            child.Object.Transform.SetParent(F.Owner.Transform);
            F.Box("A", new Vector3(1.5f, 0, 0));
            F.Box("B", new Vector3(0, 0, -1.5f));
            F.Box("Far", new Vector3(10, 0, 0));
        }

        /// <summary>
        /// Reach is the half size of the query. A box gets reach * 2 as its full edge length, so
        /// reach 2 gives the 4 m box, while a sphere takes reach as its radius unchanged.
        /// </summary>
        public OverlapActionBase Add(Shape shape, float reach = 2, Action<OverlapActionBase>? configure = null)
        {
            void Common(OverlapActionBase a)
            {
                a.array.Bind(Found);
                a.onFoundGameObject = new EventRef("hit");
                // Runs after the array and event are set, so a test's configure can override them
                // as well as add to them.
                configure?.Invoke(a);
            }
            return shape == Shape.Box
                ? F.Add<GetOverlapBox>(a => { a.boxSize.SetLiteral(new Vector3(reach * 2)); Common(a); })
                : F.Add<GetOverlapSphere>(a => { a.radius.SetLiteral(reach); Common(a); });
        }

        /// <summary>
        /// A slot holding no object shows as "(none)" instead of failing, and a value that is not
        /// an object array reads as empty.
        /// </summary>
        public string[] Names => Found.Value is ValueArray<SceneObject?> items ? items.AsSpan().ToArray().Select(o => o?.Name ?? "(none)").ToArray() : [];

        public void Prefill(params string[] names)
        {
            // Adds to the array the variable already holds and does not assign it back. The new
            // objects get no collider here, so a query cannot find them and their names can only
            // come from the old contents.
            var items = (ValueArray<SceneObject?>)Found.Value;
            foreach (var n in names) items.Add(F.Scene.CreateObject(n));
        }

        /// <summary>What the host's own overlap finds around <paramref name="centre"/>, in its order.</summary>
        public string[] Engine(Shape shape, Vector3 centre, float reach = 2)
        {
            var list = new List<Collider>();
            // The host takes half extents, so reach goes in undoubled here although the action's
            // boxSize gets twice that.
            if (shape == Shape.Box) F.World.OverlapBox(centre, new Vector3(reach), Quaternion.Identity, list);
            else F.World.OverlapSphere(centre, reach, list);
            return list.Select(c => c.Object.Name).ToArray();
        }
    }

    [Theory]
    [InlineData(Shape.Box, false)]
    [InlineData(Shape.Box, true)]
    [InlineData(Shape.Sphere, false)]
    [InlineData(Shape.Sphere, true)]
    public void Lists_every_overlapping_object_in_the_engine_order_with_or_without_the_owner(Shape shape, bool includeOwner)
    {
        var rig = new Rig();
        // Six old entries are more than the four objects the query can find, so a leftover tail
        // would show up as extra names.
        rig.Prefill("old1", "old2", "old3", "old4", "old5", "old6");
        var action = rig.Add(shape, configure: a => a.includeOwner.SetLiteral(includeOwner));

        rig.F.Start();
        // The extra frames show that the action queries once and then idles: the event count stays
        // at 1 although the action never reports itself finished.
        rig.F.Frames(3);

        var engine = rig.Engine(shape, Vector3.Zero);
        // Sorting here only settles which objects are in reach. The next comparison uses the
        // unsorted list, because the action must keep the host's order.
        Assert.Equal(["A", "B", "Child", "Owner"], engine.Order());
        // The array is resized to exactly what was written; the owner's child is never left out.
        Assert.Equal(includeOwner ? engine : engine.Where(n => n != "Owner").ToArray(), rig.Names);
        Assert.Equal(1, rig.F.Count("hit"));
        Assert.False(action.IsFinished);
    }

    [Theory]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Sphere)]
    public void Only_the_owner_overlapping_empties_the_array_and_still_sends_the_event(Shape shape)
    {
        // The usual layout would put A, B and Child in reach. Here the owner is the sole overlap
        // and is left out by default, so the query does find something, and that is why the array
        // is emptied and the event sent, unlike a query that finds nothing.
        var rig = new Rig(layout: false);
        rig.F.Owner.AddComponent(new BoxCollider());
        rig.Prefill("old");
        rig.Add(shape);

        rig.F.Start();

        Assert.Empty(rig.Names);
        Assert.Equal(1, rig.F.Count("hit"));
    }

    /// <summary>
    /// The text in the second column is not just a label: the test compares it to decide which
    /// setting to change. The zero rows need no extra setting, since a reach of 0 is the case
    /// itself, even with the centre inside the owner's box.
    /// </summary>
    public static TheoryData<Shape, string, float> Misses() => new()
    {
        { Shape.Box, "nothing in reach", 2 },
        { Shape.Sphere, "nothing in reach", 2 },
        { Shape.Box, "zero size", 0 },
        { Shape.Sphere, "zero radius", 0 },
        { Shape.Box, "unnamed layer", 2 },
        { Shape.Sphere, "unnamed layer", 2 },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void Finding_nothing_keeps_the_previous_array_and_sends_no_event(Shape shape, string why, float reach)
    {
        var rig = new Rig();
        foreach (var name in new[] { "A", "B" }) rig.F.Scene.Find(name)!.Layer = 9;
        rig.Prefill("old1", "old2");
        // Layer 9 has no name: a query on it finds nothing, although A and B lie on it.
        rig.Add(shape, reach, a =>
        {
            a.layerMask.SetLiteral(why == "unnamed layer" ? 9 : 0);
            // 50 m up is far beyond the 2 m reach of anything in the layout.
            if (why == "nothing in reach") a.fromPosition.SetLiteral(new Vector3(0, 50, 0));
        });

        rig.F.Start();

        Assert.Equal(["old1", "old2"], rig.Names);
        Assert.Equal(0, rig.F.Count("hit"));
        Assert.Empty(rig.F.Log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Sphere)]
    public void The_layer_number_picks_the_layer_even_when_another_layer_has_the_same_name(Shape shape)
    {
        var rig = new Rig();
        rig.F.Scene.Layers.SetName(8, "Crates");
        // Both layers share one name, so turning the number into a name and back could end on
        // layer 8 and return A. Only B may come back.
        rig.F.Scene.Layers.SetName(9, "Crates");
        rig.F.Scene.Find("A")!.Layer = 8;
        rig.F.Scene.Find("B")!.Layer = 9;
        rig.Add(shape, configure: a => a.layerMask.SetLiteral(9));

        rig.F.Start();

        Assert.Equal(["B"], rig.Names);
    }

    [Theory]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Sphere)]
    public void A_given_position_centres_the_query(Shape shape)
    {
        var rig = new Rig();
        // Centred on Far, whose nearest neighbour A is 8.5 m away. A query still centred on the
        // owner would return A, B and Child instead.
        rig.Add(shape, configure: a => a.fromPosition.SetLiteral(new Vector3(10, 0, 0)));

        rig.F.Start();

        Assert.Equal(["Far"], rig.Names);
    }

    [Theory]
    [InlineData(Shape.Box, false)]
    [InlineData(Shape.Box, true)]
    [InlineData(Shape.Sphere, false)]
    [InlineData(Shape.Sphere, true)]
    public void An_owner_that_resolves_to_nothing_is_warned_about_and_queries_nothing(Shape shape, bool withPosition)
    {
        var rig = new Rig();
        rig.Prefill("old");
        rig.Add(shape, configure: a =>
        {
            // The withPosition rows supply a centre that needs no owner, yet the action must still
            // refuse to query.
            a.owner = TargetParam.Object(null);
            if (withPosition) a.fromPosition.SetLiteral(Vector3.Zero);
        });

        rig.F.Start();
        // Further frames must not repeat the warning; the comparison below accepts exactly one
        // message.
        rig.F.Frames(2);

        Assert.Equal(["old"], rig.Names);
        Assert.Equal(0, rig.F.Count("hit"));
        var name = shape == Shape.Box ? "GetOverlapBox" : "GetOverlapSphere";
        Assert.Equal([$"{name} : owner resolves to no object; nothing is queried."], rig.F.Log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Sphere)]
    public void The_gizmo_is_a_red_wire_shape_at_the_query_centre_and_only_with_an_owner(Shape shape)
    {
        var rig = new Rig();
        var action = rig.Add(shape, configure: a =>
        {
            a.drawGizmo = true;
            a.fromPosition.SetLiteral(new Vector3(3, 0, 0));
        });
        // Shapes are filtered by this colour, so debug shapes of another colour do not affect the
        // checks.
        var red = new Vector4(1, 0, 0, 1);

        rig.F.Start();

        // The box size is 4, and the expected debug box holds 2 because it stores half extents.
        if (shape == Shape.Box) Assert.Equal([new DebugBox(new(3, 0, 0), new(2), Quaternion.Identity, red)], rig.F.Debug.Boxes.Where(b => b.Color == red));
        else Assert.Equal([new DebugSphere(new(3, 0, 0), 2, red)], rig.F.Debug.Spheres.Where(s => s.Color == red));

        // Taking the owner away from the running action must stop the gizmo by the next frame,
        // although fromPosition still gives a centre to draw at.
        action.owner = TargetParam.Object(null);
        rig.F.Frames(1);
        Assert.DoesNotContain(rig.F.Debug.Boxes, b => b.Color == red);
        Assert.DoesNotContain(rig.F.Debug.Spheres, s => s.Color == red);
    }
}
