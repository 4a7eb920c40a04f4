using System.Numerics;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Controller;

/// <summary>
/// The player's gun, on the camera object: Fire shoots a ray from the camera through the crosshair (the view's
/// centre), leaves an impact mark where it lands, pushes a rigid body it hits and sounds a shot; each shot takes a
/// round of the magazine. Reload fills the magazine after <see cref="ReloadTime"/>; Fire on an empty magazine clicks.
/// </summary>
public sealed class Gun : Component
{
    /// <summary>The most impact marks in the world at once; the oldest makes room.</summary>
    public const int MaxMarks = 24;

    private readonly SceneObject?[] _marks = new SceneObject?[MaxMarks];
    private int _nextMark;
    private float _cooldown;
    private float _reloading = -1;
    private AudioSource? _audio;
    private readonly AudioClip _shot = AudioClip.Noise("shot", 0.14f, 0.7f, 7);
    private readonly AudioClip _empty = AudioClip.Tone("empty", 2400, 0.02f, 0.35f, Waveform.Square);
    private readonly AudioClip _reload = AudioClip.Tone("reload", 420, 0.09f, 0.35f, Waveform.Triangle);
    private Mesh? _markMesh;
    private Material? _markMaterial;

    /// <summary>Rounds a full magazine holds.</summary>
    public int Magazine { get; set; } = 12;

    /// <summary>Rounds left in the magazine.</summary>
    public int Ammo { get; set; } = -1;

    /// <summary>How far a shot reaches, in metres.</summary>
    public float Range { get; set; } = 150f;

    /// <summary>The push a shot gives a rigid body it hits, in newton seconds, along the shot.</summary>
    public float Force { get; set; } = 4f;

    /// <summary>Seconds between two shots.</summary>
    public float FireInterval { get; set; } = 0.15f;

    /// <summary>Seconds a reload takes.</summary>
    public float ReloadTime { get; set; } = 1.1f;

    /// <summary>The layers a shot hits; all but layer 2 by default.</summary>
    public int LayerMask { get; set; } = LayerSet.DefaultQueryMask;

    /// <summary>Shots fired so far.</summary>
    public int Shots { get; private set; }

    /// <summary>Empty clicks so far.</summary>
    public int EmptyClicks { get; private set; }

    /// <summary>Where the last shot landed (a miss has no collider).</summary>
    public HitRecord LastHit { get; private set; }

    /// <summary>The mark the last shot that hit left; null before the first hit.</summary>
    public SceneObject? LastMark { get; private set; }

    /// <summary>The dust that puffs from where a shot lands; made with the first hit.</summary>
    public ParticleSystem? Puff => _puff;

    private ParticleSystem? _puff;

    /// <summary>Seconds the muzzle flash still shows.</summary>
    public float Flash { get; private set; }

    /// <summary>True while a reload runs.</summary>
    public bool Reloading => _reloading >= 0;

