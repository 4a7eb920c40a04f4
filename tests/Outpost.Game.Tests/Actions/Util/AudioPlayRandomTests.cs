/*
 * Checks how AudioPlayRandom draws a clip by weight, plays it through an AudioSource and decides
 * when it is finished. The constructor builds a rig whose audio service only records calls, and
 * gives the owner a source with a clip of its own. A test adds actions through Play, may adjust
 * them, and then starts the rig, which runs the entry and a first tick. The result is read from
 * the recorded calls, the events sent, the source's volume and IsFinished.
 */
using Outpost.Game.Actions.Util;
using Outpost.Host.Machines;
using Outpost.Host.Platform;

namespace Outpost.Game.Tests.Actions.Util;

public class AudioPlayRandomTests
{
    private readonly RecordingAudioOutput _output = new();
    private readonly ActionFixture _rig;
    private readonly AudioSource _source;
    private readonly AudioClip _a = new("A", 0.5f);
    private readonly AudioClip _b = new("B", 0.5f);
    private readonly AudioClip _c = new("C", 0.5f);
    private readonly AudioClip _own = new("Own", 0.25f);

    public AudioPlayRandomTests()
    {
        _rig = new ActionFixture(services: new SceneServices { Audio = _output });
        _source = _rig.Owner.AddComponent<AudioSource>();
        _source.Clip = _own;
    }

    private AudioPlayRandom Play(AudioClip?[] clips, float[] weights, string finished = "") => _rig.Add<AudioPlayRandom>(a =>
    {
        a.audioClips = clips;
        a.weights = weights.Select(w => new FloatParam(w)).ToArray();
        a.finishedEvent = new EventRef(finished);
    });

    private List<AudioCall> Calls(AudioCallKind kind) => _output.Calls.Where(c => c.Kind == kind).ToList();

    /// <summary>
    /// Leaves out the state's own "FINISHED", so an empty result means that the action sent no
    /// event of its own.
    /// </summary>
    private IEnumerable<string> Seen => _rig.Events.Select(e => e.Event).Where(e => e != "FINISHED");

    [Fact]
    public void A_weight_of_zero_is_never_picked_and_equal_weights_come_up_about_equally()
    {
        // The fixed seed makes the 600 draws repeatable. With weights 1, 0, 1 the expected count
        // for A is 300, and 250 to 350 leaves room for chance.
        _rig.Scene.Services.Random.Reseed(5);
        for (var i = 0; i < 600; i++) Play([_a, _b, _c], [1, 0, 1]);

        _rig.Start();

        var played = Calls(AudioCallKind.PlayOneShot).GroupBy(c => c.Clip!.Name).ToDictionary(g => g.Key, g => g.Count());
        Assert.False(played.ContainsKey("B"));
        Assert.InRange(played["A"], 250, 350);
        Assert.Equal(600, played["A"] + played["C"]);
    }

    [Fact]
    public void Weights_past_the_last_clip_slot_take_no_part_in_the_draw()
    {
        // If the two surplus weights took part, only about one draw in three would land on the
        // single slot, so 50 hits out of 50 could not come about by luck.
        for (var i = 0; i < 50; i++) Play([_a], [1, 1, 1]);

        _rig.Start();

        Assert.Equal(50, Calls(AudioCallKind.PlayOneShot).Count(c => c.Clip == _a));
        Assert.DoesNotContain(_rig.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]          // a clip plays as a one-shot at the volume as its scale
    [InlineData(float.NaN, 1f)]       // none: scale 1
    public void A_picked_clip_plays_once_over_the_source_and_leaves_the_sources_volume(float volume, float scale)
    {
        _source.Volume = 0.8f;
        var play = Play([_a], [1]);
        // An attribute can only carry constants, so NaN marks the row where the volume is set to
        // none.
        if (float.IsNaN(volume)) play.volume.SetNone(); else play.volume.SetLiteral(volume);

        _rig.Start();

        var call = Assert.Single(Calls(AudioCallKind.PlayOneShot));
        Assert.Equal(_a, call.Clip);
        Assert.Equal(scale, call.Volume);
        // 0.8 differs from both expected scales, so a volume written to the source instead of
        // passed with the call would show here.
        Assert.Equal(0.8f, _source.Volume);
        Assert.Empty(Calls(AudioCallKind.Play));
    }

    [Fact]
    public void While_it_waits_the_sources_volume_is_held_at_the_volume()
    {
        Play([_a], [1], finished: "hit").volume.SetLiteral(0.6f);
        _rig.Start();

        // A change from outside while the action waits; the next frame has to write 0.6 over it.
        _source.Volume = 0.1f;
        _rig.Frames(1);

        Assert.Equal(0.6f, _source.Volume);
    }

    [Fact]
    public void A_picked_slot_without_a_clip_starts_the_sources_own_clip_at_the_volume()
    {
        // The empty slot has the only weight, so it is sure to be drawn. The fallback is recorded
        // as Play, not PlayOneShot, and a plain Play has no scale, which is why the volume is read
        // from the source.
        var play = Play([null], [1]);
        play.volume.SetLiteral(0.3f);

        _rig.Start();

        var call = Assert.Single(Calls(AudioCallKind.Play));
        Assert.Equal(_own, call.Clip);
        Assert.Equal(0.3f, _source.Volume);
    }

    [Fact]
    public void Without_a_finished_event_the_action_finishes_at_once_and_the_sound_plays_on()
    {
        var play = Play([_a], [1]);

        _rig.Start();

        Assert.True(play.IsFinished);
        Assert.True(_source.IsPlaying);
    }

    [Fact]
    public void With_a_finished_event_the_action_waits_for_the_source_to_stop()
    {
        var play = Play([_a], [1], finished: "hit");
        _rig.Start();
        _rig.Frames(20);   // a third of a second of a half-second clip
        Assert.False(play.IsFinished);
        Assert.Empty(Seen);

        // 40 frames in all are two thirds of a second, past the end of the half-second clip.
        _rig.Frames(20);

        Assert.True(play.IsFinished);
        Assert.Equal(["hit"], Seen);
    }

    [Fact]
    public void A_source_that_goes_away_while_playing_finishes_silently()
    {
        var play = Play([_a], [1], finished: "hit");
        _rig.Start();

        // Only the source is destroyed, not its object. The action must not take this for the end
        // of the clip, which would send "hit".
        _source.Destroy();
        _rig.Frames(2);

        Assert.True(play.IsFinished);
        Assert.Empty(Seen);
    }

    // Each finishes on entry without a sound or an event.
    [Theory]
    [InlineData("all weights 0")]
    [InlineData("no object")]
    [InlineData("no audio source")]
    public void Nothing_to_play_finishes_on_entry_silently(string why)
    {
        // The finished event is set in all three cases, so a wrongly sent "hit" would appear in
        // Seen.
        var play = Play([_a, _b], why == "all weights 0" ? [0, 0] : [1, 1], finished: "hit");
        if (why == "no object") play.gameObject = TargetParam.Object(null);
        if (why == "no audio source") play.gameObject = TargetParam.Object(_rig.Marker("Mute", default));

        _rig.Start();

        Assert.True(play.IsFinished);
        Assert.Empty(_output.Calls);
        Assert.Empty(Seen);
    }

    [Fact]
    public void An_empty_clip_list_plays_nothing_and_finishes_in_the_first_tick_without_a_source_found_before()
    {
        var play = Play([], []);

        _rig.Start();

        Assert.True(play.IsFinished);
        Assert.Empty(_output.Calls);
    }
}
