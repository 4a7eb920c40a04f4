/*
 * Checks how a scene's texture entry that names a PNG file is loaded, and what happens when the
 * file is unusable. The constructor writes one good picture and several broken variants of it into
 * the fixture's content folder, and the Scene helper builds a scene whose only texture points at
 * one of them. An unusable file is logged as an error and the scene still loads, whereas a wrong
 * key on the texture entry makes the load throw.
 */
using System.Buffers.Binary;
using Outpost.Host.Content;
using Outpost.Host.Platform;
using Outpost.Tests.Shared;

namespace Outpost.Host.Tests.Content;

/// <summary>Textures read from PNG files under the content folder: found, checked, and what a bad one costs.</summary>
public sealed class TextureFileTests : IClassFixture<ContentFixture>
{
    /// <summary>
    /// Four RGBA pixels, row by row: red and blue, then blue and red.
    /// </summary>
    private static readonly byte[] RedBlue = [255, 0, 0, 255, 0, 0, 255, 255, 0, 0, 255, 255, 255, 0, 0, 255];

    private readonly ContentFixture _content;

    /// <summary>
    /// xUnit constructs the class anew for each test, so these files are rewritten every time, with
    /// the same bytes, into the folder the tests share.
    /// </summary>
    public TextureFileTests(ContentFixture content)
    {
        _content = content;
        var folder = Path.Combine(content.Root, "textures");
        Directory.CreateDirectory(folder);
        var good = PngFile.Rgba(2, 2, RedBlue);
        File.WriteAllBytes(Path.Combine(folder, "tiles.png"), good);
        File.WriteAllText(Path.Combine(folder, "text.png"), "not a picture");
        // A PNG ends with a 12-byte IEND chunk, so dropping 20 bytes also takes the checksum and
        // the last 4 data bytes of the chunk before it.
        File.WriteAllBytes(Path.Combine(folder, "cut.png"), good[..^20]);
        var damaged = (byte[])good.Clone();
        // Counting back past the 12 bytes of IEND and the 4-byte checksum, this position lies in
        // the last data bytes of IDAT. One flipped bit there leaves the length right and the
        // checksum wrong.
        damaged[^20] ^= 0x40;
        File.WriteAllBytes(Path.Combine(folder, "damaged.png"), damaged);
        // A header that promises a third row the image data does not hold, with the header's checksum made good.
        var taller = (byte[])good.Clone();
        // The height sits at byte 20, after the 8-byte signature, the chunk's length and type, and
        // the width. The checksum at byte 29 covers the 17 bytes of type and header data that
        // start at byte 12.
        BinaryPrimitives.WriteInt32BigEndian(taller.AsSpan(20), 3);
        BinaryPrimitives.WriteUInt32BigEndian(taller.AsSpan(29), PngCheck.Crc(taller.AsSpan(12, 17)));
        File.WriteAllBytes(Path.Combine(folder, "taller.png"), taller);
    }

    /// <summary>
    /// The file name goes into the JSON unescaped, so it must contain no quotes or backslashes.
    /// </summary>
    private static string Scene(string file) => $$"""
        {
          "textures": { "Tiles": { "file": "{{file}}" } },
          "materials": { "Floor": { "color": [0.2, 0.6, 0.2, 1], "texture": "Tiles" } },
          "objects": [ { "name": "Ground", "components": [{ "type": "MeshRenderer", "Mesh": "plane", "SharedMaterials": ["Floor"] }] } ]
        }
        """;

    [Fact]
    public void A_texture_names_a_png_file_found_beside_the_scene_or_from_the_content_folder()
    {
        var scene = _content.Load(Scene("textures/tiles.png"));

        var texture = scene.Find("Ground")!.GetComponent<MeshRenderer>()!.SharedMaterials[0].MainTexture!;
        Assert.Equal(("Tiles", 2, 2), (texture.Name, texture.Width, texture.Height));
        // File holds the full path on disk, while Origin holds the place in the scene that named
        // it, ready for use in messages.
        Assert.Equal(Path.Combine(_content.Root, "textures", "tiles.png"), texture.File);
        Assert.Equal("scenes/test.scene.json: $.textures.Tiles.file", texture.Origin);
        // After loading, the size is known but no pixels are held.
        Assert.True(texture.Pixels.IsEmpty);
    }

    /// <summary>
    /// Each row pairs a file name with a fragment its error must contain. In the last row a line
    /// takes 1 filter byte plus 2 pixels of 4 bytes, which is 9, so two lines give 18 bytes and
    /// three need 27.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "../../outside.png", "a path inside the content folder" },
        { "/etc/hostname", "a path relative to the content folder" },
        { "textures/none.png", "\"textures/none.png\" was not found" },
        { "textures/text.png", "\"textures/text.png\" is not a PNG image: the file does not start with the PNG signature" },
        { "textures/cut.png", "\"textures/cut.png\" is cut short" },
        { "textures/damaged.png", "\"textures/damaged.png\" is damaged: the checksum of its IDAT chunk does not match" },
        { "textures/taller.png", "\"textures/taller.png\" is damaged: its image data holds 18 bytes where 2 × 3 pixels take 27" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_used_is_reported_with_file_and_path_and_the_surface_keeps_its_colour(string file, string expected)
    {
        var services = new SceneServices();
        var scene = _content.Load(Scene(file), services, "bad.scene.json");

        var material = scene.Find("Ground")!.GetComponent<MeshRenderer>()!.SharedMaterials[0];
        Assert.Null(material.MainTexture);
        Assert.Equal(new System.Numerics.Vector4(0.2f, 0.6f, 0.2f, 1), material.Color);
        var logged = Assert.Single(services.MemoryLog!.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith("scenes/bad.scene.json: $.textures.Tiles.file: ", logged.Message, StringComparison.Ordinal);
        Assert.Contains(expected, logged.Message, StringComparison.Ordinal);
        Assert.EndsWith("The materials that use texture \"Tiles\" show their colour.", logged.Message, StringComparison.Ordinal);

        // A check of the file counts it as a fault, and only once: the material naming the texture is no second one.
        var path = Path.Combine(_content.Root, "scenes", "bad.scene.json");
        // Check reads the scene that the Load above left under this name, so the two must agree on
        // it. It returns the faults as a list instead of only logging them.
        var (errors, _) = new SceneLoader(_content.Registry).Check(path, _content.Root, new SceneServices());
        var error = Assert.Single(errors);
        Assert.Equal(("scenes/bad.scene.json", "$.textures.Tiles.file"), (error.File, error.JsonPath));
        Assert.Contains(expected, error.Expected, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_texture_takes_no_generator_settings()
    {
        // The stray size key is a mistake in the scene text itself, so it throws, and the error
        // points at that key and not at the file entry.
        var error = Assert.Throws<ContentError>(() => _content.Load("""{ "textures": { "Tiles": { "file": "textures/tiles.png", "size": 64 } } }"""));
        Assert.Equal("$.textures.Tiles.size", error.JsonPath);
        Assert.Contains("no generator settings on a texture read from a PNG file", error.Expected, StringComparison.Ordinal);
    }
}
