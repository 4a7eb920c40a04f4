using System.Numerics;
using BenchmarkDotNet.Attributes;
using Outpost.Game.Behaviours;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Bench.Behaviours;

/// <summary>
/// A frame of a scene with the three scene behaviours (a swinging sign, a walker and a light kept to the sun)
/// against a frame of the same scene without them: the behaviours add no allocation.
/// </summary>
[MemoryDiagnoser]
public class BehaviourBenchmarks
{
    private Scene _plain = null!;
    private Scene _busy = null!;

    [GlobalSetup]
    public void Setup()
    {
        _plain = Build(false);
        _busy = Build(true);
    }

    private static Scene Build(bool behaviours)
    {
        var scene = new Scene();
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        var light = new Light { Type = LightType.Directional };
        sun.AddComponent(light);
        var sign = scene.CreateObject("Sign");
        sign.Transform.EulerAngles = new Vector3(-25, 180, 0);
        var walker = scene.CreateObject("Walker");
        walker.Transform.Position = new Vector3(-1e6f, 0, 0);   // far from its turning point: it walks every frame
        walker.Transform.EulerAngles = new Vector3(0, 180, 0);
        var shaft = scene.CreateObject("Shaft");
        shaft.AddComponent(new Light { Type = LightType.Spot });
        if (behaviours)
        {
            sign.AddComponent(new ObjectRotate { endAngles = new Vector3(385, 180, 0), speed = 0.6f });
            walker.AddComponent(new Presentation());
            shaft.AddComponent(new VolumetricLightDirectionalSync { directionalLight = light });
        }
        scene.Frame(1f / 60);
        return scene;
    }

    [Benchmark(Baseline = true)]
    public long FrameWithout()
    {
        _plain.Frame(1f / 60);
        return _plain.Clock.FrameCount;
    }

    [Benchmark]
    public long FrameWithBehaviours()
    {
        _busy.Frame(1f / 60);
        return _busy.Clock.FrameCount;
    }
}
