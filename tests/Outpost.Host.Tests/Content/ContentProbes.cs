using System.Numerics;
using System.Text.Json;
using Outpost.Host.Content;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Host.Tests.Content;

public enum ProbeMode
{
    Idle = 0,
    Walk = 1,
    Run = 4,
}

/// <summary>A settings record held in a component field, as the game's controller records are.</summary>
public sealed class ProbeSettings
{
    public string SurfaceTag = "Untagged";
    public float height = 0.3f;
    public int[] counts = [];
}

/// <summary>A component with a field of every kind the scene files can set.</summary>
public sealed class Probe : Component
{
    public float speed = 0.5f;
    public int count;
    public long big;
    public double precise;
    public bool flag;
    public string? label;
    public Vector2 size;
    public Vector3 offset;
    public Vector4 tint;
    public Quaternion turn = Quaternion.Identity;
    public ProbeMode mode;
    public ProbeMode? maybeMode;
    public SceneObject? target;
    public Transform? pivot;
    public Light? sun;
    public Mesh? shape;
    public Material[] materials = [];
    public PhysicsMaterial? surface;
    public List<float> weights = new();
    public ProbeSettings settings = new();
    public ProbeSettings[] steps = [];
    public readonly int fixedValue = 3;

    public string Title { get; set; } = "";
    public int ReadOnlyCount => count;

    /// <summary>What the probe saw when its created call ran.</summary>
    public string? SeenAtCreated;

    protected internal override void OnCreated()
    {
        SeenAtCreated = $"target={target?.Name ?? "none"} speed={speed}";
        Scene.Log.Information($"created {Object.Name}");
    }
}

/// <summary>A component that reads its whole JSON object itself.</summary>
public sealed class LoadableProbe : Component, IContentLoadable
{
    public string? Raw;
    public string? PathSeen;
    public SceneObject? Resolved;

    public void Load(JsonElement element, string jsonPath, ContentReader reader)
    {
        Raw = element.GetProperty("graph").GetRawText();
        PathSeen = jsonPath;
        if (element.TryGetProperty("owner", out var owner)) Resolved = (SceneObject?)reader.ReadValue(typeof(SceneObject), owner, jsonPath + ".owner");
    }
}

/// <summary>A registry and a throw-away content folder for scene-file tests.</summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "outpost-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "sounds"));
        Registry = new ComponentRegistry();
        Registry.AddAssembly(typeof(Component).Assembly);
        Registry.Register<Probe>();
        Registry.Register<LoadableProbe>();
    }

    public string Root { get; }

    public ComponentRegistry Registry { get; }

    /// <summary>Writes <paramref name="json"/> as scenes/<paramref name="name"/> and loads it.</summary>
    public Scene.Scene Load(string json, SceneServices? services = null, string name = "test.scene.json")
    {
        var path = Path.Combine(Root, "scenes", name);
        File.WriteAllText(path, json);
        return new SceneLoader(Registry).LoadFile(path, Root, services);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
