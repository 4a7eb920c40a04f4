using Outpost.Host.Machines;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.Basic;

/// <summary>Activates or deactivates an object on entry, optionally putting it back as it was when the state is left.</summary>
public sealed class SetActive : StateAction
{
    /// <summary>The object to switch.</summary>
    public TargetParam gameObject = null!;

    /// <summary>True activates, false deactivates.</summary>
    public BoolParam activate = null!;

    /// <summary>Give the object back its earlier active flag when the state is left.</summary>
    public bool resetOnExit;

    private SceneObject? _changed;
    private bool _wasActive;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        gameObject = new TargetParam();
        activate = new BoolParam(true);
        resetOnExit = false;
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        _changed = Resolve(gameObject);
        if (_changed != null)
        {
            _wasActive = _changed.ActiveSelf;
            _changed.SetActive(activate.Value);
        }
        Finish();
    }

    /// <inheritdoc/>
    public override void ExitState()
    {
        if (resetOnExit && SceneObject.IsAlive(_changed)) _changed!.SetActive(_wasActive);
        _changed = null;
    }
}
