using Outpost.Host.Scene;

namespace Outpost.Host.Machines;

/// <summary>
/// An action that works on one component of a target object and keeps it between calls: the component is looked
/// up again only when the target object changes or the cached component has ceased to exist. For
/// <typeparamref name="T"/> = <see cref="Transform"/> the object's transform is cached.
/// </summary>
public abstract class CachedComponentAction<T> : StateAction where T : class
{
    /// <summary>The object the cache was filled for, or null.</summary>
    protected SceneObject? CachedObject { get; private set; }

    /// <summary>The cached component, or null when the object has none.</summary>
    protected T? CachedComponent { get; private set; }

    /// <summary>
    /// Brings the cache up to date for <paramref name="obj"/>; true when a component is cached. A null or destroyed
    /// object clears the cache.
    /// </summary>
    protected bool UpdateCache(SceneObject? obj)
    {
        if (!SceneObject.IsAlive(obj))
        {
            CachedObject = null;
            CachedComponent = null;
            return false;
        }
        if (!ReferenceEquals(obj, CachedObject) || !IsAlive(CachedComponent))
        {
            CachedObject = obj;
            CachedComponent = Find(obj!);
        }
        return CachedComponent != null;
    }

    /// <summary>Resolves <paramref name="target"/> and brings the cache up to date for it.</summary>
    protected bool UpdateCache(TargetParam target) => UpdateCache(Resolve(target));

    /// <summary>Looks up the component on <paramref name="obj"/>; the object's first <typeparamref name="T"/> by default.</summary>
    protected virtual T? Find(SceneObject obj) => typeof(T) == typeof(Transform) ? obj.Transform as T : obj.GetComponent<T>();

    private static bool IsAlive(T? component) => component switch
    {
        null => false,
        Component c => c.Exists,
        Transform t => t.Object.Exists,
        _ => true,
    };
}
