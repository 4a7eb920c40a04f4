namespace Outpost.Desktop.Rendering;

/// <summary>
/// Picks the share of the window's resolution the 3D view is drawn at, and whether its edges are smoothed. Fixed, the
/// share is the player's choice; automatic, it follows the frame's work so the window keeps its frame rate: when the
/// frames run long the edge smoothing goes first (until the next restart), then the resolution comes down; it goes
/// back up in small steps when there is room again.
/// </summary>
internal sealed class ViewScaler
{
    /// <summary>The smallest share an automatic scale goes down to.</summary>
    public const float Smallest = 0.4f;

    /// <summary>How many frames after a start are left out: they pay for compiling code and shaders.</summary>
    public const int SettleFrames = 20;

    /// <summary>How many frames' work each decision weighs (their median).</summary>
    public const int WindowFrames = 15;

    private const float Step = 0.05f;

    private readonly float[] _work = new float[WindowFrames];
    private int _count;
    private int _skip = SettleFrames;

    /// <summary>The share of the window's width and height the view is drawn at, <see cref="Smallest"/> to 1.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>
    /// The share an automatic scale starts from (<see cref="Smallest"/> to 1): where the last run settled, so a slow
    /// machine does not spend its first frames at a resolution it cannot keep.
    /// </summary>
    public float StartShare { get; set; } = 1f;

    /// <summary>Whether the player wants the edges smoothed.</summary>
    public bool WantsSmoothing { get; set; }

    /// <summary>Whether the edges are smoothed now: wanted, and (automatic) the frames leave room for it.</summary>
    public bool Smoothing { get; private set; }

    /// <summary>A fixed share in percent (50 to 100), or 0 to follow the frame's work.</summary>
    public int FixedPercent { get; set; }

    /// <summary>The work a frame may take, in milliseconds, before the automatic scale goes down.</summary>
    public float BudgetMilliseconds { get; set; } = 14f;

    /// <summary>Whether the automatic scale has reached its smallest share.</summary>
    public bool AtSmallest => FixedPercent == 0 && Scale <= Smallest;

    /// <summary>Takes one frame's work (the scene's frame and its drawing, up to the picture's hand-over) into account.</summary>
    public void Observe(float workMilliseconds)
    {
        if (HoldFixed()) return;
        if (!WantsSmoothing) Smoothing = false;
        // The first frames pay for compiling code and shaders: they say nothing of the frames to come.
        if (_skip > 0)
        {
            _skip--;
            return;
        }
        if (!float.IsFinite(workMilliseconds) || workMilliseconds < 0) return;
        _work[_count++] = workMilliseconds;
        if (_count < WindowFrames) return;
        _count = 0;
        Array.Sort(_work);
        var median = _work[WindowFrames / 2];
        if (median > BudgetMilliseconds * 1.05f && Smoothing) Smoothing = false;
        else if (median > BudgetMilliseconds * 1.05f)
        {
            // Most of the work is per pixel, so the pixel count is aimed at the budget; at least one step down.
            var aimed = Scale * MathF.Sqrt(BudgetMilliseconds / median);
            Scale = Math.Max(Smallest, Quantised(MathF.Min(aimed, Scale - Step)));
        }
        else if (median < BudgetMilliseconds * 0.7f && Scale < 1f)
            Scale = MathF.Min(1f, Quantised(Scale + Step));
    }

    /// <summary>
    /// Starts over, waiting for the frames to settle (a new window, a changed setting): a fixed choice at its share with
    /// the edges as wanted; an automatic scale at <see cref="StartShare"/>, with the edges smoothed only from full
    /// resolution (below it the frames had no room for them).
    /// </summary>
    public void Restart()
    {
        _skip = SettleFrames;
        _count = 0;
        if (HoldFixed()) return;
        Scale = float.IsFinite(StartShare) ? Math.Clamp(Quantised(StartShare), Smallest, 1f) : 1f;
        Smoothing = WantsSmoothing && Scale >= 1f;
    }

    // A fixed choice: its share, and the edges as wanted. False while the scale is automatic.
    private bool HoldFixed()
    {
        if (FixedPercent <= 0) return false;
        Scale = Math.Clamp(FixedPercent, 50, 100) / 100f;
        Smoothing = WantsSmoothing;
        return true;
    }

    private static float Quantised(float scale) => MathF.Round(scale / Step) * Step;
}
