namespace Outpost.Host.Scene;

/// <summary>An object of the running scene: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class SceneObject
{
    /// <summary>The tag of objects that were given none.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();

    /// <summary>How many of the components are contact receivers: none lets contact delivery pass the object by at once.</summary>
    internal int ContactReceiverCount { get; private set; }
    private int _layer;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _activeSeenAt = -1;
    internal bool Destroyed;
    internal bool Destroying;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>The scene the object lives in.</summary>
    public Scene Scene { get; }

    /// <summary>The object's name.</summary>
    public string Name { get; set; }

    /// <summary>The object's tag; "Untagged" unless set.</summary>
    public string Tag { get; set; } = Untagged;

    /// <summary>The object's layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "a layer is a number from 0 to 31");
            if (_layer == value) return;
            _layer = value;
            for (var i = 0; i < _components.Count; i++) _components[i].LayerChanged();
        }
    }

    /// <summary>The object's position, rotation, scale and place in the hierarchy.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its ancestors are active, and it exists.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (Destroyed) return false;
            // Every running component asks this on every call it gets: the walk up the hierarchy is kept until
            // an active flag or a parent changes anywhere in the scene.
            var version = Scene.HierarchyVersion;
            if (_activeSeenAt != version)
            {
                _activeInHierarchy = WalkActive();
                _activeSeenAt = version;
            }
            return _activeInHierarchy;
        }
    }

    private bool WalkActive()
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (!t.Object._activeSelf) return false;
        return true;
    }

    /// <summary>False once the object has been destroyed.</summary>
    public bool Exists => !Destroyed;

    /// <summary>The components on this object, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Sets the object's own active flag; components below it are enabled or disabled accordingly.</summary>
    public void SetActive(bool active)
    {
        if (Destroyed || _activeSelf == active) return;
        _activeSelf = active;
        Scene.HierarchyChanged();
        Scene.Lifecycle.RefreshSubtree(this);
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// Adds <paramref name="component"/>, a new instance not yet on any object. Fields set on it before
    /// this call are in place when its created call runs.
    /// </summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (Destroyed || Destroying) throw new InvalidOperationException($"object \"{Name}\" no longer exists");
        if (component.Object != null) throw new InvalidOperationException("the component already belongs to an object");
        component.Object = this;
        _components.Add(component);
        if (component is Physics.IContactReceiver) ContactReceiverCount++;
        Scene.Lifecycle.Added(component);
        return component;
    }

    /// <summary>The first component on this object that is a <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.Destroyed && c is T t) return t;
        return null;
    }

    /// <summary>Adds every component of this object that is a <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (!c.Destroyed && c is T t) results.Add(t);
    }

    /// <summary>
    /// The first <typeparamref name="T"/> on this object or its descendants, depth first. Only active objects
    /// are searched unless <paramref name="includeInactive"/> is set.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (!includeInactive && !child._activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Adds every <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (!includeInactive && !child._activeSelf) continue;
            child.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.Object.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Destroys the object, its descendants and all their components.</summary>
    public void Destroy()
    {
        if (Destroyed) return;
        Scene.Lifecycle.DestroyObject(this);
    }

    internal void RemoveComponent(Component component)
    {
        if (_components.Remove(component) && component is Physics.IContactReceiver) ContactReceiverCount--;
    }

    /// <summary>True when <paramref name="obj"/> is not null and still exists.</summary>
    public static bool IsAlive(SceneObject? obj) => obj is { Destroyed: false };

    /// <inheritdoc/>
    public override string ToString() => Name;
}
