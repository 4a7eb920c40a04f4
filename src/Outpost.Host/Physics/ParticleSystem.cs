using System.Numerics;
using Outpost.Host.Scene;

namespace Outpost.Host.Physics;

/// <summary>
/// Emits world-space particles from its object along the object's forward axis, within a cone: a steady rate
/// and bursts over a cycle of <see cref="Duration"/> seconds, each particle with a lifetime, start speed, a share
/// of gravity, and a size and colour that run from their start to their end value over its life. With
/// <see cref="CollisionEnabled"/> every live particle is tested against the colliders each physics step (a ray
/// from where it was to where it moves): it bounces, loses lifetime, and the collider's object hears a
/// particle-collision notification naming this system's object, while this object hears one naming the object
/// hit (once per object and step, however many particles hit it). Simulation runs in the physics steps and
/// allocates nothing once the particle buffer is made.
/// </summary>
public sealed partial class ParticleSystem : Component
{
    private Particle[] _particles = [];
    private int _count;
    private int _maxParticles = 1000;
    private bool _playing;
    private bool _emitting;
    private float _cycleTime;
    private float _emitCarry;

    /// <summary>Start playing when the component starts.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Start the cycle again after <see cref="Duration"/>; otherwise emission stops then (live particles live on).</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Length of one emission cycle in seconds (bursts repeat each cycle).</summary>
    public float Duration { get => _duration; set => _duration = Positive(value, 5f); }
    private float _duration = 5f;

    /// <summary>Most particles alive at once; emission past it is dropped. Changing it clears the live particles.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            var v = Math.Clamp(value, 0, 100_000);
            if (v == _maxParticles) return;
            _maxParticles = v;
            _particles = [];
            _count = 0;
        }
    }

    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime { get => _startLifetime; set => _startLifetime = Positive(value, 2f); }
    private float _startLifetime = 2f;

    /// <summary>Speed in metres per second at emission.</summary>
    public float StartSpeed { get; set; } = 5f;

    /// <summary>Half-angle in degrees of the cone around the object's forward axis that particles leave in (0: straight ahead).</summary>
    public float SpreadAngle { get; set; } = 15f;

    /// <summary>Share of the world's gravity that pulls the particles (0: none, 1: as rigid bodies fall).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles emitted per second.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Bursts of each cycle.</summary>
    public ParticleBurst[] Bursts { get; set; } = [];

    /// <summary>Size (edge length of the drawn quad) at emission.</summary>
    public float StartSize { get; set; } = 0.1f;

    /// <summary>Size at the end of life; the size runs linearly between the two.</summary>
    public float EndSize { get; set; } = 0.1f;

    /// <summary>Colour at emission.</summary>
    public Vector4 StartColor { get; set; } = Vector4.One;

    /// <summary>Colour at the end of life; the colour runs linearly between the two.</summary>
    public Vector4 EndColor { get; set; } = new(1, 1, 1, 0);

    /// <summary>Test the particles against the colliders every physics step.</summary>
    public bool CollisionEnabled { get; set; }

    /// <summary>Layers whose colliders the particles hit (bit n for layer n); every layer but layer 2 by default. Triggers are passed through.</summary>
    public int CollisionLayerMask { get; set; } = LayerSet.DefaultQueryMask;

    /// <summary>Share of the speed along the surface normal kept when a particle bounces (0: it stops against the surface, 1: full rebound).</summary>
    public float Bounce { get; set; } = 0.5f;

    /// <summary>Share of its start lifetime that a particle loses at each collision (1: it dies on its first hit).</summary>
    public float LifetimeLoss { get; set; }

    /// <summary>Tell the objects hit (and this object) about particle collisions.</summary>
    public bool SendCollisionMessages { get; set; } = true;

    /// <summary>True while the system runs: emitting, or with particles still alive after <see cref="Stop"/>.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while the system emits new particles.</summary>
    public bool IsEmitting => _playing && _emitting;

    /// <summary>How many particles are alive.</summary>
    public int ParticleCount => _count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => _cycleTime;

    /// <summary>Particle collisions in the last physics step.</summary>
    public int CollisionsLastStep { get; private set; }

    /// <summary>The live particles, valid until the next physics step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>The size of <paramref name="particle"/> at its age.</summary>
    public float SizeOf(in Particle particle) => StartSize + (EndSize - StartSize) * particle.NormalizedAge;

    /// <summary>The colour of <paramref name="particle"/> at its age.</summary>
    public Vector4 ColorOf(in Particle particle) => Vector4.Lerp(StartColor, EndColor, particle.NormalizedAge);

    /// <summary>Starts (or resumes) emission at the start of a cycle.</summary>
    public void Play()
    {
        if (!IsEmitting) _cycleTime = 0;
        _playing = true;
        _emitting = true;
    }

    /// <summary>Stops emission; live particles live out their lives unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _emitCarry = 0;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not (as many as fit under <see cref="MaxParticles"/>).</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        var rotation = Transform.Rotation;
        var origin = Transform.Position;
        for (var i = 0; i < count && _count < _particles.Length; i++) Spawn(origin, rotation);
        if (_count > 0) _playing = true;
    }

    /// <inheritdoc/>
    protected internal override void OnStart()
    {
        if (PlayOnAwake) Play();
    }

    /// <inheritdoc/>
    protected internal override void OnPhysicsStep()
    {
        if (!_playing) return;
        var dt = Scene.Clock.FixedDeltaTime;
        Simulate(dt);
        if (_emitting) EmitFor(dt);
        else if (_count == 0) _playing = false;
    }

    /// <inheritdoc/>
    protected internal override void OnDisabled() => _hitObjects.Clear();

    private void EmitFor(float dt)
    {
        var start = _cycleTime;
        var end = start + dt;
        _emitCarry += MathF.Max(0, RateOverTime) * dt;
        var steady = (int)_emitCarry;
        _emitCarry -= steady;
        Emit(steady);
        // Each step covers [start, end) of the cycle; a burst fires in the step whose span holds its time.
        EmitBursts(start, MathF.Min(end, _duration));
        if (end < _duration)
        {
            _cycleTime = end;
            return;
        }
        if (!Looping)
        {
            _cycleTime = _duration;
            Stop();
            return;
        }
        _cycleTime = end - _duration;
        EmitBursts(0, _cycleTime);
    }

    private void EmitBursts(float from, float to)
    {
        var bursts = Bursts;
        for (var i = 0; i < bursts.Length; i++)
            if (bursts[i] is { } b && b.Time >= from && b.Time < to) Emit(b.Count);
    }

    private void Spawn(Vector3 origin, Quaternion rotation)
    {
        var random = Scene.Services.Random;
        // A direction spread evenly over the spherical cap of the cone.
        var cosMax = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * (MathF.PI / 180f));
        var cos = 1f - random.Value() * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0, 1f - cos * cos));
        var (sinPhi, cosPhi) = MathF.SinCos(random.Value() * MathF.Tau);
        var local = new Vector3(sin * cosPhi, sin * sinPhi, cos);
        ref var p = ref _particles[_count++];
        p.Position = origin;
        p.Velocity = Vector3.Transform(local, rotation) * StartSpeed;
        p.Age = 0;
        p.Lifetime = _startLifetime;
        p.StartLifetime = _startLifetime;
    }

    private void EnsureBuffer()
    {
        if (_particles.Length != _maxParticles) _particles = new Particle[_maxParticles];
    }

    private static float Positive(float value, float fallback) => float.IsFinite(value) && value > 0 ? value : fallback;
}
