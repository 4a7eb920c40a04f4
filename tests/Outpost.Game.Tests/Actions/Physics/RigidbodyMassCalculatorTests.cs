/*
 * Checks the mass that RigidbodyMassCalculator gives a body: density times the summed volumes of
 * the colliders on the owner and its children. A test builds a Rig, adds a body, hangs colliders
 * on objects through Add3D, Add2D or On, starts the fixture, then reads the body's mass and the
 * logged information entries. The bound is2D variable picks the 3D or 2D path and has to be set
 * before the state is entered. The total lives in the action and survives re-entry, so tests that
 * need a fresh sum build a fresh Rig.
 */
using System.Numerics;
using Outpost.Game.Actions.Physics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Physics2D;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Actions.Physics;

public class RigidbodyMassCalculatorTests
{
    /// <summary>The owner carries the body; "Run" weighs it and goes to "Rest" when finished, "again" comes back.</summary>
    private sealed class Rig
    {
        public readonly ActionFixture F = new();
        public readonly BoolVariable Is2D = new("is2D", false);
        public readonly RigidbodyMassCalculator Action;

        /// <summary>
        /// The action finishes on entry and the machine goes on to "Rest", so one start gives one
        /// weighing. With the default density of 1 the mass equals the volume, which lets the
        /// theories state plain volumes. The configure callback runs last and can therefore
        /// override the density or the binding.
        /// </summary>
        public Rig(float density = 1f, Action<RigidbodyMassCalculator>? configure = null)
        {
            F.Variable(Is2D);
            F.Graph.AddEvent("again");
            var rest = F.State("Rest");
            F.Transition(F.Run, BuiltInEvents.Finished, rest);
            F.Transition(rest, "again", F.Run);
            Action = F.Add<RigidbodyMassCalculator>(a =>
            {
                a.density = new FloatParam(density);
                a.is2D.Bind(Is2D);
                configure?.Invoke(a);
            });
        }

        public SceneObject Owner => F.Owner;

        /// <summary>
        /// Filters the log anew on each read, so a count taken after a second entry includes the
        /// messages of the first.
        /// </summary>
        public List<LogEntry> Infos => F.Log.Entries.Where(e => e.Level == LogLevel.Information).ToList();

        /// <summary>
        /// Overwrites the object's local scale, but leaves its rotation and its parent's scale
        /// alone. Two calls on one object leave the scale of the second.
        /// </summary>
        public T On<T>(SceneObject o, Vector3 localScale, Action<T>? configure = null) where T : Component, new()
        {
            o.Transform.LocalScale = localScale;
            var c = o.AddComponent<T>();
            configure?.Invoke(c);
            return c;
        }

        public SceneObject Child(string name, SceneObject? parent = null) => F.Scene.CreateObject(name, parent ?? Owner);

        /// <summary>
        /// Only "Rest" has a transition for this event, so the previous weighing must have finished
        /// before the call.
        /// </summary>
        public void Again() => F.Machine.SendEvent("again");
    }

    /// <summary>
    /// The expected values pin down how scale enters. A sphere's radius is multiplied by the three
    /// scale factors together: 0.5 × 2 × 2 × 2 = 4, and 4/3 π 4³ = 268.08. The box gives (1 × 2)(2
    /// × 1)(3 × 0.5) = 6. A capsule is a sphere plus a cylinder of length h − 2r, so h = 1 with r =
    /// 0.5 leaves the bare sphere. The controller scaled by 2 along Y alone gets both radius 1 and
    /// height 4.
    /// </summary>
    public static TheoryData<string, Vector3, float> Volumes3D => new()
    {
        { "sphere r 0.5", Vector3.One, 0.5235988f },
        { "sphere r 0.5", new Vector3(2, 2, 2), 268.08258f },
        { "box 1 2 3", new Vector3(2, 1, 0.5f), 6f },
        { "capsule r 0.5 h 2", Vector3.One, 1.308997f },
        { "capsule r 0.5 h 1", Vector3.One, 0.5235988f },
        // Along X: r = 0.5 × 2 = 1, h = 2 × 2 = 4, so a sphere of 1 and a cylinder of length 2.
        { "capsule x r 0.5 h 2", new Vector3(2, 1, 1), 4.1887903f + 6.2831855f },
        { "controller r 0.5 h 2", Vector3.One, 1.308997f },
        { "controller r 0.5 h 2", new Vector3(1, 2, 1), 0.5235988f * 8 + 3.1415927f * 1 * 2 },
        // The world bounds of a unit cube already scaled (2, 1, 1); the local scale counts again.
        { "mesh cube", new Vector3(2, 1, 1), 4f },
        { "wheel", Vector3.One, 0f },
        { "terrain", Vector3.One, 0f },
    };

