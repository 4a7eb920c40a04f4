using System.Numerics;
using System.Reflection;
using Outpost.Game.Ui;
using Outpost.Host.Scene;

namespace Outpost.Desktop.SceneTests;

/// <summary>Holds an input axis at a value until another step changes it: <c>{"axis": "Vertical", "value": 1}</c>.</summary>
internal sealed class AxisAction : TestAction
{
    public required string Axis { get; init; }
    public float Value { get; init; }

    public override string? Apply(SceneTestRun run)
    {
        run.Input.SetAxis(Axis, Value);
        return null;
    }
}

/// <summary>Holds or lets go of a button: <c>{"button": "Fire", "held": true}</c>.</summary>
internal sealed class ButtonAction : TestAction
{
    public required string Button { get; init; }
    public bool Held { get; init; }

    public override string? Apply(SceneTestRun run)
    {
        run.Input.SetButton(Button, Held);
        return null;
    }
}

/// <summary>Moves the mouse pointer to a screen point in pixels from the bottom-left corner: <c>{"pointer": [640, 360]}</c>.</summary>
internal sealed class PointerAction : TestAction
{
    public Vector2 Point { get; init; }

    public override string? Apply(SceneTestRun run)
    {
        run.Input.PointerPosition = Point;
        return null;
    }
}

/// <summary>A finger touches a screen point and lifts a few frames later: <c>{"tap": [640, 360], "frames": 2}</c>.</summary>
internal sealed class TapAction : TestAction
{
    public Vector2 Point { get; init; }
    public int Frames { get; init; } = 2;

    public override string? Apply(SceneTestRun run)
    {
        run.Tap(Point, Frames);
        return null;
    }
}

/// <summary>Presses a scene button, as a click on it does: <c>{"press": "UI/RemoveAdsButton"}</c>.</summary>
internal sealed class PressAction : TestAction
{
    public required string Button { get; init; }

    public override string? Apply(SceneTestRun run)
    {
        var obj = run.Find(Button);
        if (obj == null) return $"a scene button at \"{Button}\"; there is no such object";
        var button = obj.GetComponent<UiButton>();
        if (button == null) return $"a scene button at \"{Button}\"; the object has no UiButton";
        return button.Click() ? null : $"the button \"{Button}\" to call its method; it did not (see the log)";
    }
}

/// <summary>
/// Calls a public parameterless method of a component by name, as scene wiring does:
/// <c>{"call": "Ads", "component": "removeads", "method": "OnBuyedADS"}</c>.
/// </summary>
internal sealed class CallAction : TestAction
{
    public required string Target { get; init; }
    public required string Component { get; init; }
    public required string Method { get; init; }

    public override string? Apply(SceneTestRun run)
    {
        var obj = run.Find(Target);
        if (obj == null) return $"an object at \"{Target}\"; there is none";
        Component? found = null;
        foreach (var c in obj.Components)
            for (var t = c.GetType(); t != null && t != typeof(Component) && found == null; t = t.BaseType)
                if (t.Name == Component) found = c;
        if (found == null) return $"a {Component} on \"{Target}\"; it has none";
        var method = found.GetType().GetMethod(Method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (method == null || method.ContainsGenericParameters) return $"a public method {Component}.{Method}() without parameters; there is none";
        try
        {
            method.Invoke(found, null);
            return null;
        }
        catch (TargetInvocationException e)
        {
            return $"{Component}.{Method}() to return; it threw {e.InnerException?.GetType().Name}: {e.InnerException?.Message}";
        }
    }
}

/// <summary>Puts an object at a world position (and rotation): <c>{"place": "Player", "position": [0, 1, 6]}</c>.</summary>
internal sealed class PlaceAction : TestAction
{
    public required string Target { get; init; }
    public Vector3 Position { get; init; }
    public Quaternion? Rotation { get; init; }

    public override string? Apply(SceneTestRun run)
    {
        var obj = run.Find(Target);
        if (obj == null) return $"an object at \"{Target}\"; there is none";
        obj.Transform.Position = Position;
        if (Rotation is { } r) obj.Transform.Rotation = r;
        return null;
    }
}
