/*
 * Times single ticks of four state machines, built by Machine from a callback that fills their one
 * state, against a hand-written turn of the player's body and camera. Three machines sit on the
 * player and the fourth on a separate bell object with an audio source. The scripted input holds
 * constant mouse axes, so the desktop look and the manual turn read the same movement on every
 * call. After one frame in Setup, each benchmark runs only its own machine.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Outpost.Game.Actions.Basic;
using Outpost.Game.Actions.Util;
using Outpost.Game.Actions.View;
using Outpost.Game.Controller;
using Outpost.Host.Machines;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Bench.Actions;

/// <summary>
/// The per-frame look and utility actions, one machine tick each: the player's desktop look (yaw on the body,
/// pitch on the camera), its phone look fed from the look pad, a float compared every frame, and a random sound
/// waiting for its source to stop. The baseline turns the same two transforms by hand. Every tick allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class LookUtilityBenchmarks
{
    private readonly ScriptedInput _input = new();
    private Scene _scene = null!;
    private Transform _body = null!;
    private Transform _camera = null!;
    private float _yaw;
    private float _pitch;
    private StateMachine _desktop = null!;
    private StateMachine _phone = null!;
    private StateMachine _compare = null!;
    private StateMachine _audio = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene(new SceneServices { Input = _input });
        // Multiplied by 15 in TurnByHand, these axes give 0.25 * 15 = 3.75 degrees of yaw and 0.01
        // * 15 = 0.15 degrees of pitch per call.
        _input.SetAxis("Mouse X", 0.25f);
        _input.SetAxis("Mouse Y", 0.01f);
        var player = _scene.CreateObject("Player");
        var eyes = _scene.CreateObject("Eyes", player);
        _body = player.Transform;
        _camera = eyes.Transform;
        _scene.CreateObject("Look").AddComponent(new LookPad());

        _desktop = Machine("Desktop", player, state =>
        {
            var yaw = state.AddAction(ActionRegistry.Create<BetterMouseLook>());
            yaw.axes = BetterMouseLook.RotationAxes.MouseX;
            var pitch = state.AddAction(ActionRegistry.Create<BetterMouseLook>());
            pitch.gameObject = TargetParam.Object(eyes);
            pitch.axes = BetterMouseLook.RotationAxes.MouseY;
        });

        _phone = Machine("Phone", player, state =>
        {
            var padX = state.Graph.Variables.Add(new FloatVariable("padX", 0));
            var read = state.AddAction(ActionRegistry.Create<GetLookPadDelta>());
            // Looks the pad up by name while the state is being filled, so the Look object has to
            // be created before this machine.
            read.gameObject = TargetParam.Object(_scene.Find("Look"));
            read.storeX.Bind(padX);
            // Added after the action that stores the pad's reading, as its AxisX is bound to the
            // same padX variable.
            var look = state.AddAction(ActionRegistry.Create<MouseLookMobile>());
            look.axes = MouseLookMobile.RotationAxes.MouseX;
            look.AxisX.Bind(padX);
            look.sideRecoil.SetLiteral(0.5f);
        });

        _compare = Machine("Compare", player, state =>
        {
            var reading = state.Graph.Variables.Add(new FloatVariable("reading", 4.8f));
            var compare = state.AddAction(ActionRegistry.Create<FloatEquals>());
            // The key is 5 and the compared values are 4.9, 5.2 and the variable's 4.8. They
            // differ from it by 0.1, 0.2 and 0.2, well inside the tolerance of 0.5.
            compare.keyFloat.SetLiteral(5);
            compare.floats = [new FloatParam(4.9f), new FloatParam(5.2f), new FloatParam()];
            // The third entry is created empty and bound here, so the array has to be assigned
            // first.
            compare.floats[2].Bind(reading);
            compare.tolerance.SetLiteral(0.5f);
            compare.isEqual.Bind(state.Graph.Variables.Add(new BoolVariable("equal", false)));
            compare.everyFrame = true;
        });

        var bell = _scene.CreateObject("Bell");
        bell.AddComponent(new AudioSource());
        _audio = Machine("Audio", bell, state =>
        {
            state.Graph.AddEvent("rung");
            var play = state.AddAction(ActionRegistry.Create<AudioPlayRandom>());
            // The clips are so long that the source should still be playing throughout the run,
            // which keeps the ticks on the waiting path and the finished event unraised.
            play.audioClips = [new AudioClip("Long", 1e6f), new AudioClip("Longer", 2e6f)];
            play.weights = [new FloatParam(1), new FloatParam(1)];
            play.finishedEvent = new EventRef("rung");
        });
        _scene.Frame(1f / 60);
    }

    private StateMachine Machine(string name, SceneObject owner, Action<State> fill)
    {
        var graph = new Graph();
        // The callback runs straight away and completes the state before the machine receives the
        // graph.
        fill(graph.AddState(name));
        var machine = owner.AddComponent<StateMachine>();
        machine.Graph = graph;
        return machine;
    }

    [Benchmark(Baseline = true)]
    public Quaternion TurnByHand()
    {
        _yaw = Euler.Wrap(_yaw + _input.GetAxis("Mouse X") * 15f);
        // Pitch falls by 0.15 degrees per call, so after about 400 calls it rests at -60, while
        // yaw goes on turning and is wrapped.
        _pitch = Math.Clamp(_pitch - _input.GetAxis("Mouse Y") * 15f, -60f, 60f);
        _body.LocalEulerAngles = new Vector3(_body.LocalEulerAngles.X, _yaw, 0);
        _camera.LocalEulerAngles = new Vector3(_pitch, _camera.LocalEulerAngles.Y, 0);
        return _camera.LocalRotation;
    }

    [Benchmark]
    public Quaternion BetterMouseLookTick()
    {
        _desktop.RunTick();
        return _camera.LocalRotation;
    }

    [Benchmark]
    public Quaternion MouseLookMobileTick()
    {
        _phone.RunTick();
        return _body.LocalRotation;
    }

    [Benchmark]
    public bool FloatEqualsTick()
    {
        _compare.RunTick();
        // Returning a value gives the benchmark a result to consume, so the work cannot be dropped
        // as unused.
        return _compare.IsHalted;
    }

    [Benchmark]
    public bool AudioPlayRandomTick()
    {
        _audio.RunTick();
        return _audio.IsHalted;
    }
}
