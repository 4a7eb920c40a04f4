namespace Outpost.Host.Scene;

/// <summary>The scene's game clock: time since start scaled by <see cref="TimeScale"/>, and frame and step durations.</summary>
public sealed class GameClock
{
    private float _timeScale = 1f;
    private float _deltaTime;
    private float _fixedDeltaTime = 0.02f;
    private int _maxStepsPerFrame = 8;

    /// <summary>
    /// Game time in seconds since the scene started, scaled by the time scale. During the physics steps it is
    /// the time of the step being run (<see cref="FixedTime"/>).
    /// </summary>
    public float Time => (float)TimeAsDouble;

    /// <summary>
    /// <see cref="Time"/> in double precision, which keeps millisecond resolution over long sessions;
    /// the scene counts time in it.
    /// </summary>
    public double TimeAsDouble => InPhysicsStep ? FixedTimeAsDouble : FrameTime;

    // Game time at the end of the current frame.
    internal double FrameTime { get; set; }

    /// <summary>Real (unscaled) time in seconds since the scene started.</summary>
    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary><see cref="UnscaledTime"/> in double precision.</summary>
    public double UnscaledTimeAsDouble { get; internal set; }

    /// <summary>
    /// Scaled duration of the current frame in seconds; during the physics steps, the duration of a step
    /// (<see cref="FixedDeltaTime"/>), so code that scales by it is right wherever it runs.
    /// </summary>
    public float DeltaTime
    {
        get => InPhysicsStep ? _fixedDeltaTime : _deltaTime;
        internal set => _deltaTime = value;
    }

    /// <summary>Unscaled duration of the current frame in seconds.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Duration of one fixed physics step in seconds (0.02 unless changed); a finite number above 0.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0) throw new ArgumentOutOfRangeException(nameof(value), value, "the physics step is a finite number of seconds above 0");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Game time at the start of the current (or last) physics step.</summary>
    public float FixedTime => (float)FixedTimeAsDouble;

    /// <summary><see cref="FixedTime"/> in double precision.</summary>
    public double FixedTimeAsDouble { get; internal set; }

    /// <summary>How fast game time runs; 0 pauses it. Negative or non-finite values are refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale is a finite number of at least 0");
            _timeScale = value;
        }
    }

    /// <summary>Rendered frames so far.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Physics steps so far.</summary>
    public long StepCount { get; internal set; }

    /// <summary>
    /// The most physics steps a single frame may run, so a stall cannot spiral (at least 1). Time owed beyond
    /// it is dropped from the simulation; game time itself still advances by the whole frame.
    /// </summary>
    public int MaxStepsPerFrame
    {
        get => _maxStepsPerFrame;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "a frame runs at least one physics step");
            _maxStepsPerFrame = value;
        }
    }

    /// <summary>True while the physics steps of a frame run.</summary>
    public bool InPhysicsStep { get; internal set; }
}
