using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Navigation;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.Physics;

/// <summary>
/// Pushes an object horizontally away from a point (the hit point of a cast, say) through the mover that
/// <see cref="type"/> picks: its navigation agent, rigid body or character controller. Pushes once on
/// entry, or every frame with <see cref="everyFrame"/>. An object without that mover is left alone.
/// </summary>
public sealed class KnockbackAction : StateAction
{
    /// <summary>Which mover of the object the push goes through. Stored by number.</summary>
    public enum objectType
    {
        /// <summary>The navigation agent: moved at once by half the push, kept on its surface.</summary>
        NavMeshAgent = 0,

        /// <summary>The rigid body: its velocity changes by the push, whatever its mass.</summary>
        RigidBody = 1,

        /// <summary>The character controller: moved by ten times the push over the frame's time.</summary>
        CharacterController = 2,
    }

    /// <summary>The object to knock back.</summary>
    public TargetParam knockThisBack = null!;

    /// <summary>Which mover of the object is used; the object must carry it.</summary>
    public objectType type;

    /// <summary>World point the push comes from.</summary>
    public Vector3Param hitPoint = null!;

    /// <summary>Strength of the push.</summary>
    public FloatParam knockBackAmount = null!;

    /// <summary>Push again every frame while the state is active.</summary>
    public bool everyFrame;

    private Vector3 npcPos;
    private RigidBody? rb;
    private NavMeshAgent? nav;
    private CharacterController? cc;

    /// <inheritdoc/>
    public override void ResetParameters() => everyFrame = false;

    /// <inheritdoc/>
    public override void EnterState()
    {
        Push();
        if (!everyFrame) Finish();
    }

    /// <inheritdoc/>
    public override void Tick() => Push();

    private void Push()
    {
        var go = Resolve(knockThisBack);
        if (go == null) return;
        switch (type)
        {
            case objectType.NavMeshAgent: nav = go.GetComponent<NavMeshAgent>(); if (nav == null) return; break;
            case objectType.RigidBody: rb = go.GetComponent<RigidBody>(); if (rb == null) return; break;
            case objectType.CharacterController: cc = go.GetComponent<CharacterController>(); if (cc == null) return; break;
            default: return;
        }

        npcPos = go.Transform.Position;
        var d = npcPos - hitPoint.Value;
        var length = d.Length();
        d = length > 0.00001f ? d / length : Vector3.Zero;
        var a = knockBackAmount.Value;
        var x = d.X * a;
        var z = d.Z * a;

        switch (type)
        {
            case objectType.NavMeshAgent:
                nav!.Move(new Vector3(x * 0.5f, 0, z * 0.5f));
                break;
            case objectType.RigidBody:
                rb!.AddForce(new Vector3(x, 0, z), ForceMode.velocityChange);
                break;
            case objectType.CharacterController:
                var dt = Clock.DeltaTime;
                cc!.Move(new Vector3(x * 10 * dt, 0 * dt, z * 10 * dt));
                break;
        }
    }
}
