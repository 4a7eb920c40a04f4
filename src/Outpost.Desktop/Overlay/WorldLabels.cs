using System.Numerics;
using Outpost.Game.Ui;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;
using Raylib_cs;
using static Outpost.Desktop.Rendering.SceneRenderer;

namespace Outpost.Desktop.Overlay;

/// <summary>
/// Draws the scene's signs (<see cref="WorldLabel"/>) where they stand in the view, their letters sized by their
/// distance, on dark plates; part of the world's picture, so the HUD and the phone controls lie over them. A sign
/// that a collider stands in front of (a wall, a crate, the ground over a rise) is hidden, as the sign itself would be.
/// </summary>
internal sealed class WorldLabels
{
    // Below this the words cannot be read; above it a sign the player walks up to stops growing.
    private const float SmallestPixels = 9, LargestPixels = 64;

    // A hit this close before the sign's point is the sign's own board or post, not something in front of it.
    private const float OwnDepth = 0.3f;

    private static readonly QueryFilter Solid = new(LayerSet.DefaultQueryMask, TriggerInteraction.ignore);

    private readonly List<WorldLabel> _labels = new();

    public void Draw(Scene scene, int width, int height)
    {
        if (Camera.Main(scene) is not { } camera) return;
        _labels.Clear();
        scene.FindComponents(_labels);
        if (_labels.Count == 0) return;
        var tan = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * MathF.PI / 180f);
        for (var i = 0; i < _labels.Count; i++)
        {
            var label = _labels[i];
            if (!label.IsShown) continue;
            var reach = float.IsFinite(label.MaxDistance) && label.MaxDistance > 0 ? label.MaxDistance : 35f;
            var p = camera.WorldToScreenPoint(label.Transform.Position);
            if (!(p.Z > camera.NearClipPlane) || p.Z > reach) continue;
            if (Hidden(scene, camera.Transform.Position, label)) continue;
            var pixels = label.Height * height / (2 * tan * p.Z);
            if (!(pixels >= SmallestPixels)) continue;
            var size = (int)MathF.Min(pixels, LargestPixels);
            var fade = Math.Clamp((reach - p.Z) / (reach * 0.25f), 0f, 1f);
            var text = Text.Size(label.Text, size);
            var x = p.X - text.X / 2;
            var y = height - p.Y - text.Y / 2;
            if (x > width || y > height || x + text.X < 0 || y + text.Y < 0) continue;
            var plate = new Rectangle(x - size * 0.45f, y - size * 0.2f, text.X + size * 0.9f, text.Y + size * 0.4f);
            Raylib.DrawRectangleRounded(plate, 0.25f, 6, new Color(14, 16, 22, (int)(200 * fade)));
            Raylib.DrawRectangleRoundedLinesEx(plate, 0.25f, 6, MathF.Max(1, size / 16f), new Color(255, 255, 255, (int)(70 * fade)));
            var c = ToColor(label.Color);
            Text.Draw(label.Text, (int)x, (int)y, size, new Color(c.R, c.G, c.B, (byte)(c.A * fade)));
        }
    }

    private static bool Hidden(Scene scene, Vector3 eye, WorldLabel label)
    {
        if (scene.GetSystem<PhysicsWorld>() is not { } world) return false;
        var to = label.Transform.Position - eye;
        var distance = to.Length();
        if (!(distance > OwnDepth)) return false;
        return world.Raycast(eye, to / distance, out var hit, distance - OwnDepth, Solid)
            && hit.Collider?.Transform != label.Transform;
    }
}
