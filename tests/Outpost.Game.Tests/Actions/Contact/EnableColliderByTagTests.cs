/*
 * Checks EnableColliderByTag, which on entry switches colliders or rigid bodies on objects with a
 * given tag, optionally with their children and a layer filter. Yard builds a fixed set of objects
 * that differ in tag, layer, depth and activity; its Run adds the action, applies the test's
 * settings and starts the machine. The outcome is read from Off, the names of the disabled
 * colliders. To run the action again, a test changes its fields and then calls Leave and Return,
 * because the work is done when the state is entered.
 */
using Outpost.Game.Actions.Contact;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;
using static Outpost.Game.Actions.Contact.EnableColliderByTag;

namespace Outpost.Game.Tests.Actions.Contact;

public class EnableColliderByTagTests
{
    /// <summary>
    /// Two "Bridge" planks (one on layer 4) with a box and a sphere each, a child on layer 4 and one on layer 0
    /// (each with a box), an inactive grandchild, an inactive tagged plank, and an untagged box.
    /// </summary>
    private sealed class Yard
    {
        public readonly ContactRig Rig = new();
        /// <summary>
        /// Keys are the object name and the collider kind, as in "High.Child0:box", and the
        /// expected lists use the same form.
        /// </summary>
        public readonly Dictionary<string, Collider> C = new();

        public Yard()
        {
            var plank = Object("Plank", "Bridge", 0, null, box: true, sphere: true);
            Object("Plank.Child4", "Untagged", 4, plank, box: true, sphere: false);
            var child0 = Object("Plank.Child0", "Untagged", 0, plank, box: true, sphere: false);
            // Lies on layer 4 below a tagged object, so only being inactive keeps it out of the
            // results.
            Object("Plank.Child0.Hidden", "Untagged", 4, child0, box: true, sphere: false).SetActive(false);
            var high = Object("High", "Bridge", 4, null, box: true, sphere: true);
            Object("High.Child0", "Untagged", 0, high, box: true, sphere: false);
            // Tag and layer both match, which leaves inactivity as the reason for it to be
            // skipped.
            Object("Stored", "Bridge", 4, null, box: true, sphere: false).SetActive(false);
            Object("Other", "Untagged", 4, null, box: true, sphere: false);
        }

        private SceneObject Object(string name, string tag, int layer, SceneObject? parent, bool box, bool sphere)
        {
            var o = Rig.Plain(name, tag, layer, parent);
            if (box) C[name + ":box"] = o.AddComponent<BoxCollider>();
            if (sphere) C[name + ":sphere"] = o.AddComponent<SphereCollider>();
            return o;
        }

        /// <summary>
        /// Starts the machine, so anything the action should find must be added to the yard
        /// beforehand.
        /// </summary>
        public EnableColliderByTag Run(Action<EnableColliderByTag> setup, bool enable = false)
        {
            var a = Rig.Add<EnableColliderByTag>(a =>
            {
                a.tag = new StringParam("Bridge");
                a.enable = new BoolParam(enable);
                // Runs after the defaults above, so a test can replace the tag or the enable
                // value.
                setup(a);
            });
            Rig.Start();
            return a;
        }

