using Outpost.Game.Controller;

namespace Outpost.Game.Behaviours;

/// <summary>The first-person controller's on-screen controls; every reference is set by the designer.</summary>
public sealed class Inputs
{
    /// <summary>The joystick that walks the player.</summary>
    public OnScreenJoystick? moveJoystick;

    /// <summary>The pad that turns the view while a finger drags across it.</summary>
    public LookPad? lookPad;

    /// <summary>Held to run.</summary>
    public OnScreenButton? runButton;

    /// <summary>Pressed to jump.</summary>
    public OnScreenButton? jumpButton;

    /// <summary>Held to crouch.</summary>
    public OnScreenButton? crouchButton;

    /// <summary>Pressed to shoot.</summary>
    public OnScreenButton? shotButton;

    /// <summary>Pressed to reload.</summary>
    public OnScreenButton? reloadButton;
}
