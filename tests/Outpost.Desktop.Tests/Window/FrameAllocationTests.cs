/*
 * Measures the managed memory that a window run allocates while it draws a scene in which nothing
 * changes, and expects none. Each case builds a temporary content folder with the scene and its
 * one texture, opens a window on it, sets the view's scale and, in one case, turns on the frame
 * figures. Batches of 60 frames are then measured, and the log is checked for warnings.
 */
using Outpost.Tests.Shared;

namespace Outpost.Desktop.Tests.Window;

/// <summary>What drawing a steady frame allocates.</summary>
[Collection(WindowCollection.Name)]
public sealed class FrameAllocationTests
{
    // Nothing in it moves or runs, so whatever a frame allocates is the window's: textured, shadowed and plain
    // surfaces under sky and fog, a see-through pane, a sign in the world and a text on the screen.
    private const string Scene = """
        {
          "settings": {
            "sky": { "zenith": [0.2, 0.4, 0.72, 1], "horizon": [0.73, 0.8, 0.87, 1], "ground": [0.6, 0.64, 0.68, 1], "sunSize": 1.6 },
            "fog": { "start": 10, "end": 40 }
          },
          "objects": [
            { "name": "Sun", "rotation": [40, 150, 0], "components": [{ "type": "Light", "Type": 1, "Intensity": 1.0, "Shadows": true }] },
            { "name": "Lamp", "position": [1, 1, -1], "components": [{ "type": "Light", "Type": 2, "Range": 6, "Intensity": 1.5 }] },
            { "name": "Ground", "position": [0, -1, 0], "scale": [30, 0.2, 30], "components": [{ "type": "MeshRenderer", "Mesh": "cube", "SharedMaterials": ["Ground"] }] },
            { "name": "Crate", "position": [0, 0, 2], "components": [{ "type": "MeshRenderer", "Mesh": "cube", "SharedMaterials": ["Red"] }, { "type": "BoxCollider" }] },
            { "name": "Pane", "position": [-1.5, 0, 1], "components": [{ "type": "MeshRenderer", "Mesh": "sphere", "SharedMaterials": ["Glass"] }] },
            { "name": "Sign", "position": [0, 1.2, 2], "components": [{ "type": "WorldLabel", "Text": "a sign" }] },
            { "name": "Note", "components": [{ "type": "UiText", "Text": "a note on the screen", "Anchor": [0, 1], "Offset": [16, -40], "FontSize": 20 }] },
            { "name": "Eye", "tag": "MainCamera", "position": [0, 0.5, -3], "components": [{ "type": "Camera", "FieldOfView": 60 }] }
          ],
          "textures": { "Gravel": { "file": "textures/gravel.png" } },
          "materials": {
            "Ground": { "color": [0.5, 0.51, 0.48, 1], "texture": "Gravel", "tiling": [8, 8] },
            "Red": { "color": [0.9, 0.1, 0.1, 1] },
            "Glass": { "color": [0.6, 0.8, 1, 0.4] }
          }
        }
        """;

    /// <summary>
    /// The cases cover drawing at full size, at a reduced view scale, and at that scale with the F3
    /// figures on top, since each adds work that could allocate.
    /// </summary>
    [Theory]
    [InlineData(100, false)]
    [InlineData(50, false)]
    [InlineData(50, true)]
    public void Steady_frames_draw_without_allocating(int viewPercent, bool frameFigures)
    {
        var root = Path.Combine(Path.GetTempPath(), $"outpost-alloc-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            Directory.CreateDirectory(Path.Combine(root, "textures"));
            // The scene names its texture relative to the content root, which is the temporary
            // folder here, so the file has to be copied there before the window opens.
            File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "textures", "gravel.png"), Path.Combine(root, "textures", "gravel.png"));
            var scene = Path.Combine(root, "scenes", "still.scene.json");
            File.WriteAllText(scene, Scene);
            using var run = new WindowRun(scene, contentRoot: root);
            // A fixed percentage keeps the view's scale from changing during the measurement.
            run.Session.ViewScaler.FixedPercent = viewPercent;
            if (frameFigures)
            {
                // The key is held for one frame and then released. The figures stay on after that,
                // so they are drawn in the measured frames.
                run.Device.State.Set(Outpost.Desktop.Input.DeviceKey.F3, true);
                run.Frames(1);
                run.Device.State.Set(Outpost.Desktop.Input.DeviceKey.F3, false);
            }
            // Only the batch with the fewest bytes counts. Work done once, such as filling a cache
            // in the first frames, may allocate in one batch without failing the test, but an
            // allocation in every frame shows up in all of them.
            var fewest = Allocations.Fewest(() =>
            {
                // The session is stepped directly and nothing is collected in the loop, so the
                // test adds no allocations of its own to the figure.
                for (var i = 0; i < 60; i++) run.Session.Frame(WindowRun.Dt);
            });

            Assert.True(fewest == 0, $"every run of 60 frames allocated, the fewest {fewest} B");
            // A frame that allocates nothing proves little if part of the scene failed to load, so
            // a logged warning or error fails the test too.
            Assert.DoesNotContain(run.Sink.Entries, e => e.Level >= Outpost.Host.Platform.LogLevel.Warning);
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}
