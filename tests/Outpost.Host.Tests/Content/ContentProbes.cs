/*
 * Supplies the components and the temporary content folder that the scene-file tests share.
 * ContentFixture registers the engine's components and the two probes, then writes each test's
 * JSON to disk and loads it through SceneLoader. Probe offers fields of many kinds for the loader
 * to set and logs a line when it is created, while LoadableProbe takes its JSON object whole.
 * Tests read the probes' fields to see what was wired, and an empty log to see that nothing ran.
 */
using System.Numerics;
using System.Text.Json;
using Outpost.Host.Content;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Host.Tests.Content;

/// <summary>
/// The values leave a gap on purpose of the fault tests: 2 lies between valid numbers but names no
/// member, so a scene file that sets mode to 2 must be refused.
/// </summary>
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
    public AudioClip[] stepSounds = [];
    public ProbeSettings settings = new();
    public ProbeSettings[] steps = [];
    /// <summary>
    /// A scene file that names this field is refused, as the loader does not count a readonly field
    /// among those it can set.
    /// </summary>
    public readonly int fixedValue = 3;

    public string Title { get; set; } = "";
    public int ReadOnlyCount => count;

    /// <summary>What the probe saw when its created call ran.</summary>
    public string? SeenAtCreated;

    /// <summary>
    /// Runs when the scene creates the component. The fault tests rely on the log line: if the
    /// memory log is empty, no probe got this far.
    /// </summary>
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
        // "graph" is required, since GetProperty throws when the key is missing, whereas "owner"
        // may be left out. The longer path passed for the owner lets an error point at that key.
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
        // The probes are registered by type because this assembly holds a second component called
        // Probe, and the registry accepts one type per name.
        Registry.Register<Probe>();
        Registry.Register<LoadableProbe>();
        File.WriteAllBytes(Path.Combine(Root, "sounds", "click.wav"), Wav16Mono(8000, [0, 16384, -16384, 32767]));
        File.WriteAllText(Path.Combine(Root, "sounds", "bad.wav"), "not a sound");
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

    /// <summary>A minimal PCM WAV file: 16-bit mono samples at <paramref name="rate"/> Hz.</summary>
    public static byte[] Wav16Mono(int rate, short[] samples)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // The RIFF size counts everything after its own eight bytes: 36 bytes of remaining header
        // plus two per sample. Four samples give 44 here, 8 in the data chunk and a file of 52
        // bytes.
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return stream.ToArray();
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
