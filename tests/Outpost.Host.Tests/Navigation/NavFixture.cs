/*
 * Builds the small world the navigation tests run in: a scene with a floor box and one surface
 * component over it, to which a test adds boxes and agents. Nothing advances by itself: a test
 * places its objects first, then calls Run or Frames, which step the scene by FrameTime. Warnings
 * reads back what the scene's memory log holds.
 */
using System.Numerics;
using Outpost.Host.Navigation;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Host.Tests.Navigation;

/// <summary>A floor 20 × 20 m with its top at y = 0, a navigation surface over it, and helpers for obstacles and agents.</summary>
internal sealed class NavFixture
{
    public const float FrameTime = 1f / 60f;

    public readonly Scene.Scene Scene = new();
    public readonly NavMeshSurface Surface;

    public NavFixture(float floor = 20f, Vector3? volume = null)
    {
        Box("Floor", new Vector3(0, -0.25f, 0), new Vector3(floor, 0.5f, floor));
        var o = Scene.CreateObject("Surface");
        // Eight metres high round y = 3, the default volume spans y = -1 to 7.
        Surface = new NavMeshSurface { Size = volume ?? new Vector3(floor, 8, floor), Center = new Vector3(0, 3, 0) };
        o.AddComponent(Surface);
    }

    public List<string> Warnings => Scene.Services.MemoryLog!.Messages(Platform.LogLevel.Warning);

    public BoxCollider Box(string name, Vector3 center, Vector3 size, Vector3 euler = default)
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = center;
        o.Transform.EulerAngles = euler;
        var c = new BoxCollider { Size = size };
        o.AddComponent(c);
        return c;
    }

    public NavMeshAgent Agent(Vector3 at, float radius = 0.5f)
    {
        var o = Scene.CreateObject("Agent");
        o.Transform.Position = at;
        var a = new NavMeshAgent { Radius = radius };
        o.AddComponent(a);
        return a;
    }

    /// <summary>Runs frames until <paramref name="until"/> holds (checked after each), at most <paramref name="max"/>.</summary>
    public int Run(Func<bool> until, int max = 2000, Action? each = null)
    {
        for (var i = 1; i <= max; i++)
        {
            Scene.Frame(FrameTime);
            each?.Invoke();
            if (until()) return i;
        }
        // Also the result when the condition first holds on the last frame, so a caller that must
        // tell arrival from giving up checks for less than max.
        return max;
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Scene.Frame(FrameTime);
    }
}
