/*
 * Feeds faulty scene files to the loader and checks that each error names the file, the JSON path
 * and what was expected there. Most cases are rows of BadFiles, which one theory writes to disk
 * and loads through the shared ContentFixture. Component wraps a single component's JSON in a
 * valid scene, so a row can state just the part that is wrong. The remaining tests cover a file
 * that does not exist, byte order marks with broken UTF-8, and names already taken in the
 * registry.
 */
using Outpost.Host.Content;
using Outpost.Host.Platform;

namespace Outpost.Host.Tests.Content;

public sealed class SceneFileErrorTests : IClassFixture<ContentFixture>
{
    /// <summary>
    /// xUnit makes one fixture for the whole class but a new test object per case. The content
    /// folder and registry therefore last through all rows, and each row overwrites the same
    /// bad.scene.json.
    /// </summary>
    private readonly ContentFixture _content;

    public SceneFileErrorTests(ContentFixture content) => _content = content;

    /// <summary>A scene file with one fault, the JSON path the error must name and a fragment of what was expected.</summary>
    public static TheoryData<string, string, string, string> BadFiles => new()
    {
        { "bad JSON", """{ "objects": [ { "name": "A" }, { "name": "B",, } ] }""", "$.objects[1].name", "well-formed JSON" },
        { "unclosed file", """{ "objects": [ { "name": "A", "components": [ """, "$.objects[0].components", "at line 1, byte" },
        { "unknown top-level key", """{ "object": [] }""", "$.object", "one of the keys" },
        { "object without a name", """{ "objects": [ { "position": [0, 0, 0] } ] }""", "$.objects[0].name", "name" },
        { "name with a slash", """{ "objects": [ { "name": "a/b" } ] }""", "$.objects[0].name", "without '/'" },
        { "misspelt object key", """{ "objects": [ { "name": "A", "postion": [0, 0, 0] } ] }""", "$.objects[0].postion", "one of the keys" },
        { "unknown type", Component("""{ "type": "Nope" }"""), "$.objects[1].components[0].type", "a registered component type" },
        { "engine type that is no component", Component("""{ "type": "Scene" }"""), "$.objects[1].components[0].type", "not \"Scene\"" },
        { "unknown field", Component("""{ "type": "Probe", "sped": 1 }"""), "$.objects[1].components[0].sped", "it has no \"sped\"" },
        { "read-only field", Component("""{ "type": "Probe", "fixedValue": 1 }"""), "$.objects[1].components[0].fixedValue", "a field of Probe" },
        { "wrong kind: string for number", Component("""{ "type": "Probe", "speed": "fast" }"""), "$.objects[1].components[0].speed", "a number" },
        { "wrong kind: fraction for int", Component("""{ "type": "Probe", "count": 1.5 }"""), "$.objects[1].components[0].count", "a whole number" },
        { "wrong kind: short vector", Component("""{ "type": "Probe", "offset": [1, 2] }"""), "$.objects[1].components[0].offset", "an array of 3 numbers" },
        { "wrong kind: number in vector", Component("""{ "type": "Probe", "offset": [1, "2", 3] }"""), "$.objects[1].components[0].offset[1]", "a number" },
        { "wrong kind: bool", Component("""{ "type": "Probe", "flag": 1 }"""), "$.objects[1].components[0].flag", "true or false" },
        { "enabled that is no flag", Component("""{ "type": "Probe", "enabled": "no" }"""), "$.objects[1].components[0].enabled", "true or false" },
        { "null for a value field", Component("""{ "type": "Probe", "speed": null }"""), "$.objects[1].components[0].speed", "a number" },
        { "number too big for a float", Component("""{ "type": "Probe", "speed": 1e39 }"""), "$.objects[1].components[0].speed", "finite" },
        { "enum number outside the type", Component("""{ "type": "Probe", "mode": 2 }"""), "$.objects[1].components[0].mode", "0 = Idle, 1 = Walk, 4 = Run" },
        { "enum name outside the type", Component("""{ "type": "Probe", "mode": "Fly" }"""), "$.objects[1].components[0].mode", "a number of ProbeMode or its name" },
        { "dangling reference", Component("""{ "type": "Probe", "target": "Level/Missing" }"""), "$.objects[1].components[0].target", "\"Level/Missing\"" },
        { "reference to an object without the component", Component("""{ "type": "Probe", "sun": "Level" }"""), "$.objects[1].components[0].sun", "an object with a Light" },
        { "undeclared material", Component("""{ "type": "MeshRenderer", "SharedMaterials": ["Red"] }"""), "$.objects[1].components[0].SharedMaterials[0]", "declared under $.materials" },
        { "unknown mesh", Component("""{ "type": "MeshRenderer", "Mesh": "cone" }"""), "$.objects[1].components[0].Mesh", "a built-in mesh" },
        { "unknown field of a settings record", Component("""{ "type": "Probe", "settings": { "hieght": 1 } }"""), "$.objects[1].components[0].settings.hieght", "a field of ProbeSettings" },
        { "deep in the hierarchy", """{ "objects": [ { "name": "A", "children": [ { "name": "B" }, { "name": "C", "components": [ { "type": "Probe", "speed": [] } ] } ] } ] }""", "$.objects[0].children[1].components[0].speed", "a number" },
        { "undeclared tag", """{ "objects": [ { "name": "A", "tag": "Enemy" } ] }""", "$.objects[0].tag", "a declared tag" },
        { "unknown layer name", """{ "objects": [ { "name": "A", "layer": "Water2" } ] }""", "$.objects[0].layer", "no layer is called \"Water2\"" },
        { "layer out of range", """{ "objects": [ { "name": "A", "layer": 32 } ] }""", "$.objects[0].layer", "from 0 to 31" },
        { "bad layer key", """{ "settings": { "layers": { "40": "Far" } } }""", "$.settings.layers['40']", "a layer number from 0 to 31" },
        { "bad physics pair", """{ "settings": { "physics": { "ignoreLayerCollisions": [[1]] } } }""", "$.settings.physics.ignoreLayerCollisions[0]", "a pair of layers" },
        { "inline mesh index out of range", """{ "meshes": { "Tri": { "vertices": [[0, 0, 0], [0, 1, 0]], "subMeshes": [[0, 1, 2]] } } }""", "$.meshes.Tri.subMeshes[0][2]", "from 0 to 1" },
        { "inline mesh uv count", """{ "meshes": { "Tri": { "vertices": [[0, 0, 0], [0, 1, 0], [1, 0, 0]], "uv": [[0, 0]], "subMeshes": [[0, 1, 2]] } } }""", "$.meshes.Tri.uv", "one entry per vertex (3)" },
        { "bounciness out of range", """{ "physicsMaterials": { "Ball": { "bounciness": 2 } } }""", "$.physicsMaterials.Ball.bounciness", "from 0 to 1" },
        { "sound path leaving the content root", """{ "audioClips": { "Step": { "file": "../../secret.wav" } } }""", "$.audioClips.Step.file", "inside the content folder" },
        { "absolute sound path", """{ "audioClips": { "Step": { "file": "/etc/hostname" } } }""", "$.audioClips.Step.file", "relative to the content folder" },
        { "sound path with a NUL character", """{ "audioClips": { "Step": { "file": "sounds/click\u0000.wav" } } }""", "$.audioClips.Step.file", "a path relative to the content folder" },
        { "missing sound file", """{ "audioClips": { "Step": { "file": "sounds/none.wav" } } }""", "$.audioClips.Step.file", "\"sounds/none.wav\" was not found" },
        { "file that is no WAV", """{ "audioClips": { "Step": { "file": "sounds/bad.wav" } } }""", "$.audioClips.Step.file", "a PCM WAV file" },
        { "tone settings on noise", """{ "audioClips": { "Hiss": { "generate": "noise", "frequency": 200 } } }""", "$.audioClips.Hiss.frequency", "no tone settings" },
        { "undeclared clip", Component("""{ "type": "AudioSource", "Clip": "Boom" }"""), "$.objects[1].components[0].Clip", "declared under $.audioClips" },
        { "unknown generator", """{ "audioClips": { "Hum": { "generate": "saw" } } }""", "$.audioClips.Hum.generate", "\"tone\" or \"noise\"" },
        { "undeclared texture", """{ "materials": { "Floor": { "texture": "Tiles" } } }""", "$.materials.Floor.texture", "a texture under $.textures (none is declared)" },
        { "unknown texture generator", """{ "textures": { "Tiles": { "generate": "marble" } } }""", "$.textures.Tiles.generate", "\"checker\" or \"noise\", not \"marble\"" },
        { "edge line on noise", """{ "textures": { "Mist": { "generate": "noise", "line": [0, 0, 0, 1] } } }""", "$.textures.Mist.line", "no line on a noise texture" },
        { "texture that never repeats", """{ "materials": { "Floor": { "tiling": [0, 4] } } }""", "$.materials.Floor.tiling", "above 0" },
        { "fog that ends before it starts", """{ "settings": { "fog": { "start": 50, "end": 20 } } }""", "$.settings.fog", "ends farther out" },
        { "sun disc wider than the sky", """{ "settings": { "sky": { "sunSize": 90 } } }""", "$.settings.sky.sunSize", "from 0 to 30 degrees" },
        { "more squares than pixels", """{ "textures": { "Tiles": { "generate": "checker", "size": 4, "cells": 8 } } }""", "$.textures.Tiles.cells", "from 1 to 4" },
        { "one colour for a checker", """{ "textures": { "Tiles": { "generate": "checker", "colors": [[1, 1, 1]] } } }""", "$.textures.Tiles.colors", "the two colours of the squares" },
    };

