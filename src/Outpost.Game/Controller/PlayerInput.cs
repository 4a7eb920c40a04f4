using System.Numerics;
using Outpost.Game.Behaviours;
using Outpost.Game.Ui;
using Outpost.Host.Scene;

namespace Outpost.Game.Controller;

/// <summary>
/// The player's input as the controller sees it: the named input of the platform together with the phone
/// controls of an <see cref="Inputs"/> record. Its methods are meant for a component's frame calls.
/// </summary>
public static class PlayerInput
{
    /// <summary>True while the named button is held, on the keyboard and mouse or as a shown on-screen button.</summary>
    public static bool GetButton(Scene scene, string name) =>
        scene.Services.Input.GetButton(name) || OnScreen(Current(scene), name, ButtonEdge.Held);

    /// <summary>True in the frame the named button went down, on the keyboard and mouse or on the screen.</summary>
    public static bool GetButtonDown(Scene scene, string name) =>
        scene.Services.Input.GetButtonDown(name) || OnScreen(Current(scene), name, ButtonEdge.Down);

    /// <summary>True in the frame the named button came up, on the keyboard and mouse or on the screen.</summary>
    public static bool GetButtonUp(Scene scene, string name) =>
        scene.Services.Input.GetButtonUp(name) || OnScreen(Current(scene), name, ButtonEdge.Up);

    /// <summary>
    /// True when a shown <see cref="OnScreenButton"/> among <paramref name="controls"/> stands for the named button
    /// and is at <paramref name="edge"/> of its press. Reads the controls as they stand, without updating them.
    /// </summary>
    public static bool OnScreen(IReadOnlyList<ScreenControl> controls, string name, ButtonEdge edge)
    {
        for (var i = 0; i < controls.Count; i++)
        {
            if (controls[i] is not OnScreenButton b || b.Button != name || !b.IsShown) continue;
            if (edge switch { ButtonEdge.Down => b.Down, ButtonEdge.Up => b.Up, _ => b.Pressed }) return true;
        }
        return false;
    }

    /// <summary>
    /// The walking direction: x right, y forward, from "Horizontal" and "Vertical" plus the joystick of
    /// <paramref name="inputs"/>, no longer than 1.
    /// </summary>
    public static Vector2 Move(Scene scene, Inputs? inputs)
    {
        Current(scene);
        var input = scene.Services.Input;
        var v = new Vector2(input.GetAxis(InputNames.Horizontal), input.GetAxis(InputNames.Vertical));
        if (inputs?.moveJoystick is { } stick && stick.Exists && stick.IsShown) v += stick.Value;
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return Vector2.Zero;
        var len = v.Length();
        return len > 1 ? v / len : v;
    }

    // Call from a component's frame: the controls take this frame's touches first if nothing has yet.
    private static IReadOnlyList<ScreenControl> Current(Scene scene)
    {
        var controls = ScreenControls.Of(scene);
        controls.Update();
        return controls.Controls;
    }
}
