/*
 * Checks how scripted fingers, ready-made touches, buttons and axes turn into per-frame input.
 * Calls such as SetFinger and ReleaseFinger only queue a change to the touches; BeginFrame makes
 * it visible and works out each phase. Tests therefore alternate between scripting calls and
 * Frame, which advances one frame and returns the touches as text for comparison.
 */
using System.Numerics;
using Outpost.Host.Platform;

namespace Outpost.Host.Tests.PlatformServices;

public class ScriptedInputTests
{
    private readonly ScriptedInput _input = new();

    /// <summary>
    /// Writes each touch as id:phase@x,y+dx, with only the horizontal movement; a move to the left
    /// shows as "+-10".
    /// </summary>
    private string Frame()
    {
        _input.BeginFrame();
        return string.Join(" ", _input.Touches.Select(t => $"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}+{t.DeltaPosition.X}"));
    }

    [Fact]
    public void Fingers_go_through_began_moved_stationary_and_ended_frame_by_frame()
    {
        _input.SetFinger(3, new Vector2(10, 20));
        Assert.Equal("", string.Join(" ", _input.Touches)); // nothing before the frame starts
        Assert.Equal("3:Began@10,20+0", Frame());
        _input.SetFinger(3, new Vector2(15, 20));
        _input.SetFinger(7, new Vector2(100, 100));
        Assert.Equal("3:Moved@15,20+5 7:Began@100,100+0", Frame());
        Assert.Equal("3:Stationary@15,20+0 7:Stationary@100,100+0", Frame());
        _input.SetFinger(7, new Vector2(90, 100));
        _input.ReleaseFinger(7);
        _input.ReleaseFinger(3, canceled: true);
        // Finger 7 moved and lifted within one frame, so its Ended touch carries the final
        // position and the movement 90 - 100 = -10.
        Assert.Equal("3:Canceled@15,20+0 7:Ended@90,100+-10", Frame());
        Assert.Equal("", Frame());
    }

    [Fact]
    public void A_tap_within_one_frame_still_begins_and_then_ends_and_an_id_can_come_back()
    {
        _input.SetFinger(1, new Vector2(5, 5));
        _input.ReleaseFinger(1);
        // The release waits a frame, so that Began is reported before Ended.
        Assert.Equal("1:Began@5,5+0", Frame());
        _input.SetFinger(1, new Vector2(50, 50)); // same id, a new touch while the old one's end is reported
        Assert.Equal("1:Ended@5,5+0", Frame());
        // The second touch with id 1 was set a frame earlier but held back until the first had
        // ended.
        Assert.Equal("1:Began@50,50+0", Frame());
    }

    [Fact]
    public void Verbatim_touches_stay_until_replaced_and_come_before_fingers()
    {
        _input.SetTouches([new Touch(9, new Vector2(1, 2), Vector2.Zero, TouchPhase.Stationary)]);
        _input.SetFinger(0, Vector2.Zero);
        Assert.Equal("9:Stationary@1,2+0 0:Began@0,0+0", Frame());
        // Verbatim touches keep the phase they were given; BeginFrame does not advance them as it
        // does fingers.
        Assert.StartsWith("9:Stationary", Frame());
        _input.SetTouches([]);
        Assert.Equal("0:Stationary@0,0+0", Frame());
    }

    [Fact]
    public void Buttons_report_their_down_and_up_frames_and_axes_hold_their_value()
    {
        _input.SetAxis("Mouse X", 0.5f);
        _input.SetButton("Jump", true);
        var frames = new List<(bool, bool, bool)>();
        foreach (var held in (bool[])[true, true, false, false])
        {
            // Jump was already set before the loop; pressing a held button again gives no second
            // down frame, so only the first frame reports one.
            _input.SetButton("Jump", held);
            _input.BeginFrame();
            frames.Add((_input.GetButton("Jump"), _input.GetButtonDown("Jump"), _input.GetButtonUp("Jump")));
        }
        Assert.Equal([(true, true, false), (true, false, false), (false, false, true), (false, false, false)], frames);
        Assert.Equal(0.5f, _input.GetAxis("Mouse X"));
        // An axis that was never set reads as 0.
        Assert.Equal(0f, _input.GetAxis("Vertical"));
    }
}
