/*
 * Compares ClearOverlap, a quick overlap answer for a sphere and a box, with the physics library's
 * own test. Where ClearOverlap commits itself, it must match the library; TooClose means that it
 * leaves the decision to the library. The first test tries random placements for several sizes,
 * and the second checks that other kinds of shape get TooClose.
 */
using System.Numerics;
using Jitter2.Collision;
using Outpost.Host.Physics;

namespace Outpost.Host.Tests.Physics;

public class ClearOverlapTests
{
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0.5f)]
    [InlineData(2f, 0.5f, 6f, 35f, 0.3f)]
    [InlineData(0.05f, 0.05f, 0.05f, 70f, 0.02f)]
    [InlineData(20f, 3f, 8f, 120f, 4f)]
    public void A_sphere_and_a_box_get_the_libraries_answer_wherever_the_answer_is_clear(float x, float y, float z, float degrees, float radius)
    {
        var f = new PhysicsFixture();
        // Far from the origin, so that mixing up world and relative positions would change the
        // answers.
        var at = new Vector3(300, -20, 1000);
        var zone = f.Box("zone", at, new Vector3(x, y, z), trigger: true);
        // The fixed roll of 0.3 keeps the box turned even in the row with 0 degrees.
        zone.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(degrees * MathF.PI / 180, degrees * MathF.PI / 360, 0.3f);
        var ball = f.Sphere("ball", at, radius);
        // A fixed seed gives the same samples in every run.
        var random = new Random(7);
        // Half the box's diagonal plus the radius: with the centres further apart than this the
        // two cannot touch. The samples run from 0.3 to 1.5 times it and so fall on both sides.
        var reach = new Vector3(x, y, z).Length() / 2 + radius;
        int answered = 0, agreed = 0;
        for (var i = 0; i < 2000; i++)
        {
            // Most samples near the surface, where a wrong axis or a half size taken for a whole one would show.
            var direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            ball.Transform.Position = at + direction * reach * (0.3f + 1.2f * random.NextSingle());
            // Brings the new position into the physics bodies, from which the shapes are read
            // next.
            f.World.SyncTransforms();
            var (a, b) = (zone.Shapes[0], ball.Shapes[0]);
            var clear = ClearOverlap.Of(a, b);
            if (clear == ClearOverlap.Answer.TooClose) continue;
            answered++;
            var library = NarrowPhase.Overlap(a, b, a.RigidBody.Orientation, b.RigidBody.Orientation, a.RigidBody.Position, b.RigidBody.Position);
            if (library == (clear == ClearOverlap.Answer.Overlap)) agreed++;
            // The order of the two shapes must not matter.
            Assert.Equal(clear, ClearOverlap.Of(b, a));
        }
        Assert.Equal(answered, agreed);
        // Without this, a ClearOverlap that answered TooClose every time would pass.
        Assert.True(answered > 1000, $"only {answered} of 2000 answered at once");
    }

    [Fact]
    public void Other_kinds_are_left_to_the_library()
    {
        var f = new PhysicsFixture();
        var box = f.Box("box", Vector3.Zero, Vector3.One, trigger: true);
        var other = f.Box("other", new Vector3(5, 0, 0), Vector3.One);
        // A sphere off its body's centre of mass (a dumbbell) is placed through another kind of shape.
        var (bell, body) = f.Ball("bell", new Vector3(0, 5, 0));
        bell.Center = new Vector3(0, 1, 0);
        bell.Object.AddComponent(new SphereCollider { Radius = 0.5f, Center = new Vector3(0, -1, 0) });
        body.IsKinematic = true;
        f.World.SyncTransforms();
        // The boxes are 5 m apart, so TooClose here tells of the kind of shape and not of the
        // distance.
        Assert.Equal(ClearOverlap.Answer.TooClose, ClearOverlap.Of(box.Shapes[0], other.Shapes[0]));
        Assert.Equal(ClearOverlap.Answer.TooClose, ClearOverlap.Of(box.Shapes[0], bell.Shapes[0]));
    }
}
