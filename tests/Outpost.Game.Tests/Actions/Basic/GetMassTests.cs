/*
 * Gives the owner a 3D body, a 2D body, both or neither, runs the first frame and checks the mass
 * that GetMass stored.
 */
using Outpost.Game.Actions.Basic;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Physics2D;

namespace Outpost.Game.Tests.Actions.Basic;

public class GetMassTests
{
    [Theory]
    [InlineData("3D", 12.5f)]
    [InlineData("2D", 3f)]
    [InlineData("both", 12.5f)]
    [InlineData("none", -1f)]
    public void Reads_the_3D_body_first_then_the_2D_one_and_leaves_the_variable_without_either(string bodies, float expected)
    {
        var f = new ActionFixture();
        if (bodies is "3D" or "both") f.Owner.AddComponent<RigidBody>().Mass = 12.5f;
        if (bodies is "2D" or "both") f.Owner.AddComponent<Rigidbody2D>().Mass = 3f;
        // Starts at -1, a mass neither body has, so finding -1 afterwards means nothing was
        // written.
        var mass = f.Variable(new FloatVariable("mass", -1f));
        f.Add<GetMass>(a => a.storeMass.Bind(mass));
        f.Start();

        Assert.Equal(expected, mass.Value);
    }
}
