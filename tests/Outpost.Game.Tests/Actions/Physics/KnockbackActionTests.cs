using System.Numerics;
using Outpost.Game.Actions.Physics;
using Outpost.Host.Navigation;
using Outpost.Host.Physics;
using Outpost.Host.Scene;
using static Outpost.Game.Actions.Physics.KnockbackAction;

namespace Outpost.Game.Tests.Actions.Physics;

public class KnockbackActionTests
{
    private const float Step = 0.02f;

    /// <summary>A fixture whose owner stands at the origin on a floor with a navigation surface, carrying <paramref name="kind"/>'s mover.</summary>
    private static ActionFixture Rig(objectType kind, out Func<Vector3> moved)
    {
        var f = new ActionFixture();
        f.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var surface = f.Scene.CreateObject("Surface");
        surface.AddComponent(new NavMeshSurface { Size = new Vector3(40, 6, 40) });
        var start = f.Owner.Transform.Position;
        switch (kind)
        {
            case objectType.NavMeshAgent:
                f.Owner.AddComponent(new NavMeshAgent());
                moved = () => f.Owner.Transform.Position - start;
                break;
            case objectType.RigidBody:
                f.Owner.Transform.Position = start = new Vector3(0, 0.5f, 0);
                f.Owner.AddComponent(new BoxCollider());
                var rb = f.Owner.AddComponent(new RigidBody { UseGravity = false });
                moved = () => ((RigidBody)rb).Velocity;
                break;
            default:
                f.Owner.Transform.Position = start = new Vector3(0, 0.1f, 0);
                f.Owner.AddComponent(new CharacterController { Center = new Vector3(0, 1, 0) });
                moved = () => f.Owner.Transform.Position - start;
                break;
        }
        return f;
    }

    private static KnockbackAction Knock(ActionFixture f, objectType kind, Vector3 hitPoint, float amount, bool everyFrame = false) =>
        f.Add<KnockbackAction>(a =>
        {
            a.type = kind;
            a.hitPoint.SetLiteral(hitPoint);
            a.knockBackAmount.SetLiteral(amount);
            a.everyFrame = everyFrame;
        });

    /// <summary>
    /// Enters after a first frame (so that the clock holds a frame time), then runs a frame as long as a physics
    /// step, so that a velocity change has been applied by the step after the push.
    /// </summary>
    private static void StartAndStep(ActionFixture f)
    {
        f.Scene.Frame(Step);
        f.Machine.Graph = f.Graph;
        f.Scene.Frame(Step);
        f.Scene.Frame(Step);
    }

    // Offsets of the hit point from the body's position, and the velocity one push of strength 2 gives.
    public static TheoryData<Vector3, Vector3> Directions => new()
    {
        { new Vector3(-1, 0, 0), new Vector3(2, 0, 0) },            // level: the whole strength, away
        { new Vector3(0, 0, 3), new Vector3(0, 0, -2) },            // distance does not matter
        { new Vector3(-1, 1, 0), new Vector3(MathF.Sqrt(2), 0, 0) }, // above and beside: only the horizontal share
        { new Vector3(0, 5, 0), Vector3.Zero },                      // straight above: no push
        { new Vector3(0, 0, 0.000005f), Vector3.Zero },              // at the object: no push
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void The_push_is_horizontal_away_from_the_hit_point_and_shortened_by_the_hit_points_height(Vector3 offset, Vector3 expected)
    {
        var f = Rig(objectType.RigidBody, out var velocity);
        var knock = Knock(f, objectType.RigidBody, f.Owner.Transform.Position + offset, 2f);

        StartAndStep(f);

        Assert.True(knock.IsFinished);
        Assert.Equal(expected, velocity(), new Vec3Tolerance(1e-4f));
    }

    // One push of strength 1 from a level hit point at -X, per mover: what it moves, and whether it scales with frame time.
    [Theory]
    [InlineData(objectType.NavMeshAgent, 0.5f)]
    [InlineData(objectType.RigidBody, 1f)]
    [InlineData(objectType.CharacterController, 10f * Step)]
    public void Each_mover_takes_its_own_share_of_the_push(objectType kind, float expected)
    {
        var f = Rig(kind, out var moved);
        Knock(f, kind, f.Owner.Transform.Position - Vector3.UnitX, 1f);

        StartAndStep(f);

        Assert.Equal(expected, moved().X, 3);
        Assert.Equal(0f, moved().Z, 4);
    }

    // Frames of one and of two physics steps: a body's velocity changes land with the step after the push.
    [Theory]
    [InlineData(objectType.NavMeshAgent, 0.5f, 0.5f)]
    [InlineData(objectType.RigidBody, 1f, 1f)]
    [InlineData(objectType.CharacterController, 10f * Step, 20f * Step)] // scales with the frame's time
    public void Every_frame_pushes_again_each_frame_with_only_the_controller_scaling_with_frame_time(objectType kind, float perShortFrame, float perLongFrame)
    {
        var f = Rig(kind, out var moved);
        var knock = Knock(f, kind, new Vector3(-100, f.Owner.Transform.Position.Y, 0), 1f, everyFrame: true);
        StartAndStep(f);

        var before = moved().X;
        f.Scene.Frame(Step);
        var shortFrame = moved().X - before;
        f.Scene.Frame(2 * Step);
        before = moved().X;
        f.Scene.Frame(2 * Step);
        var longFrame = moved().X - before;

        Assert.False(knock.IsFinished);
        Assert.Equal(perShortFrame, shortFrame, 3);
        Assert.Equal(perLongFrame, longFrame, 3);
    }

    [Fact]
    public void A_target_without_the_mover_a_destroyed_target_or_an_unknown_kind_is_skipped_quietly()
    {
        var f = Rig(objectType.NavMeshAgent, out var moved);
        var plain = f.Marker("Plain", new Vector3(3, 0, 0));
        var gone = f.Marker("Gone", new Vector3(4, 0, 0));
        f.Add<KnockbackAction>(a => { a.knockThisBack.Specify(plain); a.type = objectType.RigidBody; a.knockBackAmount.SetLiteral(5f); });
        var destroyed = f.Add<KnockbackAction>(a => { a.knockThisBack.Specify(gone); a.knockBackAmount.SetLiteral(5f); a.everyFrame = true; });
        f.Add<KnockbackAction>(a => { a.type = (objectType)7; a.hitPoint.SetLiteral(-Vector3.UnitX); a.knockBackAmount.SetLiteral(5f); });
        gone.Destroy();

        f.Start();
        f.Frames(3);

        Assert.Equal(new Vector3(3, 0, 0), plain.Transform.Position);
        Assert.Equal(Vector3.Zero, moved());
        Assert.False(destroyed.IsFinished);
        Assert.DoesNotContain(f.Log.Entries, e => e.Level >= Outpost.Host.Platform.LogLevel.Warning);
    }
}

internal sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    public int GetHashCode(Vector3 v) => 0;
}
