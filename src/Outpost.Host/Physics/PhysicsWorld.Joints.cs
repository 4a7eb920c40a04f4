namespace Outpost.Host.Physics;

// Configurable joints: their constraints are kept current and their drives push before each step.
public sealed partial class PhysicsWorld
{
    private readonly List<ConfigurableJoint> _joints = new();

    internal void Add(ConfigurableJoint joint)
    {
        joint.World = this;
        if (!_joints.Contains(joint)) _joints.Add(joint);
    }

    internal void Remove(ConfigurableJoint joint)
    {
        joint.RemoveConstraints();
        _joints.Remove(joint);
    }

    private void SimulateJoints(float dt)
    {
        for (var i = 0; i < _joints.Count; i++) _joints[i].Simulate(dt);
    }
}
