namespace Outpost.Host.Machines;

/// <summary>
/// The repeat schedule of query actions with a <c>repeatInterval</c>: each query reloads <see cref="repeat"/> from
/// the interval; <c>enterState</c> queries and finishes when the interval reads 0; <c>tick</c> counts down and
/// queries when the count reaches exactly 0. So 0 queries once and finishes, 1 every frame, n every n-th frame,
/// and a negative interval queries once and never finishes.
/// </summary>
/// <example>
/// <code>
/// public override void EnterState() { DoQuery(); if (RepeatSchedule.FinishesAfterEntry(repeatInterval)) Finish(); }
/// public override void Tick() { if (schedule.CountDown()) DoQuery(); }
/// void DoQuery() { schedule.Reload(repeatInterval); ... }
/// </code>
/// </example>
public struct RepeatSchedule
{
    /// <summary>Frames left until the next query.</summary>
    public int repeat;

    /// <summary>Sets the count from the interval; the first step of every query.</summary>
    public void Reload(int repeatInterval) => repeat = repeatInterval;

    /// <summary>True when the next <see cref="CountDown"/> makes the query due.</summary>
    public readonly bool DueNext => repeat == 1;

    /// <summary>Subtracts 1 and tells whether the query is due (the count reached exactly 0).</summary>
    public bool CountDown() => unchecked(--repeat) == 0;

    /// <summary>True when an action should finish after its entry query: the interval reads 0.</summary>
    public static bool FinishesAfterEntry(int repeatInterval) => repeatInterval == 0;
}
