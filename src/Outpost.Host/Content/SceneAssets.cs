using Outpost.Host.Physics;
using Outpost.Host.Platform;

namespace Outpost.Host.Content;

/// <summary>
/// The shared things a scene file declares once by name and its components refer to: textures, render materials,
/// meshes, physics materials and audio clips. Built-in meshes named by several renderers are made once and shared, by
/// the file and the files it includes.
/// </summary>
public sealed class SceneAssets
{
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Mesh> _builtInMeshes;
    private readonly Dictionary<string, PhysicsMaterial> _physicsMaterials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _audioClips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unreadableTextures = new(StringComparer.Ordinal);

    /// <summary>Starts with the declarations of <paramref name="inherited"/> (an including file's), or empty.</summary>
    internal SceneAssets(SceneAssets? inherited)
    {
        // One set of built-in meshes for the including file and all it includes: a station's cubes are the level's.
        _builtInMeshes = inherited?._builtInMeshes ?? new Dictionary<string, Mesh>(StringComparer.Ordinal);
        if (inherited == null) return;
        foreach (var (k, v) in inherited._textures) _textures[k] = v;
        foreach (var (k, v) in inherited._materials) _materials[k] = v;
        foreach (var (k, v) in inherited._meshes) _meshes[k] = v;
        foreach (var (k, v) in inherited._physicsMaterials) _physicsMaterials[k] = v;
        foreach (var (k, v) in inherited._audioClips) _audioClips[k] = v;
        _unreadableTextures.UnionWith(inherited._unreadableTextures);
    }

    /// <summary>The declared textures.</summary>
    public IReadOnlyDictionary<string, Texture> Textures => _textures;

    /// <summary>The declared render materials.</summary>
    public IReadOnlyDictionary<string, Material> Materials => _materials;

    /// <summary>The declared meshes.</summary>
    public IReadOnlyDictionary<string, Mesh> Meshes => _meshes;

    /// <summary>The declared physics materials.</summary>
    public IReadOnlyDictionary<string, PhysicsMaterial> PhysicsMaterials => _physicsMaterials;

    /// <summary>The declared audio clips.</summary>
    public IReadOnlyDictionary<string, AudioClip> AudioClips => _audioClips;

    /// <summary>The declared mesh called <paramref name="name"/>, else the built-in one of that name (made once), else null.</summary>
    public Mesh? FindMesh(string name)
    {
        if (_meshes.TryGetValue(name, out var declared)) return declared;
        if (_builtInMeshes.TryGetValue(name, out var built)) return built;
        var made = MeshPrimitives.Create(name);
        if (made != null) _builtInMeshes.Add(name, made);
        return made;
    }

    internal void AddTexture(string name, Texture texture)
    {
        _textures[name] = texture;
        _unreadableTextures.Remove(name);
    }

    // A declared texture whose PNG file could not be used: materials naming it keep their colour, without a second error.
    internal void AddUnreadableTexture(string name)
    {
        _textures.Remove(name);
        _unreadableTextures.Add(name);
    }

    internal bool IsUnreadableTexture(string name) => _unreadableTextures.Contains(name);
    internal void AddMaterial(string name, Material material) => _materials[name] = material;
    internal void AddMesh(string name, Mesh mesh) => _meshes[name] = mesh;
    internal void AddPhysicsMaterial(string name, PhysicsMaterial material) => _physicsMaterials[name] = material;
    internal void AddAudioClip(string name, AudioClip clip) => _audioClips[name] = clip;
}
