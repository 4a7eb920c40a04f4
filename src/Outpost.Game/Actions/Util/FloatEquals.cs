using Outpost.Host.Machines;

namespace Outpost.Game.Actions.Util;

/// <summary>
/// Compares a key float with a list of floats: sends <see cref="equal"/> when every float lies within the tolerance
/// of the key, <see cref="notEqual"/> otherwise. The tolerance is one value either side (<see cref="tolerance"/>
/// above 0), or separate values above and below the key (<see cref="tolerance"/> 0). Both limits are inclusive; a
/// value that is not a number is never equal.
/// </summary>
public sealed class FloatEquals : StateAction
{
    /// <summary>The key every float of the list is compared with.</summary>
    public FloatParam keyFloat = null!;

    /// <summary>The floats compared with the key.</summary>
    public FloatParam[] floats = null!;

    /// <summary>Which tolerance the last comparison used: "on" for the simple one, "off" for the separate ones.</summary>
    public string descriptionArea = "on";

    /// <summary>Simple tolerance either side of the key: above 0 switches it on; 0 switches it off for the separate tolerances.</summary>
    public FloatParam tolerance = null!;

    /// <summary>Separate tolerance: how far a float may lie above the key.</summary>
    public FloatParam tolerancePositive = null!;

    /// <summary>Separate tolerance: how far a float may lie below the key.</summary>
    public FloatParam toleranceNegative = null!;

    /// <summary>True when all floats were equal to the key.</summary>
    public BoolParam isEqual = null!;

    /// <summary>The negation of <see cref="isEqual"/>.</summary>
    public BoolParam isNotEqual = null!;

    /// <summary>Sent when all floats were equal to the key.</summary>
    public EventRef equal = null!;

    /// <summary>Sent when at least one float was not.</summary>
    public EventRef notEqual = null!;

    /// <summary>Compare again on every frame while the state is active.</summary>
    public bool everyFrame;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        keyFloat = new FloatParam(0f);
        floats = [new FloatParam()];
        tolerance = new FloatParam(0f);
        tolerancePositive = new FloatParam(0f);
        toleranceNegative = new FloatParam(0f);
        isEqual = new BoolParam(false);
        isNotEqual = new BoolParam(false);
        equal = new EventRef();
        notEqual = new EventRef();
        everyFrame = false;
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        DoFloatCompare();
        if (!everyFrame) Finish();
    }

    /// <inheritdoc/>
    public override void Tick() => DoFloatCompare();

    /// <inheritdoc/>
    public override string Validate() => floats == null || floats.Length == 0 ? "Action needs more than 1 float to compare" : "";

    private void DoFloatCompare()
    {
        if (floats == null || floats.Length == 0) return;
        var key = keyFloat.Value;
        var tol = tolerance.Value;
        bool same;
        if (tol > 0)
        {
            descriptionArea = "on";
            same = WithinSimple(key, tol);
        }
        else if (tol == 0)
        {
            descriptionArea = "off";
            same = WithinSeparate(key, tolerancePositive.Value, toleranceNegative.Value);
        }
        else
        {
            // A negative tolerance compares nothing and counts as equal; one that is not a number never does.
            same = !float.IsNaN(tol);
        }
        Publish(same);
    }

    // The comparisons are written so that NaN (in the key, a float or a tolerance) fails them.
    private bool WithinSimple(float key, float tol)
    {
        for (var i = 0; i < floats.Length; i++)
        {
            if (!(MathF.Abs(key - Read(i)) <= tol)) return false;
        }
        return true;
    }

    private bool WithinSeparate(float key, float above, float below)
    {
        for (var i = 0; i < floats.Length; i++)
        {
            var d = key - Read(i);
            if (d == 0) continue;
            if (d > 0 ? !(d <= below) : !(-d <= above)) return false;
        }
        return true;
    }

    private float Read(int i) => floats[i]?.Value ?? 0f;

    private void Publish(bool same)
    {
        isEqual.Value = same;
        isNotEqual.Value = !same;
        RaiseEvent(same ? equal : notEqual);
    }
}
