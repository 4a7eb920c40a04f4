/*
 * Builds the small world that the controller tests share: a floor, a player with a body and a
 * camera, and recorders in place of real input and sound. The constructor creates the controller
 * without attaching it, so a test can configure it first; Start then attaches it and runs half a
 * second of frames. After that, tests change Input, call Run and look at the exposed objects.
 */
using System.Numerics;
using Outpost.Game.Behaviours;
using Outpost.Game.Controller;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Controller;

/// <summary>A floor with a tag, and a player with a character controller, a camera and a first-person controller.</summary>
internal sealed class PlayerYard
{
    public const float Dt = 1f / 60f;

    public PlayerYard(string floorTag = SceneObject.Untagged, RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        Input = new ScriptedInput();
        Audio = new RecordingAudioOutput();
        Services = new SceneServices { Input = Input, Audio = Audio, Platform = new PlatformInfo { Platform = platform } };
        Scene = new Scene(Services);
        Scene.AddTag(floorTag);
        var floor = Scene.CreateObject("Floor");
        floor.Tag = floorTag;
        var box = floor.AddComponent<BoxCollider>();
        // Centred 0.1 m down and 0.2 m thick, the floor has its top at y = 0 and reaches 20 m each
        // way.
        box.Center = new Vector3(0, -0.1f, 0);
        box.Size = new Vector3(40, 0.2f, 40);
        Player = Scene.CreateObject("Player");
        Player.Transform.Position = new Vector3(0, 1, 0);
        Body = Player.AddComponent<CharacterController>();
        Body.Height = 1.8f;
        Body.Radius = 0.35f;
        var eyes = Scene.CreateObject("Eyes", Player);
        eyes.Tag = Camera.MainCameraTag;
        eyes.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        Camera = eyes.AddComponent<Camera>();
        Controller = new FirstPersonController();
    }

    public ScriptedInput Input { get; }
    public RecordingAudioOutput Audio { get; }
    public SceneServices Services { get; }
    public Scene Scene { get; }
    public SceneObject Player { get; }
    public CharacterController Body { get; }
    public Camera Camera { get; }
    public FirstPersonController Controller { get; }

    /// <summary>Adds the controller (configured by now) and lets the player settle on the floor.</summary>
    public PlayerYard Start()
    {
        // Attaching happens here, so Start is meant to be called once per yard.
        Player.AddComponent(Controller);
        Run(0.5f);
        return this;
    }

    public void Run(float seconds)
    {
        // Rounding keeps float error from dropping a frame: 0.2 s gives 12 frames and 1/30 s gives
        // 2. Less than half a frame runs nothing.
        for (var i = 0; i < (int)MathF.Round(seconds / Dt); i++) Scene.Frame(Dt);
    }

    public List<AudioClip> OneShots() =>
        Audio.Calls.Where(c => c.Kind == AudioCallKind.PlayOneShot).Select(c => c.Clip!).ToList();
}
