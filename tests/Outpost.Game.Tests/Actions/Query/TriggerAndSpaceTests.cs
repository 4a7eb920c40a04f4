/*
 * Checks what a single ray hits under three influences: trigger colliders in its path, the space
 * its direction is given in, and the source of its origin. The tests place boxes along the world
 * axes, add one ray action, start the machine and read the bound result variables. Boxes are one
 * unit wide unless sized, so a ray along an axis stops half a unit before a box's centre, which is
 * where the expected distances come from. Scene and world settings must be in place before Start,
 * because the ray is cast on entry.
 */
using System.Numerics;
using Outpost.Game.Actions.Query;
using Outpost.Host.Machines;

namespace Outpost.Game.Tests.Actions.Query;

public class TriggerAndSpaceTests
{
    /// <summary>
    /// Selects which action the theory builds; the screen ray has no trigger flag of its own to
    /// set, so ignoreTriggers is unused for it.
    /// </summary>
    public enum Ray { Object, EndObject, Screen }

    /// <summary>A trigger "Mist" at z = 3 in front of a solid "Wall" at z = 6, seen from the origin looking along +Z.</summary>
    [Theory]
    [InlineData(Ray.Object, false, true, "Mist")]
    [InlineData(Ray.Object, true, true, "Wall")]
    [InlineData(Ray.Object, false, false, "Mist")]      // the world's setting plays no part
    [InlineData(Ray.Object, true, false, "Wall")]
    [InlineData(Ray.EndObject, false, false, "Mist")]
    [InlineData(Ray.EndObject, true, true, "Wall")]
    [InlineData(Ray.Screen, false, true, "Mist")]       // the screen ray follows the world's setting
    [InlineData(Ray.Screen, false, false, "Wall")]
    public void A_trigger_in_front_of_a_solid_collider_is_hit_or_passed(Ray kind, bool ignoreTriggers, bool worldHitsTriggers, string expected)
    {
        var rig = new ActionFixture();
        rig.Box("Mist", new Vector3(0, 0, 3), new Vector3(2, 2, 1), trigger: true);
        rig.Box("Wall", new Vector3(0, 0, 6));
        rig.World.QueriesHitTriggers = worldHitsTriggers;
        switch (kind)
        {
            case Ray.Object:
                rig.Add<RaycastIgnoreTriggers>(a =>
                {
                    a.direction.SetLiteral(Vector3.UnitZ);
                    a.ignoreTriggerColliders.SetLiteral(ignoreTriggers);
                    a.storeHitObject.Bind(rig.HitObject);
                });
                break;
            case Ray.EndObject:
                // The end lies beyond the wall at z = 6, so the ray crosses both boxes and only
                // the trigger rule decides which is reported.
                var end = rig.Marker("End", new Vector3(0, 0, 20));
                rig.Add<Raycast2IgnoreTriggers>(a =>
                {
                    a.endObject.SetLiteral(end);
                    a.ignoreTriggerColliders.SetLiteral(ignoreTriggers);
                    a.storeHitObject.Bind(rig.HitObject);
                });
                break;
            case Ray.Screen:
                rig.CameraObject("Eye", Vector3.Zero, main: true);
                rig.Add<RaycastFromScreen>(a =>
                {
                    // The ray through this screen point has to meet both boxes, which lie straight
                    // ahead of the camera on +Z.
                    a.fromScreenPosition.SetLiteral(new Vector3(640, 360, 0));
                    a.storeHitObject.Bind(rig.HitObject);
                });
                break;
        }

        rig.Start();

        Assert.Equal(expected, rig.HitObject.Value?.Name);
        // The hit published on the machine must name the same object as the bound variable.
        Assert.Equal(expected, rig.Machine.lastRaycastHit.Object?.Name);
    }

    /// <summary>"Ahead" sits on world +Z, "Right" on world +X; the shooter is turned 90° to its right about the vertical axis.</summary>
    [Theory]
    [InlineData(true, Space.self, "Right")]
    [InlineData(true, Space.world, "Ahead")]
    [InlineData(false, Space.self, "Ahead")]    // without an origin object the direction is always a world direction
    [InlineData(false, Space.world, "Ahead")]
    public void Space_self_turns_the_direction_by_the_origin_objects_rotation(bool fromObject, Space space, string expected)
    {
        // A 90° turn about the vertical axis carries local +Z onto world +X, so (0, 0, 1) in self
        // space points at "Right".
        var rig = new ActionFixture(Vector3.Zero, new Vector3(0, 90, 0));
        rig.Box("Ahead", new Vector3(0, 0, 5));
        rig.Box("Right", new Vector3(5, 0, 0));
        // The uneven scale must affect neither direction nor distance; only the rotation counts.
        // The distance stays 4.5 in the four cases.
        rig.Owner.Transform.LocalScale = new Vector3(3, 0.5f, 2);
        rig.Add<RaycastIgnoreTriggers>(a =>
        {
            if (!fromObject)
            {
                a.fromGameObject = TargetParam.Object(null);
                a.fromPosition.SetLiteral(Vector3.Zero);
            }
            a.direction.SetLiteral(new Vector3(0, 0, 1));
            a.space = space;
            a.storeHitObject.Bind(rig.HitObject);
            a.storeHitDistance.Bind(rig.HitDistance);
        });

        rig.Start();

        Assert.Equal(expected, rig.HitObject.Value?.Name);
        // The box centre is 5 away and its near face half a unit closer: 5 - 0.5 = 4.5.
        Assert.Equal(4.5f, rig.HitDistance.Value, 3);
    }

    [Fact]
    public void The_origin_object_wins_over_the_position_and_a_missing_one_falls_back_to_it()
    {
        // The two possible origins give different distances to the near face at z = 4.5: 14.5 from
        // the object at z = -10, and 2.5 from the position at z = 2.
        var rig = new ActionFixture(new Vector3(0, 0, -10));
        rig.Box("Target", new Vector3(0, 0, 5));
        var ray = rig.Add<RaycastIgnoreTriggers>(a =>
        {
            a.fromPosition.SetLiteral(new Vector3(0, 0, 2));
            a.direction.SetLiteral(Vector3.UnitZ);
            a.storeHitDistance.Bind(rig.HitDistance);
        });
        rig.Start();
        Assert.Equal(14.5f, rig.HitDistance.Value, 3);

        // The marker stood at the world origin, from where the distance would be 4.5, so 2.5 below
        // can only come from fromPosition.
        ray.fromGameObject.Specify(rig.Marker("Gone", Vector3.Zero));
        ray.fromGameObject.Specified.Value!.Destroy();
        // The action is still repeating, so one more frame casts again with the changed target.
        rig.Frames(1);

        Assert.Equal(2.5f, rig.HitDistance.Value, 3);
    }
}