        /// <summary>The colliders switched off, by name.</summary>
        public string[] Off => C.Where(kv => !kv.Value.Enabled).Select(kv => kv.Key).Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>
    /// With the layer filter on, High (layer 4) passes and takes its child on layer 0 along. Plank
    /// (layer 0) fails, and its child on layer 4 is left alone with it, because children are
    /// reached only through a tagged object that passed.
    /// </summary>
    public static TheoryData<Selection, bool, bool, bool, bool, string[]> Cases => new()
    {
        { Selection.Box, false, false, false, false, ["High:box", "Plank:box"] },
        { Selection.Sphere, false, false, false, false, ["High:sphere", "Plank:sphere"] },
        { Selection.Box, false, true, false, false, ["High.Child0:box", "High:box", "Plank.Child0:box", "Plank.Child4:box", "Plank:box"] },
        { Selection.Capsule, false, true, false, false, [] },
        // Every collider, and no separate sphere pass.
        { Selection.Sphere, true, false, false, false, ["High:box", "High:sphere", "Plank:box", "Plank:sphere"] },
        // Layer filter on the tagged objects; children switched whatever their layer ...
        { Selection.Box, false, true, true, false, ["High.Child0:box", "High:box"] },
        { Selection.None, true, true, true, false, ["High.Child0:box", "High:box", "High:sphere"] },
        // ... or only those on the layer too.
        { Selection.Box, false, true, true, true, ["High:box"] },
        // The child filter needs the layer filter.
        { Selection.Box, false, true, false, true, ["High.Child0:box", "High:box", "Plank.Child0:box", "Plank.Child4:box", "Plank:box"] },
        { Selection.Box, false, false, false, true, ["High:box", "Plank:box"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Switches_the_chosen_kind_on_active_tagged_objects_and_their_active_descendants(
        Selection select, bool all, bool children, bool layerFilter, bool childFilter, string[] off)
    {
        var yard = new Yard();
        var action = yard.Run(a =>
        {
            a.colliderSelect = select;
            a.allCollider = new BoolParam(all);
            a.inclChildren = new BoolParam(children);
            a.layerFilterOn = new BoolParam(layerFilter);
            a.inclLayerFilterOnChild = new BoolParam(childFilter);
            // Set in each case, but it counts only when layerFilterOn is true: the rows without
            // the filter also switch Plank on layer 0.
            a.layer = 4;
        });

        Assert.Equal(off.Order(StringComparer.Ordinal), yard.Off);
        Assert.True(action.IsFinished);
        // Choosing all colliders makes the action set its own selection to None, and that lasts
        // beyond this entry.
        Assert.Equal(all ? Selection.None : select, action.colliderSelect);
    }

    [Fact]
    public void Switching_on_again_restores_what_was_switched_off()
    {
        var yard = new Yard();
        var action = yard.Run(a => a.allCollider = new BoolParam(true));
        // Changing the value does nothing by itself; the action uses it when the state is entered
        // again.
        action.enable.Value = true;
        yard.Rig.Leave();
        yard.Rig.Return();

        Assert.Empty(yard.Off);
    }

    [Fact]
    public void Rigid_bodies_become_kinematic_without_collisions_and_back()
    {
        var yard = new Yard();
        // Added before Run, since the action looks for bodies on entry.
        var body = yard.Rig.Scene.Find("Plank")!.AddComponent<RigidBody>();
        var action = yard.Run(a => a.colliderSelect = Selection.Rigidbody);
        // With enable false the body turns kinematic and stops detecting collisions, while the
        // colliders stay on.
        Assert.Equal((true, false), (body.IsKinematic, body.DetectCollisions));
        Assert.Empty(yard.Off);

        action.enable.Value = true;
        yard.Rig.Leave();
        yard.Rig.Return();

        Assert.Equal((false, true), (body.IsKinematic, body.DetectCollisions));
    }

    [Theory]
    [InlineData("Nowhere", "No object with tag:  Nowhere")]
    [InlineData("", "No object with tag:  ")]
    public void No_tagged_object_is_a_warning_and_the_action_still_finishes(string tag, string warning)
    {
        var yard = new Yard();
        var action = yard.Run(a =>
        {
            a.colliderSelect = Selection.Box;
            // Replaces the "Bridge" tag that Run sets first, so none of the yard's tagged objects
            // match.
            a.tag = new StringParam(tag);
        });

        Assert.Equal([warning], yard.Rig.Log.Messages(LogLevel.Warning));
        Assert.True(action.IsFinished);
        Assert.Empty(yard.Off);
    }

    [Fact]
    public void No_kind_chosen_warns_on_every_entry_and_never_finishes_even_after_every_collider_was_switched()
    {
        var yard = new Yard();
        // The first entry switches all colliders and resets the selection to None. Once
        // allCollider is cleared, nothing is chosen any more, so the next two entries each warn.
        var action = yard.Run(a => a.allCollider = new BoolParam(true));
        action.allCollider.Value = false;
        yard.Rig.Leave();
        yard.Rig.Return();
        yard.Rig.Leave();
        yard.Rig.Return();

        // Three entries but two warnings: the first still had allCollider set.
        Assert.Equal([SetupWarning, SetupWarning], yard.Rig.Log.Messages(LogLevel.Warning));
        // Compares with the literal text, so a change to the constant's wording fails here.
        Assert.Equal(" !!! Check your setup - Collider Type Select = None", SetupWarning);
        Assert.False(action.IsFinished);
    }
}
