using BenchmarkDotNet.Attributes;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Bench.SceneCore;

/// <summary>
/// One frame of a scene of 100 components with every per-frame call, a held button and a touching finger, and
/// delayed calls scheduled and run: the frame loop, the lifecycle calls, delayed calls and scripted input
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SceneFrameBenchmarks
{
    private Scene _scene = null!;
    private ScriptedInput _input = null!;

    private sealed class Ticker : Component
    {
        public int Calls;

        protected internal override void OnPhysicsStep() => Calls++;

        protected internal override void OnFrame()
        {
            if (++Calls % 10 == 0) Invoke(nameof(Ping), 0.05f);
        }

        protected internal override void OnAfterUpdate() => Calls++;

        private void Ping() => Calls++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _input = new ScriptedInput();
        _scene = new Scene(new SceneServices { Input = _input });
        for (var i = 0; i < 100; i++) _scene.CreateObject("Ticker " + i).AddComponent<Ticker>();
        _input.SetButton("Fire", true);
        _input.SetAxis("Horizontal", 1);
        _input.SetFinger(0, new System.Numerics.Vector2(10, 10));
        for (var i = 0; i < 100; i++) _scene.Frame(1 / 60f);
    }

    [Benchmark]
    public long Frame()
    {
        _scene.Frame(1 / 60f);
        return _scene.Clock.FrameCount;
    }
}
