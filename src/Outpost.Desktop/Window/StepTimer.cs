using System.Diagnostics;
using Outpost.Host.Scene;

namespace Outpost.Desktop.Window;

/// <summary>
/// Times the physics steps of each frame for the F3 panel: from the frame's start to the end of its last step,
/// over the number of steps. It joins the scene after the physics world, so it sees each step end.
/// </summary>
internal sealed class StepTimer : ISceneSystem
{
    private long _frameStart;
    private long _lastStepEnd;
    private int _steps;

    /// <summary>Steps in the last frame.</summary>
    public int Steps { get; private set; }

    /// <summary>Average milliseconds per step in the last frame that had steps.</summary>
    public float StepMilliseconds { get; private set; }

    /// <summary>Milliseconds of the last frame spent up to the end of its last step (0 without steps): the physics part.</summary>
    public float PhysicsMilliseconds { get; private set; }

    public void BeginFrame()
    {
        _frameStart = Stopwatch.GetTimestamp();
        _steps = 0;
    }

    public void EndFrame()
    {
        Steps = _steps;
        PhysicsMilliseconds = _steps > 0 ? (float)Stopwatch.GetElapsedTime(_frameStart, _lastStepEnd).TotalMilliseconds : 0;
        if (_steps > 0) StepMilliseconds = PhysicsMilliseconds / _steps;
    }

    void ISceneSystem.PhysicsStep(float dt)
    {
        _steps++;
        _lastStepEnd = Stopwatch.GetTimestamp();
    }
}
