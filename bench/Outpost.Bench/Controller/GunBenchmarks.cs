/*
 * Builds two copies of a small firing range from one scene text and times a press of the fire
 * button in each, so that the gun is the intended difference between them. Setup loads both
 * through Load, puts HandGun on the second and warms both with Shoot, which the two benchmarks
 * then call as well. Each scene answers only to the ScriptedInput created with it, so the fields
 * must be kept in pairs. Ammunition and the place in the ring of marks carry over from one
 * measured call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Outpost.Game;
using Outpost.Host.Content;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Bench.Controller;

/// <summary>
/// Twelve frames of the player's gun firing at a wall, one shot among them: the gun's graph (graphs/gun.graph.json,
/// with GunView reading it) against a component that makes the same shot by hand (the ray, the push, the mark moved
/// onto the hit, the dust burst) with no machine. Both scenes are the same otherwise, physics included. Once the
/// marks are all made neither allocates.
/// </summary>
[MemoryDiagnoser]
public class GunBenchmarks
{
    /// <summary>
    /// At 1/60 s a frame this makes 0.2 s between presses, against the fireInterval of 0.1 set in
    /// GraphGun. Shortening it risks presses that the graph's gun does not answer.
    /// </summary>
    private const int FramesPerShot = 12;

    /// <summary>
    /// The word GUN after the last component of Eyes is a slot that Load fills, so the text is not
    /// valid JSON until then. The wall's near face lies at z = 6 - 0.5 = 5.5, straight ahead of
    /// Eyes at the origin.
    /// </summary>
    private const string Range = """
        {
          "audioClips": { "GunShot": { "generate": "noise", "length": 0.05 }, "GunEmpty": { "generate": "tone" }, "GunReload": { "generate": "tone" } },
          "materials": { "ImpactMark": { "color": [0, 0, 0, 1] } },
          "objects": [
            { "name": "ImpactPuff", "components": [{ "type": "ParticleSystem", "PlayOnAwake": false, "RateOverTime": 0, "MaxParticles": 64 }] },
            { "name": "Wall", "position": [0, 0, 6], "components": [{ "type": "BoxCollider", "Size": [4, 4, 1] }] },
            { "name": "Eyes", "tag": "MainCamera", "components": [
              { "type": "Camera" },
              { "type": "AudioSource" }
              GUN
            ] }
          ]
        }
        """;

    /// <summary>
    /// The leading comma continues the components array of Eyes; filling the slot with nothing
    /// instead leaves the array ending at AudioSource. The magazine is large enough to outlast a
    /// long run, yet still fits an int.
    /// </summary>
    private const string GraphGun = """
        , { "type": "StateMachine", "name": "Gun", "graph": "graphs/gun.graph.json", "variables": { "magazine": 2000000000, "fireInterval": 0.1 } },
          { "type": "GunView" }
        """;

    private Scene _graph = null!;
    private ScriptedInput _graphInput = null!;
    private Scene _raw = null!;
    private ScriptedInput _rawInput = null!;

    /// <summary>The shot as one piece of code: what the graph's states do, without the machine.</summary>
    private sealed class HandGun : Component
    {
        /// <summary>
        /// A ring made once in OnStart: _next goes 22, 23, 0, so the 25th hit moves the first mark
        /// again instead of creating an object.
        /// </summary>
        private readonly SceneObject[] _marks = new SceneObject[24];
        private int _next;
        private ParticleSystem _puff = null!;
        private AudioSource _audio = null!;
        private AudioClip _shot = null!;
        public int Ammo = 2000000000;

        protected internal override void OnStart()
        {
            _puff = Scene.Find("ImpactPuff")!.GetComponent<ParticleSystem>()!;
            _audio = Object.GetComponent<AudioSource>()!;
            _shot = new AudioClip("shot", 0.05f);
            var mesh = MeshPrimitives.Cube();
            for (var i = 0; i < _marks.Length; i++)
            {
                _marks[i] = Scene.CreateObject("Mark");
                _marks[i].AddComponent<MeshRenderer>().Mesh = mesh;
            }
        }

        protected internal override void OnFrame()
        {
            // Shoot holds the button for a single frame, so the other eleven frames of a shot
            // leave here.
            if (!Scene.Services.Input.GetButtonDown("Fire")) return;
            Ammo--;
            _audio.PlayOneShot(_shot);
            var t = Transform;
            // A miss returns after the round is spent and the sound played, but leaves marks and
            // dust where they were.
            if (!PhysicsWorld.Of(Scene).Raycast(t.Position, t.Forward, out var hit, 150, new QueryFilter(LayerSet.DefaultQueryMask, TriggerInteraction.ignore))) return;
            // Only a collider attached to a rigid body is pushed; the Wall has just a BoxCollider.
            hit.Collider?.AttachedRigidBody?.AddForceAtPosition(t.Forward * 4, hit.Point, ForceMode.impulse);
            var facing = Rotations.FromTo(Vector3.UnitZ, hit.Normal);
            var mark = _marks[_next];
            _next = (_next + 1) % _marks.Length;
            // Lifted off the surface so that the mark does not share a plane with the wall: z is
            // 5.496 for a hit at 5.5.
            mark.Transform.Position = hit.Point + hit.Normal * 0.004f;
            mark.Transform.Rotation = facing;
            _puff.Transform.Position = hit.Point + hit.Normal * 0.03f;
            _puff.Transform.Rotation = facing;
            _puff.Emit(18);
        }
    }

    /// <summary>
    /// Registration precedes loading because the scene text names game types such as GunView. The
    /// replacement is case-sensitive, which leaves GunShot and its neighbours intact.
    /// </summary>
    private static (Scene Scene, ScriptedInput Input) Load(string gun)
    {
        GameRegistry.Register();
        var root = ContentFolder.Find();
        var input = new ScriptedInput();
        var scene = new SceneLoader().LoadText(Range.Replace("GUN", gun, StringComparison.Ordinal), "range.scene.json", root, new SceneServices { Input = input });
        return (scene, input);
    }

    private static void Shoot(Scene scene, ScriptedInput input)
    {
        input.SetButton("Fire", true);
        scene.Frame(1 / 60f);
        input.SetButton("Fire", false);
        // Starts at 1 because the frame with the button down already counts as the first of the
        // twelve.
        for (var i = 1; i < FramesPerShot; i++) scene.Frame(1 / 60f);
    }

    [GlobalSetup]
    public void Setup()
    {
        (_graph, _graphInput) = Load(GraphGun);
        (_raw, _rawInput) = Load("");
        _raw.Find("Eyes")!.AddComponent<HandGun>();
        // Past the pool of marks, so what is measured only moves them.
        for (var i = 0; i < 40; i++)
        {
            Shoot(_graph, _graphInput);
            Shoot(_raw, _rawInput);
        }
        // Guards the comparison: a graph that skipped presses would do less work than HandGun and
        // look cheaper than it is.
        var shots = _graph.Find("Eyes")!.GetComponent<Outpost.Game.Controller.GunView>()!.Shots;
        if (shots != 40) throw new InvalidOperationException($"the graph's gun fired {shots} shots, not 40");
    }

    [Benchmark(Baseline = true)]
    public long ShotByHand()
    {
        Shoot(_raw, _rawInput);
        return _raw.Clock.FrameCount;
    }

    [Benchmark]
    public long ShotByGraph()
    {
        Shoot(_graph, _graphInput);
        return _graph.Clock.FrameCount;
    }
}
