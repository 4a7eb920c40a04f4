/*
 * Checks VolumetricLightDirectionalSync by running whole scene frames and comparing its object's
 * rotation and light with those of a directional sun. The constructor puts that sun in a new
 * scene, Follower adds the object carrying the component, and the tests then change the sun and
 * call Scene.Frame. xUnit makes a new instance of the class for each test, so objects and logged
 * warnings do not carry over.
 */
using System.Numerics;
using Outpost.Game.Behaviours;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Behaviours;

public class VolumetricLightDirectionalSyncTests
{
    private readonly Scene _scene = new();
    private readonly Light _sun;

    public VolumetricLightDirectionalSyncTests()
    {
        var sun = _scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        _sun = new Light { Type = LightType.Directional, Color = new Vector4(1, 0.9f, 0.8f, 1), Intensity = 1.2f };
        sun.AddComponent(_sun);
    }

    /// <summary>
    /// The follower's own light starts white at intensity 0.1, unlike the sun, so a copied value
    /// shows. Own is null when ownLight is false, and a null follow leaves directionalLight unset.
    /// </summary>
    private (SceneObject Obj, Light? Own) Follower(bool ownLight = true, Light? follow = null)
    {
        var o = _scene.CreateObject("Shaft");
        Light? own = null;
        if (ownLight) o.AddComponent(own = new Light { Type = LightType.Spot, Color = Vector4.One, Intensity = 0.1f });
        o.AddComponent(new VolumetricLightDirectionalSync { directionalLight = follow });
        return (o, own);
    }

    // Changes the sun's colour in its frame call, before the after-update calls.
    private sealed class Sunset : Component
    {
        public Light? Sun;
        protected override void OnFrame() => Sun!.Color = new Vector4(1, 0.4f, 0.2f, 1);
    }

    [Fact]
    public void The_light_faces_as_the_sun_does_and_takes_a_new_colour_in_the_same_frame()
    {
        var (obj, own) = Follower(follow: _sun);
        _scene.Frame(0.02f);
        Assert.True(Vector3.Distance(_sun.Transform.Forward, obj.Transform.Forward) < 1e-4f);
        Assert.Equal(_sun.Color, own!.Color);
        Assert.Equal(1.2f, own.Intensity);

        // The first frame has already copied the old colour, so the check below passes only if the
        // sync reads the sun after Sunset's OnFrame has run in this frame.
        _scene.CreateObject("Dusk").AddComponent(new Sunset { Sun = _sun });
        _sun.Transform.EulerAngles = new Vector3(90, 0, 0);   // straight down
        _scene.Frame(0.02f);

        Assert.Equal(new Vector4(1, 0.4f, 0.2f, 1), own.Color);
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), obj.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void Without_a_light_to_follow_nothing_changes()
    {
        var (obj, own) = Follower();
        // Differs from the sun's (50, -30, 0), so an unwanted copy of the rotation would be seen.
        obj.Transform.EulerAngles = new Vector3(10, 20, 0);
        var before = obj.Transform.Rotation;

        _scene.Frame(0.02f);

        Assert.Equal(before, obj.Transform.Rotation);
        Assert.Equal(Vector4.One, own!.Color);
    }

    [Theory]
    [InlineData(false)]   // no light of its own
    [InlineData(true)]    // the followed light destroyed
    public void A_missing_light_skips_the_sync_with_one_warning(bool destroySun)
    {
        // The flag takes away one light per case: false leaves the follower without its own, true
        // gives it one and destroys the sun instead.
        var (obj, _) = Follower(ownLight: destroySun, follow: _sun);
        if (destroySun) _sun.Object.Destroy();
        var before = obj.Transform.Rotation;

        // Five frames, so that a warning repeated on each would log five and fail Assert.Single.
        for (var i = 0; i < 5; i++) _scene.Frame(0.02f);

        Assert.Equal(before, obj.Transform.Rotation);
        Assert.Single(_scene.Services.MemoryLog!.Messages(LogLevel.Warning), m => m.Contains("VolumetricLightDirectionalSync"));
    }

    [Fact]
    public void It_follows_while_the_scene_is_being_edited_and_is_kept_out_of_the_component_menu()
    {
        _scene.IsEditing = true;
        var (obj, _) = Follower(follow: _sun);

        // A step of 0 shows that following needs no time to pass.
        _scene.Frame(0);

        Assert.True(Vector3.Distance(_sun.Transform.Forward, obj.Transform.Forward) < 1e-4f);
        Assert.NotNull(Attribute.GetCustomAttribute(typeof(VolumetricLightDirectionalSync), typeof(HideInComponentMenuAttribute)));
    }
}
