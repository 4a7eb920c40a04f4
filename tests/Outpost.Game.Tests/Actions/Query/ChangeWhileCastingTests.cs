using System.Numerics;
using Outpost.Game.Actions.Query;
using Outpost.Host.Machines;

namespace Outpost.Game.Tests.Actions.Query;

/// <summary>A cast that runs every frame keeps copies of its parameters; code that changes one mid-state is heard at the next cast.</summary>
public class ChangeWhileCastingTests
{
    public static TheoryData<string> Changes => new()
    {
        "distance shortened", "direction turned", "empty layer list inverted", "triggers ignored", "origin moved to another object",
        "distance store bound elsewhere", "distance store made none",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_ray_casting_every_frame_follows_a_parameter_changed_while_it_runs(string change)
    {
        // A wall on layer 2 (left out by default) 1 m ahead of the owner, a trigger wall 3 m ahead, a solid one 5 m
        // ahead; a second origin 10 m to the side, before a wall 4 m ahead.
        var f = new ActionFixture();
        f.Box("Layer2", new Vector3(0, 0, 1), new Vector3(4, 4, 0.2f), layer: 2);
        f.Box("Trigger", new Vector3(0, 0, 3), new Vector3(4, 4, 0.2f), trigger: true);
        f.Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.2f));
        f.Box("Side", new Vector3(10, 0, 4), new Vector3(2, 2, 0.2f));
        var otherOrigin = f.Marker("Other", new Vector3(10, 0, 0));
        var elsewhere = f.Variable(new FloatVariable("elsewhere"));
        var ray = f.Add<RaycastIgnoreTriggers>(a =>
        {
            a.direction.SetLiteral(new Vector3(0, 0, 1));
            a.ignoreTriggerColliders.SetLiteral(false);
            a.storeDidHit.Bind(f.DidHit);
            a.storeHitDistance.Bind(f.HitDistance);
        });
        f.Start();
        f.Frames(2);
        Assert.Equal((true, 2.9f), (f.DidHit.Value, MathF.Round(f.HitDistance.Value, 2)));

        var (didHit, distance, stored) = change switch
        {
            "distance shortened" => Do(() => ray.distance.SetLiteral(2), false, 2.9f, 0f),
            "direction turned" => Do(() => ray.direction.Value = new Vector3(0, 0, -1), false, 2.9f, 0f),
            "empty layer list inverted" => Do(() => ray.invertMask.SetLiteral(true), true, 0.9f, 0f),
            "triggers ignored" => Do(() => ray.ignoreTriggerColliders.SetLiteral(true), true, 4.9f, 0f),
            "origin moved to another object" => Do(() => ray.fromGameObject.Specify(otherOrigin), true, 3.9f, 0f),
            "distance store bound elsewhere" => Do(() => ray.storeHitDistance.Bind(elsewhere), true, 2.9f, 2.9f),
            "distance store made none" => Do(() => ray.storeHitDistance.SetNone(), true, 2.9f, 0f),
            _ => throw new ArgumentException(change),
        };
        f.Frames(1);

        Assert.Equal((didHit, distance, stored), (f.DidHit.Value, MathF.Round(f.HitDistance.Value, 2), MathF.Round(elsewhere.Value, 2)));
        if (change == "distance store made none") Assert.Equal(2.9f, ray.storeHitDistance.Value, 2);
    }

    private static (bool, float, float) Do(Action change, bool didHit, float distance, float stored)
    {
        change();
        return (didHit, distance, stored);
    }
}
