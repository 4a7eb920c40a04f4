/*
 * Checks calls that a component schedules by method name with Invoke and that the scene makes
 * during a later Frame. Timer provides the target methods and records the game time of each run,
 * so the tests can tell when and how often a call came. Other tests cover names that cannot be
 * resolved, calls dropped by destroying or cancelling, and exceptions thrown by the called method.
 */
using Outpost.Host.Platform;
using Outpost.Host.Scene;
using SceneGraph = Outpost.Host.Scene.Scene;

namespace Outpost.Host.Tests.SceneCore;

public class DelayedCallTests
{
    private class Timer : Component
    {
        public List<float> Fired { get; } = new();
        public int Again { get; set; }

        private void Fire() => Fired.Add(Scene.Clock.Time);

        // Schedules itself with no delay: must run once per frame, not spin.
        private void Repeat()
        {
            Fired.Add(Scene.Clock.Time);
            // Again counts the runs left, this one included: set to 3, it schedules two more runs
            // and the third stops at 0.
            if (--Again > 0) Invoke(nameof(Repeat), 0);
        }

        public void Throw() => throw new InvalidOperationException("bad call");

        protected void Inherited() => Fired.Add(-1);
    }

    /// <summary>
    /// Declares no methods, so that a name found only on Timer can be tried against a derived
    /// component.
    /// </summary>
    private sealed class DerivedTimer : Timer
    {
    }

    // A call after 1 s of game time, frames of 0.25 s real time: the frame it fires in.
    [Theory]
    [InlineData(1f, 4)]
    [InlineData(0.5f, 8)]
    [InlineData(2f, 2)]
    public void A_delayed_call_fires_once_its_delay_has_passed_in_game_time(float timeScale, int expectedFrame)
    {
        // Each frame adds 0.25 times the time scale: at 0.5 that is 0.125 s, so 1 s is reached in
        // frame 8. The limit of 12 frames ends the loop if the call never comes.
        var scene = new SceneGraph();
        scene.Clock.TimeScale = timeScale;
        var timer = scene.CreateObject("t").AddComponent<Timer>();
        timer.Invoke("Fire", 1f);
        var firedAt = 0;
        for (var frame = 1; frame <= 12 && firedAt == 0; frame++)
        {
            scene.Frame(0.25f);
            if (timer.Fired.Count > 0) firedAt = frame;
        }
        Assert.Equal(expectedFrame, firedAt);
        // Quarter seconds and these scales add up exactly in binary floating point, so the time
        // needs no rounding.
        Assert.Equal([1f], timer.Fired);
        Assert.False(timer.IsInvoking());
    }

    [Fact]
    public void Calls_scheduled_by_a_running_call_wait_for_the_next_frame()
    {
        var scene = new SceneGraph();
        var timer = scene.CreateObject("t").AddComponent<Timer>();
        timer.Again = 3;
        timer.Invoke("Repeat", 0);
        for (var i = 0; i < 5; i++) scene.Frame(0.1f);
        // Five frames run but only three calls come, one in each of the first three frames.
        Assert.Equal([0.1f, 0.2f, 0.3f], timer.Fired.Select(t => MathF.Round(t, 4)));
    }

    [Theory]
    [InlineData("Nope")]
    [InlineData("")]
    [InlineData("Inherited")] // declared on the base class, not on the component's own class
    public void An_unknown_method_is_a_logged_warning_and_schedules_nothing(string name)
    {
        var scene = new SceneGraph();
        var timer = scene.CreateObject("t").AddComponent<DerivedTimer>();
        timer.Invoke(name, 0.5f);
        // Nothing is queued for an unknown name, so the warning comes from Invoke itself and no
        // frame is needed.
        Assert.Equal(0, scene.PendingDelayedCalls);
        Assert.Equal([$"Trying to Invoke method: DerivedTimer.{name} couldn't be called."], scene.Services.MemoryLog!.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Destroyed_and_cancelled_components_get_no_delayed_calls()
    {
        var scene = new SceneGraph();
        var destroyed = scene.CreateObject("a").AddComponent<Timer>();
        var cancelled = scene.CreateObject("b").AddComponent<Timer>();
        destroyed.Invoke("Fire", 0.1f);
        cancelled.Invoke("Fire", 0.1f);
        destroyed.Object.Destroy();
        cancelled.CancelInvoke();
        // The frame is longer than both delays, so either call would have fired had it stayed
        // scheduled.
        scene.Frame(0.5f);
        Assert.Empty(destroyed.Fired);
        Assert.Empty(cancelled.Fired);
        Assert.Equal(0, scene.PendingDelayedCalls);
    }

    [Fact]
    public void A_call_that_throws_is_logged_as_an_error()
    {
        var scene = new SceneGraph();
        var timer = scene.CreateObject("t").AddComponent<Timer>();
        timer.Invoke("Throw", 0);
        // The exception must not leave Frame; it ends up in the log with the component type and
        // method name.
        scene.Frame(0.02f);
        Assert.Equal(["Timer.Throw threw: bad call"], scene.Services.MemoryLog!.Messages(LogLevel.Error));
    }
}
