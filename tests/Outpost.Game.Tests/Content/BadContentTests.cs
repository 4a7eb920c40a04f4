/*
 * Feeds small broken scenes to the real SceneLoader and checks that each is refused with a precise
 * ContentError or runs on within limits. Each test instance owns a temporary content folder: Load
 * writes the JSON there as one fixed file and loads it with that folder as the content root, and
 * Dispose deletes the folder. The Refused table pairs each fault with the JSON path its error must
 * carry, while the separate facts cover a tolerated mass, a linked sound and a value set after
 * loading.
 */
using System.Numerics;
using Outpost.Host.Content;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Content;

/// <summary>
/// The smallest files that once crashed or hung the game, or failed every frame: each loads to one clear line naming
/// the file and the JSON path, or runs 60 frames without an error and with every pose finite.
/// </summary>
public sealed class BadContentTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test instances and parallel runs out of each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "outpost-bad-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs once, before the first instance is made or Refused is read, so registration comes ahead
    /// of every load here.
    /// </summary>
    static BadContentTests() => GameRegistry.Register();

    /// <summary>
    /// Both folders must exist beforehand, since neither File.WriteAllText nor
    /// File.CreateSymbolicLink creates a missing parent.
    /// </summary>
    public BadContentTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "sounds"));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Builds a scene with one object, so the component at position n is found at
    /// $.objects[0].components[n]. The text in more is spliced in straight after the name and must
    /// therefore begin with a comma, as in , "scale": 3e38.
    /// </summary>
    private static string One(string components, string more = "") =>
        $$"""{ "objects": [ { "name": "A"{{more}}, "components": [ {{components}} ] } ] }""";

    /// <summary>Each file and the JSON path that its one-line error must name.</summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "lone surrogate in a name", """{ "objects": [ { "name": "\ud800" } ] }""", "$.objects[0].name" },
        { "lone surrogate in a key", """{ "objects": [ { "name": "A", "\udc00": 1 } ] }""", "$.objects[0] (key 1)" },
        { "lone surrogate in a graph", One("""{ "type": "StateMachine", "graph": { "states": [ { "name": "S\ud83d" } ] } }"""), "$.objects[0].components[0].graph.states[0].name" },
        { "huge box size", One("""{ "type": "BoxCollider", "Size": [3e38, 1, 1] }"""), "$.objects[0].components[0].Size" },
        { "negative box size", One("""{ "type": "BoxCollider", "Size": [-1, 1, 1] }"""), "$.objects[0].components[0].Size" },
        { "huge scale", One("""{ "type": "BoxCollider" }""", """, "scale": 3e38"""), "$.objects[0].scale" },
        { "huge position", One("""{ "type": "BoxCollider" }""", """, "position": [0, 3e38, 0]"""), "$.objects[0].position" },
        { "huge sphere radius", One("""{ "type": "SphereCollider", "Radius": 3e38 }"""), "$.objects[0].components[0].Radius" },
        { "negative sphere radius", One("""{ "type": "SphereCollider", "Radius": -0.5 }"""), "$.objects[0].components[0].Radius" },
        { "huge capsule height", One("""{ "type": "CapsuleCollider", "Height": 3e38 }"""), "$.objects[0].components[0].Height" },
        { "huge controller height", One("""{ "type": "CharacterController", "Height": 3e38 }"""), "$.objects[0].components[0].Height" },
        { "huge controller radius", One("""{ "type": "CharacterController", "Radius": 3e38 }"""), "$.objects[0].components[0].Radius" },
        { "controller without width", One("""{ "type": "CharacterController", "Radius": 0 }, { "type": "FirstPersonController" }"""), "$.objects[0].components[0].Radius" },
        { "huge terrain heights", One("""{ "type": "TerrainCollider", "Resolution": 2, "Heights": [0, 3e38, 0, 0] }"""), "$.objects[0].components[0].Heights" },
        { "terrain too fine", One("""{ "type": "TerrainCollider", "Resolution": 3000 }"""), "$.objects[0].components[0].Resolution" },
        { "huge mesh vertex", """{ "meshes": { "M": { "vertices": [[0, 0, 0], [3e38, 0, 0], [0, 0, 1]], "subMeshes": [[0, 1, 2]] } }, "objects": [] }""", "$.meshes.M.vertices[1]" },
        { "huge centre of mass", One("""{ "type": "BoxCollider" }, { "type": "RigidBody", "AutomaticCenterOfMass": false, "CenterOfMass": [3e38, 0, 0] }"""), "$.objects[0].components[1].CenterOfMass" },
        { "huge velocity", One("""{ "type": "BoxCollider" }, { "type": "RigidBody", "Velocity": [0, 3e38, 0] }"""), "$.objects[0].components[1].Velocity" },
        { "huge angular velocity", One("""{ "type": "BoxCollider" }, { "type": "RigidBody", "AngularVelocity": [3e38, 0, 0] }"""), "$.objects[0].components[1].AngularVelocity" },
        { "huge gravity", """{ "settings": { "physics": { "gravity": [0, -3e38, 0] } }, "objects": [] }""", "$.settings.physics.gravity" },
        { "bad literal", """{ "name": nan, "objects": [ { "name": "A" }, { "name": "B" }, { "name": "C" }, { "name": "D" } ] }""", "$.name" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_file_is_one_line_naming_the_file_and_the_path(string fault, string json, string path)
    {
        var error = Assert.Throws<ContentError>(() => Load(json));

        // Assert.True is used instead of Assert.Equal so that a failure shows which fault it was
        // and the loader's whole message; fault serves no other purpose.
        Assert.True(error.JsonPath == path, $"{fault}: {error.Message}");
        Assert.Equal("scenes/bad.scene.json", error.File);
        Assert.DoesNotContain('\n', error.Message);
        // The cap stops a message from growing with the content it complains about.
        Assert.True(error.Message.Length < 600, error.Message);
    }

    [Fact]
    public void A_mass_of_0_loads_with_one_warning_and_runs()
    {
        // Nothing lies below the box, so for one simulated second (60 steps of 1/60) the body
        // moves freely from height 3 and a bad mass would have time to spoil its position.
        var scene = Load(One("""{ "type": "BoxCollider" }, { "type": "RigidBody", "Mass": 0 }""", """, "position": [0, 3, 0]"""));
        for (var i = 0; i < 60; i++) scene.Frame(1f / 60);

        var log = scene.Services.MemoryLog!;
        // The inner Assert.Single returns the only warning for the text check, so a warning
        // repeated each frame would fail here.
        Assert.Contains("0 kg is simulated as", Assert.Single(log.Messages(LogLevel.Warning)));
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.All(scene.RootObjects, o => Assert.True(ValueLimits.Within(o.Transform.Position, ValueLimits.MaxCoordinate)));
    }

    [Fact]
    public void A_sound_linked_from_outside_the_content_folder_is_not_followed()
    {
        // The target lies beside _root, not in it. It does exist, so the refusal cannot come from
        // a missing file, and the message check below tells it apart from a failure to decode
        // these three bytes.
        var outside = Path.Combine(Path.GetTempPath(), "outpost-outside-" + Guid.NewGuid().ToString("N") + ".wav");
        File.WriteAllBytes(outside, [1, 2, 3]);
        try
        {
            // Needs the right to create symbolic links, which Windows does not give every process
            // by default.
            File.CreateSymbolicLink(Path.Combine(_root, "sounds", "linked.wav"), outside);
            var error = Assert.Throws<ContentError>(() => Load("""{ "audioClips": { "Hum": { "file": "sounds/linked.wav" } }, "objects": [] }"""));
            Assert.Equal("$.audioClips.Hum.file", error.JsonPath);
            Assert.Contains("inside the content folder", error.Message);
        }
        finally
        {
            // Dispose would not remove this file: it is outside _root, and a recursive delete
            // removes a link without following it.
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_run_time_write_outside_the_limits_is_refused_once_and_the_old_value_kept()
    {
        var scene = Load(One("""{ "type": "SphereCollider", "Radius": 2 }"""));
        var sphere = scene.RootObjects.Single(o => o.Name == "A").GetComponent<Outpost.Host.Physics.SphereCollider>()!;

        // 3e38 is still a finite float (the largest is about 3.4e38), so a test for infinity or
        // NaN alone would let it through; its square, however, overflows to infinity.
        sphere.Radius = 3e38f;

        Assert.Equal(2f, sphere.Radius);
        Assert.StartsWith("SphereCollider.Radius: 3E+38 is not a valid value", Assert.Single(scene.Services.MemoryLog!.Messages(LogLevel.Warning)));
    }

    /// <summary>
    /// Each call overwrites the same file. Passing _root as the content root is what makes
    /// ContentError.File read scenes/bad.scene.json, not the full temporary path.
    /// </summary>
    private Scene Load(string json)
    {
        var path = Path.Combine(_root, "scenes", "bad.scene.json");
        File.WriteAllText(path, json);
        return new SceneLoader().LoadFile(path, _root);
    }
}