    [Theory]
    [MemberData(nameof(Volumes3D))]
    public void Each_3D_collider_kind_weighs_by_its_own_volume_formula(string collider, Vector3 scale, float mass)
    {
        var rig = new Rig();
        var rb = rig.Owner.AddComponent<RigidBody>();
        Add3D(rig, rig.Owner, collider, scale);
        rig.F.Start();

        // Near 268 neighbouring floats lie about 0.00003 apart, so five decimals leave that row no
        // slack: reordering the multiplications in the formula may break it.
        Assert.Equal(mass, rb.Mass, 5);
        // These two kinds add 0 and log one message. A body starts with mass 1, so the expected 0
        // shows that an empty total is still assigned.
        var unsupported = collider is "wheel" or "terrain";
        Assert.Equal(unsupported ? [$"Invalid attempt to get volume of {(collider == "wheel" ? "WheelCollider" : "TerrainCollider")}"] : [],
            rig.Infos.Select(e => e.Message));
    }

    /// <summary>
    /// Box: (2 × 1)(3 × 2) = 12. The polygon goes by its world bounds: turned 45° they measure √2 ×
    /// √2 = 2, and scaled (2, 1, 1) they measure 2 × 1 and are multiplied by the local scale again,
    /// giving 4. Edge and capsule are unsupported here and add 0, although the 3D capsule has a
    /// formula.
    /// </summary>
    public static TheoryData<string, Vector3, float, float> Volumes2D => new()
    {
        { "box 2 3", new Vector3(1, 2, 1), 0, 12f },
        { "circle r 0.5", Vector3.One, 0, 1.0471976f },
        // r = 0.5 × 2 × 3 = 3; 4/3 π r², with the factor 4/3.
        { "circle r 0.5", new Vector3(2, 3, 1), 0, 37.699112f },
        // The unit square turned 45° has world bounds √2 wide.
        { "polygon", Vector3.One, 45, 2f },
        { "polygon", new Vector3(2, 1, 1), 0, 4f },
        { "edge", Vector3.One, 0, 0f },
        { "capsule", Vector3.One, 0, 0f },
    };

    [Theory]
    [MemberData(nameof(Volumes2D))]
    public void Each_2D_collider_kind_weighs_by_its_own_area_formula(string collider, Vector3 scale, float degreesAboutZ, float mass)
    {
        var rig = new Rig();
        rig.Is2D.Value = true;
        var rb = rig.Owner.AddComponent<Rigidbody2D>();
        // Set before the start because the polygon's world bounds depend on it; Add2D changes only
        // the scale.
        rig.Owner.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degreesAboutZ * MathF.PI / 180);
        Add2D(rig, rig.Owner, collider, scale);
        rig.F.Start();

