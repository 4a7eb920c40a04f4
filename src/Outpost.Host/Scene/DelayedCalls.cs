using System.Reflection;

namespace Outpost.Host.Scene;

/// <summary>Calls of a component's own parameterless method by name after a delay in game time.</summary>
internal sealed class DelayedCalls
{
    private readonly record struct Pending(Component Target, MethodInfo Method, float DueTime, long Order);

    private readonly Scene _scene;
    private readonly List<Pending> _pending = new();
    private long _order;

    public DelayedCalls(Scene scene) => _scene = scene;

    public int Count => _pending.Count;

    public void Schedule(Component target, string methodName, float delay)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var method = string.IsNullOrEmpty(methodName) ? null : target.GetType().GetMethod(methodName, flags, Type.EmptyTypes);
        if (method == null)
        {
            _scene.Log.Warning($"Trying to Invoke method: {target.GetType().Name}.{methodName} couldn't be called.", target.Object);
            return;
        }
        if (!float.IsFinite(delay) || delay < 0) delay = 0;
        _pending.Add(new Pending(target, method, _scene.Clock.Time + delay, _order++));
    }

    public void Cancel(Component target) => _pending.RemoveAll(p => p.Target == target);

    /// <summary>Runs every call whose time has come, earliest first.</summary>
    public void RunDue()
    {
        while (true)
        {
            var best = -1;
            for (var i = 0; i < _pending.Count; i++)
            {
                var p = _pending[i];
                if (p.DueTime > _scene.Clock.Time) continue;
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
