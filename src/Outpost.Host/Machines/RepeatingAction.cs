namespace Outpost.Host.Machines;

/// <summary>
/// An action that runs its work on entry and then on the repeat schedule of its <c>repeatInterval</c>: every run
/// first reloads the frame count from the interval; entry runs and finishes when the interval reads 0; each tick
/// counts down and runs when the count reaches exactly 0. So 0 runs once and finishes, 1 runs every frame, n every
/// n-th frame, and a negative interval runs once and stays active. The schedule is private state: the base adds no
/// parameter, so the subclass's fields are the designer's parameters in its own declared order.
/// </summary>
/// <example>
/// <code>
/// public sealed class MyCast : RepeatingAction
/// {
///     public IntParam repeatInterval = null!;
///     protected override int RepeatInterval => repeatInterval.Value;
///     protected override void Run() { /* query, publish, write results, then raise events */ }
/// }
/// </code>
/// </example>
public abstract class RepeatingAction : StateAction
{
    /// <summary>The interval as the designer set it: read before every run and after the entry run.</summary>
    protected abstract int RepeatInterval { get; }

    /// <summary>The work: one query or computation with its results and events.</summary>
    protected abstract void Run();

    /// <inheritdoc/>
    public override void EnterState()
    {
        RunScheduled();
        if (RepeatSchedule.FinishesAfterEntry(RepeatInterval)) Finish();
    }

    /// <inheritdoc/>
    public override void Tick()
    {
        if (Schedule.CountDown()) RunScheduled();
    }

    private void RunScheduled()
    {
        Schedule.Reload(RepeatInterval);
        Run();
    }
}
