using System.Numerics;
using BenchmarkDotNet.Attributes;
using Outpost.Game.Behaviours;
using Outpost.Game.Controller;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Bench.Controller;

/// <summary>
/// One frame of a player walking a circle on a sand floor with the joystick held and footsteps playing: the
/// first-person controller (input, look, head bob, footsteps, phone controls) against a frame whose player
/// is moved by a bare character-controller move. Neither allocates.
/// </summary>
[MemoryDiagnoser]
public class FirstPersonControllerBenchmarks
{
    private Scene _controlled = null!;
    private Scene _raw = null!;

    private sealed class RawMover : Component
    {
        public CharacterController? Body;

        protected internal override void OnFrame()
        {
            // Round and round, as the controlled player goes, so that neither leaves the floor however long it runs.
            var (sin, cos) = MathF.SinCos(Scene.Clock.FrameCount * (MathF.PI / 180f));
            Body!.Move(new Vector3(sin, 0, cos) * (3.5f * Scene.Clock.DeltaTime) - new Vector3(0, 0.03f, 0));
        }
    }

    private static (Scene Scene, SceneObject Player, ScriptedInput Input) Yard()
    {
        var input = new ScriptedInput();
        var scene = new Scene(new SceneServices { Input = input, Platform = new PlatformInfo { Platform = RuntimePlatform.Android } });
        scene.AddTag("Sand");
        var floor = scene.CreateObject("Floor");
        floor.Tag = "Sand";
        var box = floor.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, -0.1f, 0);
        box.Size = new Vector3(100, 0.2f, 100);
        var player = scene.CreateObject("Player");
        player.Transform.Position = new Vector3(0, 1, 0);
        var body = player.AddComponent<CharacterController>();
        body.Height = 1.8f;
        body.Radius = 0.35f;
        var eyes = scene.CreateObject("Eyes", player);
        eyes.Tag = Camera.MainCameraTag;
        eyes.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        eyes.AddComponent<Camera>();
        return (scene, player, input);
    }

    [GlobalSetup]
    public void Setup()
    {
        var (scene, player, input) = Yard();
        var stick = new OnScreenJoystick { Anchor = Vector2.Zero, Offset = new Vector2(200, 200), Size = new Vector2(200, 200) };
        scene.CreateObject("Controls").AddComponent(stick);
        AudioClip[] sounds = [new("sand-1", 0.1f), new("sand-2", 0.1f)];
        player.AddComponent(new FirstPersonController
        {
            footsteps = [new Footsteps { SurfaceTag = "Sand", stepSounds = sounds }],
            inputs = new Inputs { moveJoystick = stick },
        });
        input.SetFinger(1, new Vector2(200, 200));
        scene.Frame(1 / 60f);
        input.SetFinger(1, new Vector2(200, 400));
        // A degree of turn a frame keeps the player walking a circle of about 3 m.
        input.SetAxis("Mouse X", 0.5f);
        for (var i = 0; i < 120; i++) scene.Frame(1 / 60f);
        _controlled = scene;

        var (raw, rawPlayer, _) = Yard();
        rawPlayer.AddComponent(new RawMover { Body = rawPlayer.GetComponent<CharacterController>() });
        for (var i = 0; i < 120; i++) raw.Frame(1 / 60f);
        _raw = raw;
    }

    [Benchmark(Baseline = true)]
    public long RawMoveFrame()
    {
        _raw.Frame(1 / 60f);
        return _raw.Clock.FrameCount;
    }

    [Benchmark]
    public long ControllerFrame()
    {
        _controlled.Frame(1 / 60f);
        return _controlled.Clock.FrameCount;
    }
}
