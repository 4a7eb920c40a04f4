/*
 * Checks the scale at which the 3D view is rendered, both when a test sets it and when it comes
 * from the stored preferences. The first test captures one scene at 100 and at 50 percent in the
 * same session and compares colour classes from Kind, not exact values, because a stretched
 * picture differs in detail. The second opens two runs in turn on one data folder and looks at
 * prefs.json after each has been disposed. WindowRun leaves a folder it was handed in place, so
 * the test deletes it itself.
 */
namespace Outpost.Desktop.Tests.Window;

/// <summary>The 3D view drawn at a lower resolution and stretched over the window.</summary>
[Collection(WindowCollection.Name)]
public sealed class ViewScaleWindowTests
{
    // Under a green background, a red board on the left and a blue one on the right fill the lower half of the view.
    private const string Scene = """
        {
          "objects": [
            { "name": "Sun", "rotation": [30, 180, 0], "components": [{ "type": "Light", "Type": 1, "Intensity": 1.0 }] },
            { "name": "Left", "position": [-2, -1.5, 0], "scale": [4, 3, 0.1], "components": [{ "type": "MeshRenderer", "Mesh": "cube", "SharedMaterials": ["Red"] }] },
            { "name": "Right", "position": [2, -1.5, 0], "scale": [4, 3, 0.1], "components": [{ "type": "MeshRenderer", "Mesh": "cube", "SharedMaterials": ["Blue"] }] },
            { "name": "Eye", "tag": "MainCamera", "position": [0, 0, -3], "components": [{ "type": "Camera", "FieldOfView": 60, "BackgroundColor": [0.1, 0.8, 0.1, 1] }] }
          ],
          "materials": { "Red": { "color": [0.9, 0.1, 0.1, 1] }, "Blue": { "color": [0.1, 0.1, 0.9, 1] } }
        }
        """;

    /// <summary>
    /// Sorts a pixel by the channel that is more than twice both others, so shading that darkens a
    /// board evenly keeps its letter. Greys, black and blends at an edge give '?'.
    /// </summary>
    private static char Kind((byte R, byte G, byte B) c) =>
        c.R > 2 * c.G && c.R > 2 * c.B ? 'r' : c.B > 2 * c.R && c.B > 2 * c.G ? 'b' : c.G > 2 * c.R && c.G > 2 * c.B ? 'g' : '?';

    [Fact]
    public void At_half_resolution_the_view_still_fills_the_window_the_right_way_up_with_its_colours()
    {
        var root = Path.Combine(Path.GetTempPath(), $"outpost-scale-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            var scene = Path.Combine(root, "scenes", "boards.scene.json");
            File.WriteAllText(scene, Scene);
            using var run = new WindowRun(scene, contentRoot: root);
            // The scale is fixed before the first frame, so no automatic choice can affect the
            // reference picture.
            run.Session.ViewScaler.FixedPercent = 100;
            var full = run.Frames(3);
            run.Session.ViewScaler.FixedPercent = 50;
            var half = run.Frames(3);
            Assert.Equal(0.5f, run.Session.Renderer.ViewScale, 3);

            var compared = 0;
            // At 1280 × 720 this visits 31 × 17 = 527 points. The margin of 20 keeps the
            // neighbours, 12 pixels away, inside the picture.
            for (var y = 20; y < full.Height - 20; y += 40)
                for (var x = 20; x < full.Width - 20; x += 40)
                {
                    var want = Kind(full.At(x, y));
                    // Points by an edge may fall either side once the picture is coarser.
                    if (want == '?' || Kind(full.At(x - 12, y)) != want || Kind(full.At(x + 12, y)) != want
                        || Kind(full.At(x, y - 12)) != want || Kind(full.At(x, y + 12)) != want) continue;
                    Assert.True(Kind(half.At(x, y)) == want, $"({x}, {y}): '{Kind(half.At(x, y))}' at half resolution, '{want}' at full");
                    compared++;
                }
            // Skipped points prove nothing, so a picture of edges and unclear colours would pass
            // the loop untested; this makes sure most of the grid was compared.
            Assert.True(compared > 400, $"only {compared} points compared");
            // These places are absolute: sky at the top, red at bottom left, blue at bottom right.
            // A flip or mirroring shared by both pictures would get through the comparison above
            // but not through these.
            Assert.Equal('g', Kind(half.At(full.Width / 2, 40)));
            Assert.Equal('r', Kind(half.At(100, full.Height - 40)));
            Assert.Equal('b', Kind(half.At(full.Width - 100, full.Height - 40)));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The stored value is a whole percentage and the renderer's scale a fraction, so 60 must
    /// arrive as 0.6.
    /// </summary>
    [Fact]
    public void The_automatic_resolution_starts_where_the_last_run_left_it_and_keeps_where_this_one_ends()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), $"outpost-share-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(Path.Combine(dataDir, "prefs.json"), """{ "ViewShare": 60 }""");
            // The braces end the run before the file is read, so what the session writes while
            // closing is included.
            using (var run = new WindowRun(WindowRun.ScenePath("walk.scene.json"), dataDir: dataDir))
            {
                run.Frames(2);
                Assert.Equal(0.6f, run.Session.Renderer.ViewScale, 3);
                Assert.False(run.Session.Renderer.SmoothEdges);
            }
            // This compares raw text, so the space after the colon is part of what is expected.
            Assert.Contains("\"ViewShare\": 60", File.ReadAllText(Path.Combine(dataDir, "prefs.json")), StringComparison.Ordinal);

            // A fixed choice is the player's: nothing is kept for it.
            File.WriteAllText(Path.Combine(dataDir, "prefs.json"), """{ "Resolution": 80 }""");
            // No frame is run here: a fixed resolution has to be in force as soon as the session
            // is open.
            using (var run = new WindowRun(WindowRun.ScenePath("walk.scene.json"), dataDir: dataDir))
                Assert.Equal(0.8f, run.Session.Renderer.ViewScale, 3);
            // The file was overwritten without a ViewShare before this run, so finding one would
            // mean that this run had added it.
            Assert.DoesNotContain("ViewShare", File.ReadAllText(Path.Combine(dataDir, "prefs.json")), StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }
}