    /// <summary>Game time of the last shot, empty click or reload, for the view model's kick; negative before any.</summary>
    public float LastAction { get; private set; } = -1;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (Ammo < 0 || Ammo > Magazine) Ammo = Math.Max(0, Magazine);
        _audio = Object.GetComponent<AudioSource>() ?? Object.AddComponent<AudioSource>();
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        var dt = Scene.Clock.DeltaTime;
        if (dt <= 0) return;
        Flash = MathF.Max(0, Flash - dt);
        _cooldown = MathF.Max(0, _cooldown - dt);
        if (Reloading)
        {
            _reloading -= dt;
            if (_reloading < 0)
            {
                _reloading = -1;
                Ammo = Math.Max(0, Magazine);
            }
            return;
        }
        if (PlayerInput.GetButtonDown(Scene, InputNames.Reload) && Ammo < Magazine)
        {
            _reloading = ReloadTime;
            LastAction = Scene.Clock.Time;
            _audio?.PlayOneShot(_reload);
            return;
        }
        if (!PlayerInput.GetButtonDown(Scene, InputNames.Fire) || _cooldown > 0) return;
        _cooldown = FireInterval;
        LastAction = Scene.Clock.Time;
        if (Ammo <= 0)
        {
            EmptyClicks++;
            _audio?.PlayOneShot(_empty);
            return;
        }
        Fire();
    }

    private void Fire()
    {
        Ammo--;
        Shots++;
        Flash = 0.06f;
        _audio?.PlayOneShot(_shot);
        var t = Transform;
        var world = PhysicsWorld.Of(Scene);
        var filter = new QueryFilter(LayerMask, TriggerInteraction.ignore);
        if (!world.Raycast(t.Position, t.Forward, out var hit, Range, filter))
        {
            LastHit = default;
            return;
        }
        LastHit = hit;
        hit.Collider?.AttachedRigidBody?.AddForceAtPosition(Vector3.Normalize(t.Forward) * Force, hit.Point, ForceMode.impulse);
        LastMark = Mark(hit);
        PuffAt(hit);
    }

    // A short burst of pale dust out of the surface; the particles live in the world, so the next shot's move of
    // the emitter leaves them where they are.
    private void PuffAt(in HitRecord hit)
    {
        if (_puff == null || !_puff.Object.Exists)
        {
            _puff = Scene.CreateObject("ImpactPuff").AddComponent<ParticleSystem>();
            _puff.PlayOnAwake = false;
            _puff.Looping = false;
            _puff.RateOverTime = 0;
            _puff.MaxParticles = 64;
            _puff.StartLifetime = 0.45f;
            _puff.StartSpeed = 2.2f;
            _puff.SpreadAngle = 55;
            _puff.GravityModifier = 0.2f;
            _puff.StartSize = 0.12f;
            _puff.EndSize = 0.5f;
            _puff.StartColor = new Vector4(0.8f, 0.76f, 0.68f, 0.85f);
            _puff.EndColor = new Vector4(0.72f, 0.7f, 0.64f, 0);
        }
        var normal = SurfaceNormal(hit);
        _puff.Transform.Position = hit.Point + normal * 0.03f;
        _puff.Transform.Rotation = Rotate(Vector3.UnitZ, normal);
        _puff.Emit(18);
    }

    private Vector3 SurfaceNormal(in HitRecord hit) =>
        hit.Normal.LengthSquared() > 1e-8f ? Vector3.Normalize(hit.Normal) : -Vector3.Normalize(Transform.Forward);

    // A dark square lying on the surface, a hair off it; it follows a moving body it hit.
    private SceneObject Mark(in HitRecord hit)
    {
        _markMesh ??= MeshPrimitives.Cube();
        _markMaterial ??= new Material("ImpactMark", new Vector4(0.06f, 0.06f, 0.05f, 1));
        var mark = _marks[_nextMark];
        if (mark == null || !mark.Exists)
        {
            mark = Scene.CreateObject("ImpactMark");
            var r = mark.AddComponent<MeshRenderer>();
            r.Mesh = _markMesh;
            r.SharedMaterials = [_markMaterial];
            r.CastShadows = false;
            _marks[_nextMark] = mark;
        }
        _nextMark = (_nextMark + 1) % MaxMarks;
        var normal = SurfaceNormal(hit);
        var target = hit.Collider?.AttachedRigidBody?.Object ?? hit.Collider?.Object;
        mark.Transform.SetParent(target?.Transform, keepWorld: false);
        mark.Transform.Position = hit.Point + normal * 0.004f;
        mark.Transform.Rotation = Rotate(Vector3.UnitZ, normal);
        mark.Transform.LocalScale = Vector3.One;
        var s = mark.Transform.LossyScale;
        mark.Transform.LocalScale = new Vector3(0.18f / s.X, 0.18f / s.Y, 0.004f / s.Z);
        return mark;
    }

    private static Quaternion Rotate(Vector3 from, Vector3 to)
    {
        var d = Vector3.Dot(from, to);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}