    /// <summary>
    /// A row passes through Component when its fault lies in a component, which is why those paths
    /// begin with $.objects[1].components[0]: index 0 is the good "Level" object. In the "sped" row
    /// the path ends in .sped, the key as it was misspelt. Rows with malformed JSON expect the path
    /// of the last place the reader had reached, such as $.objects[1].name for the doubled comma
    /// after "B".
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Each_fault_names_the_file_the_path_and_what_was_expected(string fault, string json, string path, string expected)
    {
        // A new set of services per row keeps the log check at the end honest: entries left by
        // another load would make it fail for the wrong reason.
        var services = new SceneServices();
        // Assert.Throws accepts this exact exception type, so a JSON or file system exception that
        // got through unwrapped would fail the row. The rows with a missing sound, a text file
        // named bad.wav and a path holding a NUL character depend on that.
        var error = Assert.Throws<ContentError>(() => _content.Load(json, services, "bad.scene.json"));

        // The name is relative to the content root and uses forward slashes, although LoadFile was
        // given a full path in the temporary folder.
        Assert.Equal("scenes/bad.scene.json", error.File);
        // The path has to match in full, down to the bracket form ['40'] for a key made of digits.
        // Assert.True is used for its message, which puts the row's label next to both paths when
        // a case fails.
        Assert.True(error.JsonPath == path, $"{fault}: path {error.JsonPath}, expected {path}");
        // A fragment is enough here, so the wording around it may change. The fragments often
        // carry the limit that was worked out: a mesh of two vertices with an index of 2 must say
        // "from 0 to 1", and a texture of size 4 with 8 cells must say "from 1 to 4".
        Assert.True(error.Expected.Contains(expected, StringComparison.Ordinal), $"{fault}: \"{error.Expected}\" lacks \"{expected}\"");
        // The message has a fixed beginning, file then path, each followed by a colon and a space.
        // For the unknown top-level key it starts "scenes/bad.scene.json: $.object: ".
        Assert.StartsWith($"scenes/bad.scene.json: {error.JsonPath}: ", error.Message, StringComparison.Ordinal);
        // Nothing of the failed file ran: the good object before the fault never got its created call.
        Assert.Empty(services.MemoryLog!.Entries);
    }

