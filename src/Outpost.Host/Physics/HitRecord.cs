using System.Numerics;
using Outpost.Host.Scene;

namespace Outpost.Host.Physics;

/// <summary>
/// One ray or shape cast result. A record of a miss has no collider and every number 0. The triangle index
/// and the coordinates are filled on mesh and terrain colliders only; on other colliders the triangle index
/// is −1 and the coordinates are 0.
/// </summary>
public struct HitRecord
{
    /// <summary>World point of the hit.</summary>
    public Vector3 Point;

    /// <summary>World surface normal at the hit.</summary>
    public Vector3 Normal;

    /// <summary>World distance from the query origin along its normalised direction.</summary>
    public float Distance;

    /// <summary>The collider hit, or null for a miss.</summary>
    public Collider? Collider;

    /// <summary>Index of the triangle hit on a mesh or terrain collider, else −1 (0 in a miss record).</summary>
    public int TriangleIndex;

    /// <summary>Interpolated texture coordinate (UV) of the hit on a mesh collider.</summary>
    public Vector2 TextureCoord;

    /// <summary>Interpolated secondary texture coordinate (UV2) on a mesh collider.</summary>
    public Vector2 TextureCoord2;

    /// <summary>Light-map coordinate: UV2 scaled and offset by the renderer's light-map settings.</summary>
    public Vector2 LightmapCoord;

    /// <summary>Barycentric coordinate of the hit within its triangle.</summary>
    public Vector3 BarycentricCoordinate;

    /// <summary>True when something was hit.</summary>
    public readonly bool Hit => Collider != null;

    /// <summary>The rigid body of the collider hit, or null.</summary>
    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;

    /// <summary>The object of the collider hit, or null.</summary>
    public readonly SceneObject? Object => Collider?.Object;

    /// <summary>The record of a miss.</summary>
    public static HitRecord Miss => default;
}
