using System.Reflection;

namespace Outpost.Host.Scene;

/// <summary>Calls of a component's own parameterless method by name after a delay in game time.</summary>
internal sealed class DelayedCalls
{
    private readonly record struct Pending(Component Target, MethodInfo Method, double DueTime, long Order);

    // Delays and frame lengths are floats; a call due but for rounding runs in the frame it was meant for.
    private const double Tolerance = 1e-6;

    private readonly Scene _scene;
    private readonly List<Pending> _pending = new();
    private long _order;

    public DelayedCalls(Scene scene) => _scene = scene;

    public int Count => _pending.Count;

    public void Schedule(Component target, string methodName, float delay)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var method = string.IsNullOrEmpty(methodName) ? null : target.GetType().GetMethod(methodName, flags, Type.EmptyTypes);
        if (method == null || method.ContainsGenericParameters)
        {
            _scene.Log.Warning($"Trying to Invoke method: {target.GetType().Name}.{methodName} couldn't be called.", target.Object);
            return;
        }
        if (!float.IsFinite(delay) || delay < 0) delay = 0;
        _pending.Add(new Pending(target, method, _scene.Clock.TimeAsDouble + delay, _order++));
    }

    public void Cancel(Component target)
    {
        for (var i = _pending.Count - 1; i >= 0; i--)
            if (_pending[i].Target == target) _pending.RemoveAt(i);
    }

    public bool IsPending(Component target)
    {
        for (var i = 0; i < _pending.Count; i++)
            if (_pending[i].Target == target) return true;
        return false;
    }

    /// <summary>
    /// Runs every call whose time has come, earliest first. Calls scheduled while this runs wait for the next
    /// frame, so a method that schedules itself with no delay cannot hold the frame up.
    /// </summary>
    public void RunDue()
    {
        var now = _scene.Clock.TimeAsDouble + Tolerance;
        var scheduledBefore = _order;
        while (true)
        {
            var best = -1;
            for (var i = 0; i < _pending.Count; i++)
            {
                var p = _pending[i];
                if (p.DueTime > now || p.Order >= scheduledBefore) continue;
                if (best < 0 || p.DueTime < _pending[best].DueTime || (p.DueTime == _pending[best].DueTime && p.Order < _pending[best].Order)) best = i;
            }
            if (best < 0) return;
            var call = _pending[best];
            _pending.RemoveAt(best);
            if (call.Target.Destroyed) continue;
            try
            {
                call.Method.Invoke(call.Target, null);
            }
            catch (TargetInvocationException e)
            {
                _scene.Log.Error($"{call.Target.GetType().Name}.{call.Method.Name} threw: {e.InnerException?.Message}", call.Target.Object);
            }
        }
    }
}
