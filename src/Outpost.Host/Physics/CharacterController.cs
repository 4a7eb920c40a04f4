namespace Outpost.Host.Physics;

/// <summary>A capsule collider moved by code with collide-and-slide.</summary>
public sealed class CharacterController : Collider
{
}
