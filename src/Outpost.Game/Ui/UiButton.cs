using System.Numerics;
using System.Reflection;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Ui;

/// <summary>
/// A labelled button on the screen that, when a finger (or the mouse) presses and lifts on it, calls a public
/// parameterless method by name on a component of another object: for example "Remove ads" calling
/// <c>ShowReward</c> of <c>removeads</c> on "Ads". It is hidden, and takes no touches, while that object is inactive.
/// </summary>
public sealed class UiButton : ScreenControl
{
    private Type? _resolvedType;
    private string? _resolvedFor;
    private MethodInfo? _method;

    /// <summary>The text on the button.</summary>
    public string Label { get; set; } = "";

    /// <summary>The object whose component is called; the button shows only while it is active.</summary>
    public SceneObject? Target { get; set; }

    /// <summary>The class name of the component on <see cref="Target"/> to call.</summary>
    public string ComponentType { get; set; } = "";

    /// <summary>The name of the public parameterless method to call.</summary>
    public string Method { get; set; } = "";

    /// <summary>Drawn tint of the button (four floats in [0, 1]).</summary>
    public Vector4 Color { get; set; } = new(0.12f, 0.14f, 0.18f, 0.85f);

    /// <summary>How many times the button has called its method.</summary>
    public int Clicks { get; private set; }

    /// <inheritdoc/>
    public override int Priority => 30;

    /// <inheritdoc/>
    public override bool IsShown => base.IsShown && Target is { Exists: true, ActiveInHierarchy: true };

    /// <summary>
    /// Calls the method now, as a click does. A missing object, component or method is a logged warning;
    /// an exception thrown by the method is logged as an error. Returns whether the method ran to its end.
    /// </summary>
    public bool Click()
    {
        var target = Target;
        if (target is not { Exists: true })
        {
            Scene.Log.Warning($"UiButton \"{Label}\": its target object is missing; nothing is called", Object);
            return false;
        }
        var component = FindComponent(target);
        if (component == null)
        {
            Scene.Log.Warning($"UiButton \"{Label}\": \"{target.Name}\" has no component {ComponentType}; nothing is called", Object);
            return false;
        }
        var method = FindMethod(component.GetType());
        if (method == null)
        {
            Scene.Log.Warning($"UiButton \"{Label}\": {ComponentType} has no public parameterless method \"{Method}\"; nothing is called", Object);
            return false;
        }
        Clicks++;
        try
        {
            method.Invoke(component, null);
            return true;
        }
        catch (TargetInvocationException e)
        {
            Scene.Log.Error($"UiButton \"{Label}\": {ComponentType}.{Method} threw: {e.InnerException?.Message}", Object);
            return false;
        }
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (Target == null) Scene.Log.Warning($"UiButton \"{Label}\": no target object is set; the button stays hidden", Object);
    }

    /// <inheritdoc/>
    protected internal override void TouchEnded(in Touch touch, bool canceled)
    {
        // Like any button: it acts when the finger lifts on it, so sliding off cancels; a button hidden while
        // held (its target went inactive) does nothing.
        if (!canceled && IsShown && Contains(touch.Position)) Click();
    }

    private Component? FindComponent(SceneObject target)
    {
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
            for (var t = comps[i].GetType(); t != null && t != typeof(Component); t = t.BaseType)
                if (t.Name == ComponentType) return comps[i];
        return null;
    }

    private MethodInfo? FindMethod(Type type)
    {
        var key = Method;
        if (_resolvedType == type && ReferenceEquals(_resolvedFor, key)) return _method;
        _resolvedType = type;
        _resolvedFor = key;
        _method = string.IsNullOrEmpty(key) ? null : type.GetMethod(key, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (_method != null && _method.ContainsGenericParameters) _method = null;
        return _method;
    }
}
