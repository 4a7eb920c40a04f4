using Outpost.Host.Scene;

namespace Outpost.Host.Machines;

/// <summary>
/// Selects either the machine's owner or a specified scene object (which may be none, and may be bound to an
/// object variable). A fresh target selects the owner.
/// </summary>
public sealed class TargetParam
{
    /// <summary>A target that selects the owner.</summary>
    public TargetParam() { }

    /// <summary>A target that selects the owner.</summary>
    public static TargetParam Owner() => new();

    /// <summary>A target that specifies <paramref name="obj"/> (null: a specified object that is none).</summary>
    public static TargetParam Object(SceneObject? obj)
    {
        var t = new TargetParam();
        t.Specify(obj);
        return t;
    }

    private bool _selectsOwner = true;

    /// <summary>True when the target selects the owner.</summary>
    public bool SelectsOwner
    {
        get => _selectsOwner;
        private set
        {
            _selectsOwner = value;
            if (Copied) Interlocked.Increment(ref Param.CopyVersion);
        }
    }

    /// <summary>True once an action keeps a copy of the choice (see <see cref="Param.CopyVersion"/>).</summary>
    internal bool Copied;

    /// <summary>The specified object parameter, used when <see cref="SelectsOwner"/> is false.</summary>
    public ObjectParam Specified { get; } = ObjectParam.None();

    /// <summary>Selects the owner.</summary>
    public void SelectOwner() => SelectsOwner = true;

    /// <summary>Specifies <paramref name="obj"/> as a literal object (null: none).</summary>
    public void Specify(SceneObject? obj)
    {
        SelectsOwner = false;
        if (obj == null) Specified.SetNone();
        else Specified.SetLiteral(obj);
    }

    /// <summary>Specifies the object held by <paramref name="variable"/>.</summary>
    public void Specify(ObjectVariable variable)
    {
        SelectsOwner = false;
        Specified.Bind(variable);
    }

    /// <summary>The owner, the specified object, or null when the specified object is none or destroyed.</summary>
    public SceneObject? Resolve(SceneObject? owner) => SelectsOwner ? (SceneObject.IsAlive(owner) ? owner : null) : Specified.Value;

    /// <inheritdoc/>
    public override string ToString() => SelectsOwner ? "owner" : Specified.ToString();
}
