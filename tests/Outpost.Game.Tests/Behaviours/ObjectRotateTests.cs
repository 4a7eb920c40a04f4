using System.Numerics;
using Outpost.Game.Behaviours;
using Outpost.Game.Tests.Actions.View;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Behaviours;

public class ObjectRotateTests
{
    // Game time in seconds and the angles there, for an object that starts pitched 30 and swings to a yaw of 90
    // at speed 0.5: the angles blend as one vector, turning its direction and blending its length (30 to 90).
    [Theory]
    [InlineData(0, 30, 0)]
    [InlineData(0.5, 38.19498, 9.567345)]   // t 0.25: smooth step 0.15625
    [InlineData(1, 42.426407, 42.426407)]   // t 0.5: smooth step 0.5, halfway round at length 60
    [InlineData(2, 0, 90)]                  // the far end
    [InlineData(3, 42.426407, 42.426407)]   // on the way back
    [InlineData(4, 30, 0)]                  // back at the start
    [InlineData(4.5, 38.19498, 9.567345)]
    public void The_swing_eases_out_to_the_end_angles_and_back(double time, float pitch, float yaw)
    {
        var scene = new Scene();
        var obj = scene.CreateObject("Sign");
        obj.Transform.EulerAngles = new Vector3(30, 0, 0);
        obj.AddComponent(new ObjectRotate { endAngles = new Vector3(0, 90, 0) });
        scene.Frame(0);   // starts at game time 0

        scene.Frame((float)time);

        Angles.Equal(new Vector3(pitch, yaw, 0), obj.Transform.EulerAngles, 0.02f);
    }

    [Fact]
    public void An_unturned_object_swings_linearly_and_speed_0_stays_at_the_start()
    {
        var scene = new Scene();
        var unturned = scene.CreateObject("Unturned");
        unturned.AddComponent(new ObjectRotate { endAngles = new Vector3(0, 90, 40) });
        var still = scene.CreateObject("Still");
        still.Transform.EulerAngles = new Vector3(0, 45, 0);
        still.AddComponent(new ObjectRotate { endAngles = new Vector3(0, 90, 0), speed = 0 });
        scene.Frame(0);

        scene.Frame(1);

        Angles.Equal(new Vector3(0, 45, 20), unturned.Transform.EulerAngles, 0.02f);   // from (0, 0, 0): no NaN
        Angles.Equal(new Vector3(0, 45, 0), still.Transform.EulerAngles);
    }

    [Fact]
    public void A_stopped_clock_stops_the_swing_and_the_swing_counts_from_the_components_own_start()
    {
        var scene = new Scene();
        scene.Frame(0);
        scene.Frame(5);   // the component comes into a scene that has run for a while
        var obj = scene.CreateObject("Late");
        obj.AddComponent(new ObjectRotate { endAngles = new Vector3(0, 80, 0) });
        scene.Frame(0);
        scene.Frame(1);
        Angles.Equal(new Vector3(0, 40, 0), obj.Transform.EulerAngles, 0.02f);

        scene.Clock.TimeScale = 0;
        scene.Frame(1);

        Angles.Equal(new Vector3(0, 40, 0), obj.Transform.EulerAngles, 0.02f);
    }
}
