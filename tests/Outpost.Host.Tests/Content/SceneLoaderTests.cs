/*
 * Loads small JSON scenes through the fixture's Load and checks the objects, components and assets
 * that come out. Most tests share one large scene text and each looks at a different side of it:
 * hierarchy, component fields, shared assets, physics settings or the order of the created call.
 * The others carry their own short scene for textures, simulated physics, audio clips, ambiguous
 * paths and quaternions, and one builds a ContentReader directly. Tests that read log messages
 * pass their own SceneServices to Load, so that they can look into its MemoryLog afterwards.
 */
using System.Numerics;
using Outpost.Host.Content;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Host.Tests.Content;

public sealed class SceneLoaderTests : IClassFixture<ContentFixture>
{
    /// <summary>
    /// Several tests depend on the names, values and order in this text. Brain must stay the third
    /// root, because its path is checked as $.objects[2].components[0], and Probe must keep
    /// pointing at Later and Sun, which come after it, because that is how forward references are
    /// exercised. A changed number here needs the same change in the matching assertion.
    /// </summary>
    private const string GoodScene = """
        {
          // Comments and trailing commas are allowed.
          "$schema": "../schema/scene.schema.json",
          "settings": {
            "layers": { "8": "Player", "9": "Props" },
            "tags": ["Target"],
            "ambientColor": [0.1, 0.2, 0.3],
            "physics": { "gravity": [0, -3, 0], "queriesHitTriggers": false, "ignoreLayerCollisions": [["Player", 9], [2, 2]] },
          },
          "materials": { "Red": { "color": [1, 0, 0, 1] }, "Glow": { "color": [0, 0, 1], "emission": [0.5, 0.5, 0.5, 1] } },
          "physicsMaterials": { "Ice": { "friction": 0.05, "bounciness": 0.2 } },
          "meshes": {
            "Tri": { "vertices": [[0, 0, 0], [0, 1, 0], [1, 0, 0]], "uv": [[0, 0], [0, 1], [1, 0]], "subMeshes": [[0, 1, 2]] }
          },
          "objects": [
            {
              "name": "Level",
              "position": [10, 0, 0],
              "rotation": [0, 90, 0],
              "children": [
                {
                  "name": "Probe",
                  "tag": "Target",
                  "layer": "Props",
                  "position": [0, 0, 2],
                  "scale": 2,
                  "components": [
                    {
                      "type": "Probe",
                      "speed": 2.5, "count": -3, "big": 5000000000, "precise": 0.125, "flag": true, "label": "hello",
                      "size": [1, 2], "offset": [1, 2, 3], "tint": [0.5, 0.25, 1], "turn": [0, 90, 0],
                      "mode": 4, "maybeMode": "Walk",
                      "target": "Level/Later", "pivot": "Sun", "sun": "Sun",
                      "shape": "cube", "materials": ["Red", "Glow"], "surface": "Ice",
                      "weights": [1, 2.5], "settings": { "SurfaceTag": "Metal", "counts": [1, 2] },
                      "steps": [{ "height": 1 }, {}],
                      "Title": "Probe one",
                    },
                    { "type": "MeshRenderer", "Mesh": "Tri", "SharedMaterials": ["Red"] },
                  ],
                },
                { "name": "Later", "active": false, "layer": 8,
                  "components": [{ "type": "MeshRenderer", "Mesh": "cube", "SharedMaterial": "Red", "enabled": false }] },
              ],
            },
            { "name": "Sun", "rotation": [50, 0, 0], "components": [{ "type": "Light", "Type": 1, "Intensity": 2 }] },
            { "name": "Brain", "components": [{ "type": "LoadableProbe", "graph": { "states": [1, 2] }, "owner": "Level" }] },
          ],
        }
        """;

    /// <summary>
    /// xUnit creates the class fixture once and hands it to each test's new instance, so the
    /// content folder and registry behind it are shared by the tests of this class.
    /// </summary>
    private readonly ContentFixture _content;

    public SceneLoaderTests(ContentFixture content) => _content = content;

