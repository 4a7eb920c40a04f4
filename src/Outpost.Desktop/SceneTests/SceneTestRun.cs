using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Desktop.SceneTests;

/// <summary>A scene test's running game: the scene, its services and scripted input, and the log seen so far.</summary>
internal sealed class SceneTestRun
{
    private readonly List<(int Finger, long LiftAt)> _lifts = new();
    private int _nextFinger = 100;

    public SceneTestRun(Scene scene, SceneServices services, MemoryLogSink log)
    {
        Scene = scene;
        Services = services;
        Log = log;
    }

    public Scene Scene { get; }

    public SceneServices Services { get; }

    public ScriptedInput Input => (ScriptedInput)Services.Input;

    /// <summary>Every log entry of the run so far.</summary>
    public MemoryLogSink Log { get; }

    /// <summary>How many frames have run.</summary>
    public long FramesRun => Scene.Clock.FrameCount;

    /// <summary>Called after every frame (the trace hooks on here).</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Runs one frame of the fixed frame time, lifting the fingers of taps that are over.</summary>
    public void Frame()
    {
        Scene.Frame(CommandLine.FixedFrameTime);
        AfterFrame?.Invoke();
        for (var i = _lifts.Count - 1; i >= 0; i--)
        {
            if (_lifts[i].LiftAt > FramesRun) continue;
            Input.ReleaseFinger(_lifts[i].Finger);
            _lifts.RemoveAt(i);
        }
    }

    /// <summary>Puts a new finger down that lifts after <paramref name="frames"/> frames.</summary>
    public void Tap(System.Numerics.Vector2 point, int frames)
    {
        var finger = _nextFinger++;
        Input.SetFinger(finger, point);
        _lifts.Add((finger, FramesRun + frames));
    }

    /// <summary>The object at a path from the scene's root (a leading '/' is allowed), or null.</summary>
    public SceneObject? Find(string path) => Scene.Find(path.StartsWith('/') ? path[1..] : path);
}
