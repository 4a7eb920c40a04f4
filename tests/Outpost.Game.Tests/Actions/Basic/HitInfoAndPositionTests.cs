/*
 * Checks two actions that copy engine state into graph variables: GetRaycastHitInfo reads the
 * machine's lastRaycastHit, and GetPosition reads an object's transform. Each test binds the
 * results to fixture variables, starts the machine and compares what they hold. Both also pin
 * which variables must stay as they were when there is nothing to read.
 */
using System.Numerics;
using Outpost.Game.Actions.Basic;
using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Game.Tests.Actions.Basic;

public class HitInfoAndPositionTests
{
    [Fact]
    public void The_published_hit_is_read_into_the_bound_results_and_a_miss_writes_only_did_hit()
    {
        var rig = new ActionFixture();
        var wall = rig.Box("Wall", new Vector3(0, 0, 5));
        rig.Machine.lastRaycastHit = new HitRecord { Collider = wall, Point = new Vector3(0, 0, 4.5f), Normal = -Vector3.UnitZ, Distance = 4.5f };
        var read = rig.Add<GetRaycastHitInfo>(a =>
        {
            a.didHit.Bind(rig.DidHit);
            a.gameObjectHit.Bind(rig.HitObject);
            a.point.Bind(rig.HitPoint);
            a.distance.Bind(rig.HitDistance);
            a.everyFrame = true;
        });

        rig.Start();
        Assert.True(rig.DidHit.Value);
        Assert.Same(wall.Object, rig.HitObject.Value);
        Assert.Equal(new Vector3(0, 0, 4.5f), rig.HitPoint.Value);
        Assert.Equal(4.5f, rig.HitDistance.Value);
        // The normal was left unbound, and running the action must not give it a value.
        Assert.True(read.normal.IsNone);

        // With everyFrame on, the next frame reads the miss, which changes didHit but leaves the
        // wall from the earlier hit stored.
        rig.Machine.lastRaycastHit = HitRecord.Miss;
        rig.Frames(1);
        Assert.False(rig.DidHit.Value);
        Assert.Same(wall.Object, rig.HitObject.Value);
    }

    [Fact]
    public void The_world_position_is_stored_and_a_missing_object_leaves_the_variable_alone()
    {
        var rig = new ActionFixture();
        var parent = rig.Marker("Parent", new Vector3(10, 0, 0));
        var child = rig.Scene.CreateObject("Child", parent);
        // Local (0, 2, 0) under a parent at (10, 0, 0) is world (10, 2, 0), so storing the local
        // position would fail.
        child.Transform.LocalPosition = new Vector3(0, 2, 0);
        rig.Add<GetPosition>(a => { a.gameObject = TargetParam.Object(child); a.storeVector.Bind(rig.HitPoint); });
        rig.Add<GetPosition>(a => { a.gameObject = TargetParam.Object(null); a.storeVector.Bind(rig.HitNormal); });
        // A nonzero start value makes an unwanted write of zero visible.
        rig.HitNormal.Value = new Vector3(7, 7, 7);

        rig.Start();

        Assert.Equal(new Vector3(10, 2, 0), rig.HitPoint.Value);
        Assert.Equal(new Vector3(7, 7, 7), rig.HitNormal.Value);
    }
}
