/*
 * Checks what destroying a component or an object does to it, its children and the calls still due
 * in the frame. Recorder components log each hook they receive, and their callbacks let a test act
 * from inside a hook, in the middle of a teardown or a frame. Calls are cleared after a first
 * frame where only the teardown matters.
 */
using SceneGraph = Outpost.Host.Scene.Scene;

namespace Outpost.Host.Tests.SceneCore;

public class DestroyTests
{
    [Fact]
    public void A_destroyed_component_no_longer_exists_and_gets_no_more_calls()
    {
        var scene = new SceneGraph();
        var obj = scene.CreateObject("a");
        var r = obj.AddComponent<Recorder>();
        scene.Frame(0.02f);
        r.Calls.Clear();

        r.Destroy();
        // The second call must do nothing, which the single "disabled" and "destroyed" pair below
        // confirms.
        r.Destroy();
        scene.Frame(0.02f);
        Assert.False(r.Exists);
        Assert.True(obj.Exists);
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.Equal(["disabled", "destroyed"], r.Calls);
    }

    [Fact]
    public void Destroying_an_object_destroys_its_children_and_components_once()
    {
        var scene = new SceneGraph();
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent);
        var rp = parent.AddComponent<Recorder>();
        var rc = child.AddComponent<Recorder>();
        // Destroying the object again from inside its own teardown must not tear it down twice.
        rp.OnDisabledDo = self => self.Object.Destroy();
        scene.Frame(0.02f);
        rp.Calls.Clear();
        rc.Calls.Clear();

        parent.Destroy();
        scene.Frame(0.02f);
        Assert.False(parent.Exists);
        Assert.False(child.Exists);
        Assert.False(rc.Exists);
        Assert.Equal(["disabled", "destroyed"], rp.Calls);
        Assert.Equal(["disabled", "destroyed"], rc.Calls);
        Assert.Empty(scene.RootObjects);
        // A destroyed object refuses new components with an exception.
        Assert.Throws<InvalidOperationException>(() => parent.AddComponent(new Recorder()));
    }

    [Fact]
    public void An_object_being_destroyed_takes_no_new_children_that_would_outlive_it()
    {
        var scene = new SceneGraph();
        var doomed = scene.CreateObject("doomed");
        var bystander = scene.CreateObject("bystander");
        var r = doomed.AddComponent<Recorder>();
        var refusals = 0;
        // Runs in the middle of the teardown and tries both ways of gaining a child: creating one
        // and moving an existing one. Each refusal is an exception, counted here.
        r.OnDisabledDo = self =>
        {
            try { scene.CreateObject("debris", self.Object); } catch (InvalidOperationException) { refusals++; }
            try { bystander.Transform.SetParent(self.Transform); } catch (InvalidOperationException) { refusals++; }
        };

        doomed.Destroy();
        // No frame has run since Destroy, so the teardown and its hooks happen within that call.
        Assert.Equal(2, refusals);
        Assert.True(bystander.Exists);
        Assert.Null(bystander.Transform.Parent);
        // The refused move leaves the bystander a root, and the refused creation leaves no stray
        // "debris" object among the roots.
        Assert.Equal([bystander], scene.RootObjects);
    }

    [Fact]
    public void A_component_destroyed_earlier_in_the_frame_gets_no_later_call()
    {
        var scene = new SceneGraph();
        var killer = scene.CreateObject("killer").AddComponent<Recorder>();
        var victim = scene.CreateObject("victim").AddComponent<Recorder>();
        // The killer was added first, so its frame call comes before the victim's.
        killer.OnFrameDo = _ => victim.Object.Destroy();
        scene.Frame(0.02f);
        // The victim has its "step" because the steps of all components run before any frame call;
        // its "frame" is missing.
        Assert.Equal(["created", "enabled", "start", "step", "disabled", "destroyed"], victim.Calls);
    }

    [Fact]
    public void A_component_that_never_became_active_is_destroyed_silently()
    {
        var scene = new SceneGraph();
        var obj = scene.CreateObject("a");
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        obj.Destroy();
        Assert.False(r.Exists);
        // The closing hooks answer to "created" and "enabled", which an object inactive from the
        // start never let through.
        Assert.Empty(r.Calls);
    }
}
