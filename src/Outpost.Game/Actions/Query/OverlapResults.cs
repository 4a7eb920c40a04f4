using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.Query;

/// <summary>What the overlap actions share: reading the colliders an overlap found into their results.</summary>
internal static class OverlapResults
{
    /// <summary>The colour of the query shapes in debug drawing.</summary>
    public static readonly Vector4 GizmoColor = new(1, 0, 0, 1);

    /// <summary>
    /// Refills <paramref name="array"/> with the scene object of every collider in <paramref name="found"/>, in
    /// order, leaving out colliders on <paramref name="leaveOut"/> itself (not on its children); an object with
    /// several colliders is listed once per collider.
    /// </summary>
    public static void Fill(ArrayParam array, List<Collider> found, SceneObject? leaveOut)
    {
        var items = array.Items<SceneObject?>();
        items.Resize(found.Count);
        var n = 0;
        for (var i = 0; i < found.Count; i++)
        {
            var obj = found[i].Object;
            if (leaveOut != null && ReferenceEquals(obj, leaveOut)) continue;
            items[n++] = obj;
        }
        items.Resize(n);
    }

    /// <summary>The first collider of <paramref name="found"/> that is not on <paramref name="origin"/> (any collider without an origin).</summary>
    public static Collider? FirstNotOn(List<Collider> found, SceneObject? origin)
    {
        for (var i = 0; i < found.Count; i++)
            if (origin == null || !ReferenceEquals(found[i].Object, origin)) return found[i];
        return null;
    }

    /// <summary>The first collider of <paramref name="found"/> other than <paramref name="skip"/>.</summary>
    public static Collider? FirstOtherThan(List<Collider> found, Collider? skip)
    {
        for (var i = 0; i < found.Count; i++)
            if (!ReferenceEquals(found[i], skip)) return found[i];
        return null;
    }
}
