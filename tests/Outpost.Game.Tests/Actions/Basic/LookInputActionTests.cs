/*
 * Checks the actions that read the on-screen controls: GetLookPadDelta stores finger movement in
 * two floats, and MobileControlsShown sends an event for the controls' visibility. Finger
 * positions go in through the scripted input, a frame lets the pad and the action run, and the
 * variables or event names are then compared. Test order matters, as each delta is measured from
 * the frame before.
 */
using System.Numerics;
using Outpost.Game.Actions.Basic;
using Outpost.Game.Controller;
using Outpost.Game.Ui;
using Outpost.Host.Machines;
using Outpost.Host.Platform;

namespace Outpost.Game.Tests.Actions.Basic;

public class LookInputActionTests
{
    /// <summary>
    /// The second test never switches the controls on, so it relies on this platform showing them
    /// from the start.
    /// </summary>
    private readonly ActionFixture _fx = new(services: new SceneServices { Platform = new PlatformInfo { Platform = RuntimePlatform.Android } });
    private readonly FloatVariable _x = new("x");
    private readonly FloatVariable _y = new("y");
    private readonly LookPad _pad = new();

    public LookInputActionTests()
    {
        _fx.Variable(_x);
        _fx.Variable(_y);
        _fx.Scene.CreateObject("Look").AddComponent(_pad);
    }

    private ScriptedInput Input => (ScriptedInput)_fx.Scene.Services.Input;

    [Fact]
    public void The_look_pad_delta_is_read_each_frame_and_reads_zero_while_the_pad_is_hidden()
    {
        _fx.Add<GetLookPadDelta>(a =>
        {
            a.gameObject = TargetParam.Object(_pad.Object);
            a.storeX.Bind(_x);
            a.storeY.Bind(_y);
        });
        _fx.Start();
        // The first touch only sets the point to measure from: (1012, 305) less (1000, 300) gives
        // (12, 5).
        Input.SetFinger(1, new Vector2(1000, 300));
        _fx.Frames(1);
        Input.SetFinger(1, new Vector2(1012, 305));

        _fx.Frames(1);
        Assert.Equal((12f, 5f), (_x.Value, _y.Value));
        _fx.Frames(1);   // the finger rests
        Assert.Equal((0f, 0f), (_x.Value, _y.Value));

        // The finger moves in the same frame as the hiding, so a zero here cannot come from a
        // resting finger.
        Input.SetFinger(1, new Vector2(1030, 310));
        ScreenControls.Of(_fx.Scene).ShowMobileControls = false;
        _fx.Frames(1);
        Assert.Equal((0f, 0f), (_x.Value, _y.Value));
    }

    [Fact]
    public void The_phone_controls_test_sends_shown_or_hidden_every_frame_when_asked()
    {
        _fx.Add<MobileControlsShown>(a =>
        {
            a.shownEvent = new EventRef("hit");
            a.hiddenEvent = new EventRef("noHit");
            a.everyFrame = true;
        });
        _fx.Start();
        ScreenControls.Of(_fx.Scene).ShowMobileControls = false;
        _fx.Frames(1);

        Assert.Equal(["hit", "hit", "noHit"], _fx.EventNames);
    }
}
