/*
 * Drives UiButton with scripted fingers and checks that a tap calls a named method on a named
 * component of the target object. Setup builds the scene with a Counter on the target, and Tap
 * plays press, optional slide and release with frames between them. The remaining tests cover what
 * stops a call: a miss, an inactive or absent target, a name that does not resolve, and a method
 * that throws.
 */
using System.Numerics;
using Outpost.Game.Ui;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Ui;

public sealed class UiButtonTests
{
    public sealed class Counter : Component
    {
        public int Calls;

        public void Count() => Calls++;

        public void Fail() => throw new InvalidOperationException("broken");

        /// <summary>
        /// Public but with a parameter, so the button must treat it like a missing method.
        /// </summary>
        public void WithArgument(int n) => Calls += n;
    }

    private sealed class Setup
    {
        public readonly ScriptedInput Input = new();
        public readonly Scene Scene;
        public readonly SceneObject Target;
        public readonly Counter Counter;
        public readonly UiButton Button;

        /// <summary>
        /// The defaults give a button that works; tests pass another name to break one part of the
        /// lookup.
        /// </summary>
        public Setup(string method = nameof(Counter.Count), string component = nameof(Counter))
        {
            Scene = new Scene(new SceneServices { Input = Input });
            Target = Scene.CreateObject("Ads");
            Counter = Target.AddComponent<Counter>();
            Button = new UiButton
            {
                Label = "Watch video", Target = Target, ComponentType = component, Method = method,
                Anchor = new Vector2(1, 1), Offset = new Vector2(-110, -40), Size = new Vector2(190, 52),
            };
            Scene.CreateObject("UI").AddComponent(Button);
            // Runs one frame before the test acts, so the button is already part of a running
            // scene.
            Scene.Frame(0.02f);
        }

        public Vector2 Centre => Button.Rect.Center;

        /// <summary>
        /// Leaving out up lifts the finger where it went down. Input is sampled by frames, so a
        /// frame has to run after each change for the button to see it.
        /// </summary>
        public void Tap(Vector2 down, Vector2? up = null)
        {
            Input.SetFinger(0, down);
            Scene.Frame(0.02f);
            if (up is { } u)
            {
                Input.SetFinger(0, u);
                Scene.Frame(0.02f);
            }
            Input.ReleaseFinger(0);
            Scene.Frame(0.02f);
            // Two frames follow the release, so a call made on either of them is counted.
            Scene.Frame(0.02f);
        }

        public List<string> Warnings => Scene.Services.MemoryLog!.Messages(LogLevel.Warning);
    }

    [Fact]
    public void A_tap_on_the_button_calls_the_method_of_the_component_on_the_target()
    {
        var s = new Setup();
        // The anchor (1, 1) is the corner of a 1280 by 720 screen and the offset leads to the
        // button's centre, (1170, 680). Taking off half the size gives the corner (1075, 654).
        Assert.Equal(new ScreenRect(1280 - 110 - 95, 720 - 40 - 26, 190, 52), s.Button.Rect);

        s.Tap(s.Centre);

        Assert.Equal(1, s.Counter.Calls);
        Assert.Equal(1, s.Button.Clicks);
    }

    [Fact]
    public void Taps_beside_it_or_sliding_off_it_call_nothing()
    {
        var s = new Setup();
        // Lands at x = 1050, left of the edge at 1075.
        s.Tap(s.Centre - new Vector2(120, 0));
        // Goes down inside the button but lifts at y = 480, outside its range of 654 to 706.
        s.Tap(s.Centre, up: s.Centre - new Vector2(0, 200));
        Assert.Equal(0, s.Counter.Calls);
    }

    [Fact]
    public void The_button_is_hidden_and_deaf_while_its_target_is_inactive()
    {
        var s = new Setup();
        s.Target.SetActive(false);
        // No frame has run since SetActive, so IsShown must follow the target at once.
        Assert.False(s.Button.IsShown);
        s.Tap(s.Centre);
        Assert.Equal(0, s.Counter.Calls);

        s.Target.SetActive(true);
        Assert.True(s.Button.IsShown);
        s.Tap(s.Centre);
        Assert.Equal(1, s.Counter.Calls);
    }

    [Fact]
    public void A_press_whose_target_goes_inactive_before_the_finger_lifts_calls_nothing()
    {
        var s = new Setup();
        s.Input.SetFinger(0, s.Centre);
        s.Scene.Frame(0.02f);
        // Proves that the press was taken, so the zero counts below come from the target going
        // inactive and not from a missed tap.
        Assert.True(s.Button.Pressed);

        s.Target.SetActive(false);
        s.Input.ReleaseFinger(0);
        s.Scene.Frame(0.02f);
        s.Scene.Frame(0.02f);

        Assert.Equal(0, s.Counter.Calls);
        Assert.Equal(0, s.Button.Clicks);
    }

    [Theory]
    [InlineData("Missing", nameof(Counter), "UiButton \"Watch video\": Counter has no public parameterless method \"Missing\"; nothing is called")]
    [InlineData(nameof(Counter.WithArgument), nameof(Counter), "UiButton \"Watch video\": Counter has no public parameterless method \"WithArgument\"; nothing is called")]
    [InlineData(nameof(Counter.Count), "ShowReward", "UiButton \"Watch video\": \"Ads\" has no component ShowReward; nothing is called")]
    public void Unknown_methods_and_components_are_logged_warnings(string method, string component, string warning)
    {
        var s = new Setup(method, component);
        s.Tap(s.Centre);
        // A failed lookup must leave the counter alone as well as log its warning.
        Assert.Equal(0, s.Counter.Calls);
        Assert.Contains(warning, s.Warnings);
    }

    [Fact]
    public void A_button_without_a_target_stays_hidden_and_says_so()
    {
        var scene = new Scene();
        var button = new UiButton { Label = "Orphan" };
        scene.CreateObject("UI").AddComponent(button);
        scene.Frame(0.02f);
        Assert.False(button.IsShown);
        Assert.Contains("UiButton \"Orphan\": no target object is set; the button stays hidden", scene.Services.MemoryLog!.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_method_that_throws_is_logged_and_the_game_goes_on()
    {
        var s = new Setup(nameof(Counter.Fail));
        // Click is called directly, without input. It has to catch the exception itself and return
        // false, or the test would end here.
        Assert.False(s.Button.Click());
        Assert.Contains("UiButton \"Watch video\": Counter.Fail threw: broken", s.Scene.Services.MemoryLog!.Messages(LogLevel.Error));
    }
}
