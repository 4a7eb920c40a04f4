using System.Numerics;
using Outpost.Game.Controller;
using Outpost.Game.Ui;
using Outpost.Host.Machines;
using Outpost.Host.Platform;

namespace Outpost.Game.Actions.Basic;

/// <summary>
/// Sends an event when a named input button goes down and another when it comes up; optionally a finger touching
/// down or lifting off the screen (away from on-screen controls) counts too. Where the press happened can be stored,
/// for example to cast a ray through it.
/// </summary>
public sealed class ButtonEvents : StateAction
{
    /// <summary>The input button ("Fire", "Jump", ...); on-screen buttons standing for it count.</summary>
    public StringParam buttonName = null!;

    /// <summary>
    /// Treat the screen as a surface to press: a finger coming down or lifting away from every on-screen control
    /// counts as a press or release, and a button press with the pointer on a control is left to that control.
    /// </summary>
    public BoolParam includeTouches = null!;

    /// <summary>Sent in the frame the button goes down.</summary>
    public EventRef pressedEvent = null!;

    /// <summary>Sent in the frame the button comes up.</summary>
    public EventRef releasedEvent = null!;

    /// <summary>Screen point in pixels (bottom-left origin) of the last press or release: the finger's or the pointer's.</summary>
    public Vector3Param storePosition = null!;

    private int _finger = -1;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        buttonName = new StringParam(InputNames.Fire);
        includeTouches = new BoolParam(false);
        pressedEvent = new EventRef();
        releasedEvent = new EventRef();
        storePosition = Vector3Param.None();
    }

    /// <inheritdoc/>
    public override void EnterState() => _finger = -1;

    /// <inheritdoc/>
    public override void Tick()
    {
        var input = Scene.Services.Input;
        var name = buttonName.Value;
        if (name.Length > 0)
        {
            if (PlayerInput.GetButtonDown(Scene, name) && !OnControl(input.PointerPosition) && Report(input.PointerPosition, pressedEvent)) return;
            if (PlayerInput.GetButtonUp(Scene, name) && !OnControl(input.PointerPosition) && Report(input.PointerPosition, releasedEvent)) return;
        }
        if (!includeTouches.Value) return;
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Began && _finger < 0 && !ScreenControls.Of(Scene).TakesTap(t.Position))
            {
                _finger = t.FingerId;
                if (Report(t.Position, pressedEvent)) return;
            }
            else if (t.FingerId == _finger && t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                _finger = -1;
                if (Report(t.Position, releasedEvent)) return;
            }
        }
    }

    private bool OnControl(Vector2 pointer) => includeTouches.Value && ScreenControls.Of(Scene).TakesTap(pointer);

    /// <summary>Stores the point and sends the event; true when the state was left, so nothing more may be reported.</summary>
    private bool Report(Vector2 point, EventRef ev)
    {
        storePosition.Value = new Vector3(point, 0);
        RaiseEvent(ev);
        return !IsActive;
    }
}
