/*
 * Checks how a scene finds objects by tag and by path, and how an object finds components among
 * its descendants and ancestors. Each test builds a small tree through Make and then compares
 * results with Assert.Same or an ordered list, so both identity and order are pinned. Activity is
 * the main variable: an inactive object hides its whole subtree from tag searches, and from
 * component searches unless inactive ones are asked for. Some tests then destroy or deactivate
 * something and search again without running a frame, so lookups must reflect a change at once.
 */
using Outpost.Host.Scene;
using SceneGraph = Outpost.Host.Scene.Scene;

namespace Outpost.Host.Tests.SceneCore;

public class LookupTests
{
    private sealed class Marker : Component
    {
    }

    private readonly SceneGraph _scene = new();

    /// <summary>
    /// The order of Make calls matters, because siblings and roots are expected back in creation
    /// order. The object is created under its parent first, then tagged and switched on or off.
    /// </summary>
    private SceneObject Make(string name, string tag = SceneObject.Untagged, SceneObject? parent = null, bool active = true)
    {
        var o = _scene.CreateObject(name, parent);
        o.Tag = tag;
        o.SetActive(active);
        return o;
    }

    [Fact]
    public void Find_by_tag_skips_inactive_objects_and_their_children_and_keeps_scene_order()
    {
        var a = Make("a", "Enemy");
        Make("b", "Enemy", active: false);
        var c = Make("c", active: false);
        // This object's own active flag is true; only its parent is inactive, and that alone must
        // keep it out of the results.
        Make("d", "Enemy", c);
        var e = Make("e", "Enemy");
        var f = Make("f", "Enemy", e);
        var g = Make("g", "Player", e);
        var h = Make("h", "Enemy", g);

        // The walk goes parent before child: a, then e with its child f, then h. The parent of h
        // carries another tag, which drops only g itself and does not end the search below it.
        Assert.Equal([a, e, f, h], _scene.FindObjectsWithTag("Enemy"));
        Assert.Same(a, _scene.FindWithTag("Enemy"));

        a.Destroy();
        g.SetActive(false);
        // Switching off g takes h out with it, although h was not touched, and the destroyed a is
        // gone without a frame in between.
        Assert.Equal([e, f], _scene.FindObjectsWithTag("Enemy"));
        Assert.Same(e, _scene.FindWithTag("Enemy"));
        Assert.Empty(_scene.FindObjectsWithTag("Nobody"));
        Assert.Null(_scene.FindWithTag("Nobody"));
    }

    [Fact]
    public void Component_lookup_in_children_searches_active_descendants_depth_first_object_included()
    {
        var root = Make("root");
        var inactive = Make("inactive", parent: root, active: false);
        var hidden = inactive.AddComponent<Marker>();
        var first = Make("first", parent: root);
        var deep = Make("deep", parent: first).AddComponent<Marker>();
        var second = Make("second", parent: root).AddComponent<Marker>();

        // The component under "inactive" comes first in tree order but is skipped. "deep" sits one
        // level lower than "second" yet wins, since the branch of "first" is finished before its
        // sibling is looked at.
        Assert.Same(deep, root.GetComponentInChildren<Marker>());
        var all = new List<Marker>();
        root.GetComponentsInChildren(all);
        Assert.Equal([deep, second], all);

        all.Clear();
        root.GetComponentsInChildren(all, includeInactive: true);
        Assert.Equal([hidden, deep, second], all);
        // The object the search starts from obeys the same rule: being inactive, it does not even
        // yield its own component by default.
        Assert.Null(inactive.GetComponentInChildren<Marker>());
        Assert.Same(hidden, inactive.GetComponentInChildren<Marker>(includeInactive: true));

        var own = root.AddComponent<Marker>();
        Assert.Same(own, root.GetComponentInChildren<Marker>());
    }

    [Fact]
    public void Component_lookup_in_parents_finds_the_nearest_one()
    {
        var top = Make("top");
        var topMarker = top.AddComponent<Marker>();
        var middle = Make("middle", parent: top);
        var bottom = Make("bottom", parent: middle);
        Assert.Same(topMarker, bottom.GetComponentInParent<Marker>());
        var middleMarker = middle.AddComponent<Marker>();
        Assert.Same(middleMarker, bottom.GetComponentInParent<Marker>());
        middleMarker.Destroy();
        Assert.Same(topMarker, bottom.GetComponentInParent<Marker>());
    }

    [Fact]
    public void Objects_are_found_by_path_from_the_root()
    {
        var level = Make("Level");
        var target = Make("Target", parent: level);
        // A root with the same name as the child, so the path below must pick its match by parent
        // and not by last name alone.
        Make("Target");
        Assert.Same(target, _scene.Find("Level/Target"));
        Assert.Same(level, _scene.Find("Level"));
        Assert.Null(_scene.Find("Level/Missing"));
        Assert.Null(_scene.Find(""));
    }
}