    [Fact]
    public void Good_file_builds_hierarchy_transforms_tags_and_layers()
    {
        var scene = _content.Load(GoodScene);

        Assert.Equal("test", scene.Name);
        // Roots keep the order of the file's objects array; Probe and Later are missing here
        // because they are children of Level.
        Assert.Equal(["Level", "Sun", "Brain"], scene.RootObjects.Select(o => o.Name));
        var probe = scene.Find("Level/Probe")!;
        Assert.Equal(scene.Find("Level"), probe.Transform.Parent!.Object);
        // The parent's yaw of 90 turns the child's local +Z offset into world +X.
        AssertClose(new Vector3(12, 0, 0), probe.Transform.Position);
        // A single number for scale fills all three axes.
        Assert.Equal(new Vector3(2), probe.Transform.LocalScale);
        Assert.Equal("Target", probe.Tag);
        // The file gives this layer as the name Props, which settings.layers maps to 9, while
        // Later gives its layer directly as the number 8.
        Assert.Equal(9, probe.Layer);
        Assert.Equal("Props", scene.Layers.LayerToName(9));

        var later = scene.Find("Level/Later")!;
        Assert.False(later.ActiveSelf);
        Assert.Equal(8, later.Layer);
        // The file gives three numbers for the ambient colour; the missing alpha becomes 1.
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 1), scene.Render.AmbientColor);
    }

    [Fact]
    public void Good_file_sets_component_fields_of_every_kind_and_resolves_references()
    {
        var scene = _content.Load(GoodScene);
        var p = scene.Find("Level/Probe")!.GetComponent<Probe>()!;

        // 5000000000 lies beyond the int range of about 2.1 billion, so big has to be read as a
        // long and not through an int.
        Assert.Equal((2.5f, -3, 5000000000L, 0.125, true, "hello"), (p.speed, p.count, p.big, p.precise, p.flag, p.label));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(0.5f, 0.25f, 1, 1)), (p.size, p.offset, p.tint));
        // Three numbers for a rotation are Euler angles in degrees, so [0, 90, 0] is a quarter
        // turn of yaw that takes +Z to +X.
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, p.turn));
        // An enum can be written as its number or its name: 4 gives Run and "Walk" gives Walk.
        Assert.Equal((ProbeMode.Run, ProbeMode.Walk), (p.mode, p.maybeMode));

        // The type of the field decides what a path yields. The object itself goes into target,
        // while pivot and sun both say "Sun" in the file, yet one receives that object's transform
        // and the other its Light.
        Assert.Same(scene.Find("Level/Later"), p.target);
        Assert.Same(scene.Find("Sun")!.Transform, p.pivot);
        Assert.Same(scene.Find("Sun")!.GetComponent<Light>(), p.sun);
        // Keys are told apart by case: "type" picks the component class, while "Type": 1 sets the
        // light's own property.
        Assert.Equal(LightType.Directional, p.sun!.Type);
        Assert.Equal("Probe one", p.Title);

        Assert.Equal([1f, 2.5f], p.weights);
        // Nested objects are filled key by key. The file leaves out height, so the 0.3 it already
        // had survives next to the SurfaceTag that was read.
        Assert.Equal(("Metal", 0.3f), (p.settings.SurfaceTag, p.settings.height));
        Assert.Equal([1, 2], p.settings.counts);
        // The second step is an empty object in the file, which still creates an element, with
        // height left at 0.3.
        Assert.Equal([1f, 0.3f], p.steps.Select(s => s.height));
        Assert.Equal((0.05f, 0.2f, "Ice"), (p.surface!.Friction, p.surface.Bounciness, p.surface.Name));
    }

    [Fact]
    public void Materials_and_meshes_are_declared_once_and_shared()
    {
        var scene = _content.Load(GoodScene);
        var p = scene.Find("Level/Probe")!.GetComponent<Probe>()!;
        var triRenderer = scene.Find("Level/Probe")!.GetComponent<MeshRenderer>()!;
        var cubeRenderer = scene.Find("Level/Later")!.GetComponent<MeshRenderer>()!;

        Assert.Equal(["Red", "Glow"], p.materials.Select(m => m.Name));
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 1), p.materials[1].Emission);
        // One renderer lists its material under SharedMaterials and the other names a single
        // SharedMaterial, yet both must hold the very instance that the Probe's list holds. Equal
        // copies would fail here.
        Assert.Same(p.materials[0], triRenderer.SharedMaterial);
        Assert.Same(p.materials[0], cubeRenderer.SharedMaterial);
        // The scene declares no mesh called cube, so the name resolves to a mesh the host
        // supplies, and both users of it receive the same instance.
        Assert.Same(p.shape, cubeRenderer.Mesh);
        Assert.False(cubeRenderer.Enabled);

        var tri = triRenderer.Mesh!;
        // The one entry in subMeshes holds three indices, which makes one submesh with one
        // triangle.
        Assert.Equal(("Tri", 3, 1, 1), (tri.Name, tri.Vertices.Length, tri.SubMeshCount, tri.TriangleCount));
        Assert.Equal(new Vector2(0, 1), tri.Uv[1]);
        // Normals left out are computed from the triangle's winding.
        AssertClose(-Vector3.UnitZ, tri.Normals[0]);
    }

    [Fact]
    public void A_material_lays_a_declared_texture_over_its_surface_and_included_files_share_it()
    {
        var scene = _content.Load("""
            {
              "textures": { "Tiles": { "generate": "checker", "size": 16, "cells": 2, "colors": [[1, 0, 0, 1], [0, 0, 1, 1]] } },
              "materials": { "Floor": { "color": [0.5, 0.5, 0.5, 1], "texture": "Tiles" }, "Plain": {} },
              "objects": [
                { "name": "A", "components": [{ "type": "MeshRenderer", "Mesh": "plane", "SharedMaterials": ["Floor", "Plain"] }] }
              ]
            }
            """);
        var materials = scene.Find("A")!.GetComponent<MeshRenderer>()!.SharedMaterials;

        var tiles = materials[0].MainTexture!;
        // With 16 pixels and 2 cells a side, each checker cell is 8 pixels wide. A u of 0.1 falls
        // at pixel 1, in the first, red cell, and 0.6 falls at pixel 9, in the second, blue one.
        // The material's grey of 0.5 does not enter into what the texture returns.
        Assert.Equal(("Tiles", 16, 16), (tiles.Name, tiles.Width, tiles.Height));
        Assert.Equal(new Vector4(1, 0, 0, 1), tiles.Sample(new Vector2(0.1f, 0.1f)));
        Assert.Equal(new Vector4(0, 0, 1, 1), tiles.Sample(new Vector2(0.6f, 0.1f)));
        Assert.Null(materials[1].MainTexture);
    }

    [Fact]
    public void Settings_keep_physics_and_loadable_components_get_their_whole_object()
    {
        var scene = _content.Load(GoodScene);
        var physics = scene.GetSystem<PhysicsWorld>()!;
        Assert.Equal(new Vector3(0, -3, 0), physics.Gravity);
        Assert.False(physics.QueriesHitTriggers);
        // The file writes this pair as ["Player", 9], mixing a name with a number. Asking for it
        // as (9, 8) also shows that the order of the two layers does not matter.
        Assert.False(physics.GetLayerCollision(9, 8));
        // A layer can be set to ignore itself; the 8 and 8 pair below was not listed and so still
        // collides.
        Assert.False(physics.GetLayerCollision(2, 2));
        Assert.True(physics.GetLayerCollision(8, 8));

        var brain = scene.Find("Brain")!.GetComponent<LoadableProbe>()!;
        Assert.Equal("$.objects[2].components[0]", brain.PathSeen);
        // The component gets the source text of its graph with the spacing intact, so the expected
        // string must match the scene text character for character.
        Assert.Equal("""{ "states": [1, 2] }""", brain.Raw);
        Assert.Same(scene.Find("Level"), brain.Resolved);
    }

    /// <summary>
    /// The floor is 1 thick and centred at -0.5, so its top is at 0 and a ball of radius 0.5 rests
    /// at 0.5. With the pair ignored the ball falls from 2 to about -8, and -5 is then only a limit
    /// it must have passed, not the height it should reach.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, -5f)]
    public void Physics_settings_and_components_from_the_file_drive_the_physics_world(bool ignorePair, float expectedHeight)
    {
        // The value is JSON text pasted into the scene. The two dollar signs on the scene string
        // make double braces the placeholder, so that single braces stay plain JSON.
        var pairs = ignorePair ? """[["Player", "Props"]]""" : "[]";
        var scene = _content.Load($$"""
            {
              "settings": { "layers": { "8": "Player", "9": "Props" }, "physics": { "gravity": [0, -20, 0], "ignoreLayerCollisions": {{pairs}} } },
              "physicsMaterials": { "Rubber": { "friction": 1, "bounciness": 0 } },
              "objects": [
                { "name": "Floor", "layer": "Props", "position": [0, -0.5, 0],
                  "components": [{ "type": "BoxCollider", "Size": [20, 1, 20], "Material": "Rubber" }] },
                { "name": "Ball", "layer": "Player", "position": [0, 2, 0],
                  "components": [{ "type": "SphereCollider", "Radius": 0.5 }, { "type": "RigidBody", "Mass": 2 }] }
              ]
            }
            """);
        // Sixty steps of 1/60 make the one second that the height calculation below relies on.
        for (var i = 0; i < 60; i++) scene.Frame(1f / 60f);

        var ball = scene.Find("Ball")!;
        Assert.Equal(2f, ball.GetComponent<RigidBody>()!.Mass);
        Assert.Equal("Rubber", scene.Find("Floor")!.GetComponent<BoxCollider>()!.Material!.Name);
        // One second at 20 m/s² drops a free ball 10 m; a floor in its layer stops it resting on its radius.
        Assert.True(ignorePair ? ball.Transform.Position.Y < expectedHeight : MathF.Abs(ball.Transform.Position.Y - expectedHeight) < 0.05f,
            $"ball at {ball.Transform.Position.Y}");
    }

    [Fact]
    public void Lifecycle_calls_wait_until_the_whole_scene_is_wired()
    {
        // These services are kept in a local so that the log written during the load can be read
        // afterwards.
        var services = new SceneServices();
        var scene = _content.Load(GoodScene, services);
        var p = scene.Find("Level/Probe")!.GetComponent<Probe>()!;

        // The reference points at an object later in the file, yet it is in place at the created call.
        Assert.Equal("target=Later speed=2.5", p.SeenAtCreated);
        Assert.True(services.MemoryLog!.Contains(LogLevel.Information, "created Probe"));
        scene.Frame(1f / 60f);
        Assert.True(p.IsActiveAndEnabled);
    }

    [Fact]
    public void Audio_clips_are_generated_or_read_from_content_files_and_shared_by_name()
    {
        var scene = _content.Load("""
            {
              "audioClips": {
                "Beep": { "generate": "tone", "frequency": 880, "length": 0.5, "volume": 0.5, "waveform": "Square" },
                "Hiss": { "generate": "noise", "length": 0.1, "seed": 3 },
                "Click": { "file": "sounds/click.wav" }
              },
              "objects": [
                { "name": "Speaker", "components": [
                  { "type": "AudioSource", "Clip": "Beep", "Volume": 0.25 },
                  { "type": "Probe", "stepSounds": ["Click", "Hiss", "Beep"] }
                ] }
              ]
            }
            """);
        var speaker = scene.Find("Speaker")!;
        var source = speaker.GetComponent<AudioSource>()!;
        var sounds = speaker.GetComponent<Probe>()!.stepSounds;

        // The clip's position in stepSounds follows the file: Click, Hiss, Beep. Index 2 is
        // therefore Beep, and it must be the same instance the AudioSource plays.
        Assert.Same(sounds[2], source.Clip);
        Assert.Equal(("Beep", 0.5f, 0.25f), (source.Clip!.Name, source.Clip.Length, source.Volume));
        // A square wave swings between plus and minus its volume, so the peak equals the clip's
        // 0.5. The source's own Volume of 0.25 is kept apart and does not scale the samples.
        Assert.Equal(0.5f, source.Clip.Samples.Max(), 3);
        Assert.Equal(("Hiss", 0.1f), (sounds[1].Name, sounds[1].Length));
        // These figures belong to the click.wav in the fixture's content folder: 4 frames at 8000
        // Hz, with a second sample near 0.5. Replacing that file means changing them.
        Assert.Equal(("Click", 8000, 4), (sounds[0].Name, sounds[0].SampleRate, sounds[0].Frames));
        Assert.Equal(0.5f, sounds[0].Samples[1], 3);
    }

    [Fact]
    public void A_path_through_a_shared_name_reaches_the_first_object_with_a_warning()
    {
        var services = new SceneServices();
        var scene = _content.Load("""
            {
              "objects": [
                { "name": "Box", "children": [{ "name": "Lid" }] },
                { "name": "Box", "children": [{ "name": "Lid" }] },
                { "name": "Pointer", "components": [{ "type": "Probe", "target": "Box/Lid", "pivot": "Pointer" }] }
              ]
            }
            """, services);

        Assert.Same(scene.RootObjects[0].Transform.Children[0].Object, scene.Find("Pointer")!.GetComponent<Probe>()!.target);
        // The whole list of warnings is compared, so the unique path "Pointer" in pivot must not
        // add one. The warning gives the scene file, the JSON path of the field and the number of
        // objects sharing the name.
        Assert.Equal(
            ["scenes/test.scene.json: $.objects[2].components[0].target: the path \"Box/Lid\" passes through \"Box\", a name 2 objects share; it reaches the first of them."],
            services.MemoryLog!.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_reader_for_a_file_named_by_the_scene_shares_its_assets_but_names_its_own_file()
    {
        var reader = new ContentReader(new Scene.Scene(), "scenes/a.scene.json", _content.Root, _content.Registry);
        var graphReader = reader.ForFile("graphs/b.graph.json");

        Assert.Same(reader.Assets, graphReader.Assets);
        Assert.Same(reader.Registry, graphReader.Registry);
        // Error builds the exception and returns it for the caller to throw, which is why its
        // message can be read here directly. The prefix is the graph's file, not the scene's.
        Assert.Equal("graphs/b.graph.json: $.states[0]: a state", graphReader.Error("$.states[0]", "a state").Message);
    }

    /// <summary>
    /// Four numbers are a quaternion, and the three cases are one quarter turn at different
    /// lengths. The last guards the normalising step: 1e20 squared is 1e40, beyond the float
    /// maximum of about 3.4e38, so a length computed in float would become infinite and spoil the
    /// rotation.
    /// </summary>
    [Theory]
    [InlineData("[0, 0.7071068, 0, 0.7071068]")]
    [InlineData("[0, 2, 0, 2]")]
    [InlineData("[0, 1e20, 0, 1e20]")]
    public void A_quaternion_of_any_finite_length_is_read_as_its_rotation(string turn)
    {
        // The same four numbers go into the object's rotation and a component's field, so both
        // ways of reading a rotation are covered.
        var scene = _content.Load($$"""{ "objects": [ { "name": "B", "rotation": {{turn}}, "components": [ { "type": "Probe", "turn": {{turn}} } ] } ] }""");
        var b = scene.Find("B")!;

        // A quarter turn of yaw: forward becomes right.
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, b.GetComponent<Probe>()!.turn));
        AssertClose(Vector3.UnitX, b.Transform.Forward);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds Outpost.slnx, then returns
    /// its content subfolder without checking that it exists. The schema tests use it too.
    /// </summary>
    internal static string FindRepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Outpost.slnx"))) return Path.Combine(dir.FullName, "content");
        // Reached once the climb has passed the drive's root, where Parent is null.
        throw new InvalidOperationException("the repository's content folder was not found");
    }

    /// <summary>
    /// Rotations leave small rounding errors, so vectors are compared by distance. A NaN component
    /// also fails, since a comparison with NaN is false.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
