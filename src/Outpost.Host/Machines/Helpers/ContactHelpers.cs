using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Host.Machines;

/// <summary>Tag and setup checks shared by the contact actions.</summary>
public static class ContactHelpers
{
    /// <summary>The text <see cref="PhysicsSetupCheck"/> returns for an object without collider or rigid body.</summary>
    public const string MissingPhysicsText = "This object has neither a collider nor a rigid body, so it gets no collision or trigger notifications.";

    /// <summary>
    /// True when <paramref name="tag"/> is none or its value is empty; otherwise true when the tag of
    /// <paramref name="collider"/>'s object equals the value (exact, case-sensitive). A missing collider matches
    /// only an empty tag.
    /// </summary>
    public static bool TagMatches(StringParam? tag, Collider? collider)
    {
        if (tag == null || tag.IsNone) return true;
        var value = tag.Value;
        if (value.Length == 0) return true;
        return collider != null && collider.Object != null && string.Equals(collider.Object.Tag, value, StringComparison.Ordinal);
    }

    /// <summary>
    /// The editor's physics check: an error text when <paramref name="obj"/> carries neither a collider nor a rigid
    /// body (3D or 2D), otherwise the empty string (also for no object).
    /// </summary>
    public static string PhysicsSetupCheck(SceneObject? obj)
    {
        if (obj == null) return "";
        return obj.GetComponent<Collider>() != null || obj.GetComponent<RigidBody>() != null
            || obj.GetComponent<Physics2D.Collider2D>() != null || obj.GetComponent<Physics2D.Rigidbody2D>() != null ? "" : MissingPhysicsText;
    }
}