        Assert.Equal(mass, rb.Mass, 5);
        Assert.Equal(collider is "edge" or "capsule" ? [$"Invalid attempt to get volume of {(collider == "edge" ? "EdgeCollider2D" : "CapsuleCollider2D")}"] : [],
            rig.Infos.Select(e => e.Message));
    }

    [Fact]
    public void Density_multiplies_the_volume_and_every_collider_on_the_object_and_its_active_children_counts()
    {
        var rig = new Rig(density: 3);
        var rb = rig.Owner.AddComponent<RigidBody>();
        rig.On<BoxCollider>(rig.Owner, Vector3.One);
        // Disabling the collider does not exclude it, whereas deactivating its object does: (1 +
        // 1) × 3 = 6, where the inactive box would have made it 9.
        rig.On<BoxCollider>(rig.Child("disabled box"), Vector3.One).Enabled = false;
        var hidden = rig.Child("inactive");
        rig.On<BoxCollider>(hidden, Vector3.One);
        hidden.SetActive(false);
        rig.On<WheelCollider>(rig.Child("wheel a"), Vector3.One);
        rig.On<WheelCollider>(rig.Child("wheel b"), Vector3.One);
        rig.F.Start();

        Assert.Equal(6f, rb.Mass, 5);
        // One message per unsupported collider, each naming its own object.
        Assert.Equal(["wheel a", "wheel b"], rig.Infos.Select(e => ((SceneObject)e.Context!).Name));
    }

    /// <summary>
    /// Running total at density 1: the sphere gives 0.5236, the second entry 1.0472, the 2D entry
    /// adds the 2 × 2 box for 5.0472, and the last 3D entry ends at 5.5708.
    /// </summary>
    [Fact]
    public void The_total_runs_on_so_a_second_entry_sets_twice_the_mass_and_the_3D_and_2D_paths_share_it()
    {
        var rig = new Rig();
        var rb = rig.Owner.AddComponent<RigidBody>();
        var rb2d = rig.Owner.AddComponent<Rigidbody2D>();
        rig.On<SphereCollider>(rig.Owner, Vector3.One);
        rig.On<BoxCollider2D>(rig.Child("flat"), Vector3.One, b => b.Size = new Vector2(2, 2));
        rig.On<WheelCollider>(rig.Child("wheel"), Vector3.One);
        rig.F.Start();
        Assert.Equal(0.5235988f, rb.Mass, 6);

        rig.Again();
        Assert.Equal(1.0471976f, rb.Mass, 6);
        // The wheel is reported again on each 3D entry, hence two messages after two entries.
        Assert.Equal(2, rig.Infos.Count);

        rig.Is2D.Value = true;
        rig.Again();
        Assert.Equal(1.0471976f + 4f, rb2d.Mass, 5);
        // The 2D entry wrote to the 2D body only; the 3D body keeps its mass until the next 3D
        // entry.
        Assert.Equal(1.0471976f, rb.Mass, 6);

        rig.Is2D.Value = false;
        rig.Again();
        Assert.Equal(1.0471976f + 4f + 0.5235988f, rb.Mass, 5);
    }

    [Fact]
    public void A_child_collider_under_a_scaled_parent_uses_its_own_local_scale_but_a_mesh_its_world_bounds()
    {
        var rig = new Rig();
        var rb = rig.Owner.AddComponent<RigidBody>();
        // Add3D below scales only the children, so the parent's factor of 2 stays in force and
        // would show up as 8 times the volume if world scale were used.
        rig.Owner.Transform.LocalScale = new Vector3(2, 2, 2);
        Add3D(rig, rig.Child("box"), "box 1 2 3", Vector3.One);
        Add3D(rig, rig.Child("sphere"), "sphere r 0.5", Vector3.One);
        Add3D(rig, rig.Child("capsule"), "capsule r 0.5 h 2", Vector3.One);
        rig.F.Start();
        Assert.Equal(6f + 0.5235988f + 1.308997f, rb.Mass, 5);

        // A separate rig keeps the first sum out of this one. The unit cube under a parent scaled
        // by 2 has world bounds 2 × 2 × 2 = 8, multiplied by its own local scale of 1.
        var weighMesh = new Rig();
        var meshBody = weighMesh.Owner.AddComponent<RigidBody>();
        weighMesh.Owner.Transform.LocalScale = new Vector3(2, 2, 2);
        Add3D(weighMesh, weighMesh.Child("mesh"), "mesh cube", Vector3.One);
        weighMesh.F.Start();
        Assert.Equal(8f, meshBody.Mass, 4);
    }

    [Theory]
    [InlineData(false, "<color=#6B8E23ff> Missing 3D rigibody</color>")]
    [InlineData(true, "<color=#6B8E23ff> Missing 2D rigibody</color>")]
    public void A_missing_body_of_the_chosen_dimension_is_logged_with_the_owner_and_nothing_changes(bool twoD, string text)
    {
        var rig = new Rig();
        rig.Is2D.Value = twoD;
        // A body of the other dimension is no help.
        var other = twoD ? (Component)rig.Owner.AddComponent<RigidBody>() : rig.Owner.AddComponent<Rigidbody2D>();
        // Colliders of both dimensions are present, so the missing body is the only reason for the
        // message.
        rig.On<BoxCollider>(rig.Owner, Vector3.One);
        rig.On<BoxCollider2D>(rig.Owner, Vector3.One);
        rig.F.Start();

        var info = Assert.Single(rig.Infos);
        Assert.Equal(text, info.Message);
        Assert.Same(rig.Owner, info.Context);
        Assert.Equal(1f, other is RigidBody rb ? rb.Mass : ((Rigidbody2D)other).Mass);
        // The action still finishes, so a missing body does not hold the machine in "Run".
        Assert.Equal("Rest", rig.F.Machine.ActiveState?.Name);
    }

    [Fact]
    public void A_target_that_resolves_to_nothing_finishes_without_a_word()
    {
        var rig = new Rig(configure: a => a.gameObject = TargetParam.Object(null));
        rig.F.Start();

        // Looks at the whole log rather than at Infos, so a warning or error would fail the test
        // too. Only a target that exists but lacks the body is reported.
        Assert.Empty(rig.F.Log.Entries);
        Assert.Equal("Rest", rig.F.Machine.ActiveState?.Name);
    }

    /// <summary>
    /// The keys are the ones used in Volumes3D, and a new row needs a case here. The sphere relies
    /// on the collider's default radius being 0.5. An unknown key throws, so a typing slip cannot
    /// pass as a collider that weighs 0.
    /// </summary>
    private static void Add3D(Rig rig, SceneObject o, string collider, Vector3 scale)
    {
        switch (collider)
        {
            case "sphere r 0.5": rig.On<SphereCollider>(o, scale); break;
            case "box 1 2 3": rig.On<BoxCollider>(o, scale, b => b.Size = new Vector3(1, 2, 3)); break;
            case "capsule r 0.5 h 2": rig.On<CapsuleCollider>(o, scale, c => (c.Radius, c.Height) = (0.5f, 2)); break;
            case "capsule r 0.5 h 1": rig.On<CapsuleCollider>(o, scale, c => (c.Radius, c.Height) = (0.5f, 1)); break;
            case "capsule x r 0.5 h 2": rig.On<CapsuleCollider>(o, scale, c => (c.Radius, c.Height, c.Direction) = (0.5f, 2, 0)); break;
            case "controller r 0.5 h 2": rig.On<CharacterController>(o, scale, c => (c.Radius, c.Height) = (0.5f, 2)); break;
            case "mesh cube": rig.On<MeshCollider>(o, scale, m => m.SharedMesh = MeshPrimitives.Cube()); break;
            case "wheel": rig.On<WheelCollider>(o, scale); break;
            case "terrain": rig.On<TerrainCollider>(o, scale); break;
            default: throw new ArgumentException(collider);
        }
    }

    /// <summary>
    /// Counterpart of Add3D for the keys of Volumes2D. Circle and polygon are left at their
    /// defaults, which the expected areas take to be a radius of 0.5 and a unit square.
    /// </summary>
    private static void Add2D(Rig rig, SceneObject o, string collider, Vector3 scale)
    {
        switch (collider)
        {
            case "box 2 3": rig.On<BoxCollider2D>(o, scale, b => b.Size = new Vector2(2, 3)); break;
            case "circle r 0.5": rig.On<CircleCollider2D>(o, scale); break;
            case "polygon": rig.On<PolygonCollider2D>(o, scale); break;
            case "edge": rig.On<EdgeCollider2D>(o, scale); break;
            case "capsule": rig.On<CapsuleCollider2D>(o, scale); break;
            default: throw new ArgumentException(collider);
        }
    }
}
