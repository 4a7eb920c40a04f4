using Outpost.Host.Machines;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.Contact;

/// <summary>How the collision filters decide a match on the other object.</summary>
internal enum CollisionFilterMode
{
    ColliderOnly = 0,
    LayerOnly = 1,
    ColliderOrLayer = 2,
    ColliderAndLayer = 3,
}

/// <summary>
/// The tag and layer tests of the collision filters. The tag test is exact: an empty or none tag matches no
/// object (every object carries a tag, "Untagged" when it has none of its own).
/// </summary>
internal static class CollisionFilter
{
    public static bool Matches(CollisionFilterMode mode, StringParam tag, IntParam layer, SceneObject candidate) => mode switch
    {
        CollisionFilterMode.ColliderOnly => TagPasses(tag, candidate),
        CollisionFilterMode.LayerOnly => LayerPasses(layer, candidate),
        // The layer is read only when the tag test fails.
        CollisionFilterMode.ColliderOrLayer => TagPasses(tag, candidate) || LayerPasses(layer, candidate),
        CollisionFilterMode.ColliderAndLayer => TagPasses(tag, candidate) && LayerPasses(layer, candidate),
        _ => false,
    };

    public static bool TagPasses(StringParam tag, SceneObject candidate)
    {
        var value = tag.Value;
        return value.Length != 0 && string.Equals(candidate.Tag, value, StringComparison.Ordinal);
    }

    private static bool LayerPasses(IntParam layer, SceneObject candidate) => candidate.Layer == layer.Value;
}