    [Fact]
    public void Missing_file_is_an_error_naming_it()
    {
        // LoadFile is called directly because the fixture's Load would first create the file. The
        // missing file must come back as a ContentError and not as a plain file exception, with
        // "$", the document's root, as there is no deeper place to name.
        var error = Assert.Throws<ContentError>(() => new SceneLoader(_content.Registry).LoadFile(Path.Combine(_content.Root, "scenes", "none.scene.json"), _content.Root));
        Assert.Equal(("scenes/none.scene.json", "$"), (error.File, error.JsonPath));
    }

    /// <summary>
    /// EF BB BF is the UTF-8 byte order mark. The rows put one, two and no marks before the JSON.
    /// In the last row the name is the bytes 42 FF 43: FF can't occur in valid UTF-8, so it reads
    /// as U+FFFD between "B" and "C" and the load still succeeds.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, new byte[] { (byte)'A' }, "A")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF }, new byte[] { (byte)'A' }, "A")]
    [InlineData(new byte[0], new byte[] { (byte)'B', 0xFF, (byte)'C' }, "B\uFFFDC")]
    public void Byte_order_marks_are_skipped_and_a_broken_UTF8_sequence_reads_as_a_replacement_character(byte[] start, byte[] name, string named)
    {
        var path = Path.Combine(_content.Root, "scenes", "bytes.scene.json");
        // The file is put together as bytes, since writing a string would encode it as valid UTF-8
        // and the lone FF could not be produced. The marks come first, then the JSON up to the
        // opening quote of the name, the name's own bytes, and the rest.
        File.WriteAllBytes(path, [.. start, .. "{ \"objects\": [ { \"name\": \""u8, .. name, .. "\" } ] }"u8]);
        var scene = new SceneLoader(_content.Registry).LoadFile(path, _content.Root);
        // Assert.Single fails unless there is exactly one root object, and hands that object back
        // so that its name can be compared.
        Assert.Equal(named, Assert.Single(scene.RootObjects).Name);
    }

    [Fact]
    public void Registry_refuses_a_second_type_under_a_taken_name()
    {
        var registry = new ComponentRegistry();
        registry.Register<Probe>();
        // Registering the same type again is allowed and changes nothing the test can see. The
        // refusal below is about a different type whose short name is also Probe.
        registry.Register<Probe>();
        // The two types differ by namespace, but a scene file gives just "Probe" as the type, so
        // accepting both would leave that name with two meanings.
        Assert.Throws<InvalidOperationException>(() => registry.Register(typeof(Other.Probe)));
        // A type that is no component gets a different exception from a name that is taken.
        // Assert.Throws wants the exact type, so a subclass of ArgumentException would not pass.
        Assert.Throws<ArgumentException>(() => registry.Register(typeof(string)));
    }

    /// <summary>A file whose second root object carries <paramref name="component"/>, after a good object with a probe.</summary>
    private static string Component(string component) =>
        $$"""{ "objects": [ { "name": "Level", "components": [ { "type": "Probe" } ] }, { "name": "B", "components": [ {{component}} ] } ] }""";
}
