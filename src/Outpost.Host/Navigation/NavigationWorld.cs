using System.Numerics;
using Outpost.Host.Scene;

namespace Outpost.Host.Navigation;

/// <summary>The navigation surfaces of one scene; agents find the surface they stand on through it.</summary>
public sealed class NavigationWorld : ISceneSystem
{
    private readonly List<NavMeshSurface> _surfaces = new();

    private NavigationWorld(Scene.Scene scene) => Scene = scene;

    /// <summary>The navigation of <paramref name="scene"/>, created and added to the scene on first use.</summary>
    public static NavigationWorld Of(Scene.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var nav = scene.GetSystem<NavigationWorld>();
        if (nav != null) return nav;
        nav = new NavigationWorld(scene);
        scene.AddSystem(nav);
        return nav;
    }

    /// <summary>The scene.</summary>
    public Scene.Scene Scene { get; }

    /// <summary>The enabled surfaces, in the order they were enabled.</summary>
    public IReadOnlyList<NavMeshSurface> Surfaces => _surfaces;

    internal void Add(NavMeshSurface surface)
    {
        if (!_surfaces.Contains(surface)) _surfaces.Add(surface);
    }

    internal void Remove(NavMeshSurface surface) => _surfaces.Remove(surface);

    /// <summary>Builds every enabled surface now, before the scene starts (see <see cref="NavMeshSurface.BuildAhead"/>).</summary>
    public void BuildAhead()
    {
        for (var i = 0; i < _surfaces.Count; i++) _surfaces[i].BuildAhead();
    }

    /// <summary>
    /// The surface, node and point nearest to <paramref name="point"/> where an agent of <paramref name="radius"/>
    /// may stand, within <paramref name="maxDistance"/>; null when no surface has such a point.
    /// </summary>
    internal NavMeshSurface? Nearest(Vector3 point, float radius, float maxDistance, out int node, out Vector3 onSurface)
    {
        NavMeshSurface? best = null;
        node = -1;
        onSurface = point;
        var bestD2 = float.PositiveInfinity;
        for (var i = 0; i < _surfaces.Count; i++)
        {
            var s = _surfaces[i];
            s.EnsureBuilt();
            var n = s.Grid!.Nearest(point, radius, maxDistance, out var q);
            if (n < 0) continue;
            var d2 = Vector3.DistanceSquared(point, q);
            if (d2 >= bestD2) continue;
            best = s;
            node = n;
            onSurface = q;
            bestD2 = d2;
        }
        return best;
    }
}
