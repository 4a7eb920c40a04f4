using System.Numerics;

namespace Outpost.Host.Scene;

/// <summary>Rotations built from directions, in the world's axes (+Z forward, +Y up, +X right).</summary>
public static class Rotations
{
    // Below this, a vector (or the cross product of forward and up) has no usable direction.
    private const float Tiny = 1e-6f;

    /// <summary>
    /// The rotation that turns +Z onto <paramref name="forward"/> and keeps +Y as close to <paramref name="up"/> as
    /// it can. When forward lies along up (or up is zero) no roll follows from up, and the shortest turn from +Z
    /// onto forward is taken instead. A zero or non-finite forward gives no rotation: false, and identity.
    /// </summary>
    public static bool TryLookRotation(Vector3 forward, Vector3 up, out Quaternion rotation) =>
        TryLookRotation(forward, up, Quaternion.Identity, out rotation);

    /// <summary>
    /// The rotation that turns +Z onto <paramref name="forward"/> with +Y as close to <paramref name="up"/> as it
    /// can. When forward lies along up, the shortest turn that brings <paramref name="current"/>'s forward onto
    /// the new one is applied to <paramref name="current"/>, so an object tipped to face straight up or down keeps
    /// the heading it had. A zero or non-finite forward gives false and <paramref name="current"/>.
    /// </summary>
    public static bool TryLookRotation(Vector3 forward, Vector3 up, Quaternion current, out Quaternion rotation)
    {
        rotation = current;
        var length = forward.Length();
        if (!float.IsFinite(length) || length < Tiny) return false;
        var z = forward / length;
        if (TryBasis(z, up, out rotation)) return true;
        var from = Vector3.Transform(Vector3.UnitZ, current);
        rotation = Quaternion.Normalize(FromTo(from, z) * current);
        return true;
    }

    /// <summary>The shortest rotation that turns the unit direction <paramref name="from"/> onto the unit direction <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var dot = Vector3.Dot(from, to);
        if (dot < -1f + 1e-6f)
            return Quaternion.CreateFromAxisAngle(Interpolation.Perpendicular(from), MathF.PI);
        var axis = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }

    private static bool TryBasis(Vector3 z, Vector3 up, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        var x = Vector3.Cross(up, z);
        var length = x.Length();
        if (!float.IsFinite(length) || length < Tiny * MathF.Max(1f, up.Length())) return false;
        x /= length;
        var y = Vector3.Cross(z, x);
        // Rows are the images of +X, +Y and +Z (row-vector convention: world = local * matrix).
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        return true;
    }
}
