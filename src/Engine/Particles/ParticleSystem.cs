using System.Numerics;

namespace PicturePuzzle.Engine;

/// <summary>A number of particles emitted at a time into a cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Sprites emitted from a circle around the object's pivot, flying at a start speed under gravity
/// until their lifetime runs out. Simulated on the engine's frame clock (scaled time) while the
/// object is active, in the object's local space; drawn by the canvas in hierarchy order, fading
/// out over their life. Particles live in one reused buffer: a steady emitter allocates nothing.
/// </summary>
public sealed class ParticleSystem : Graphic
{
    internal struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
    }

    private Particle[] _particles = new Particle[16];
    private List<ParticleBurst> _bursts = new();
    private Random _random = new();
    private Subscription? _ticks;
    private Action<float>? _tick;
    private float _cycleTime;
    private float _emitDebt;
    private int _maxParticles = 1000;

    public ParticleSystem()
    {
        RaycastTarget = false;
    }

    public Sprite? Sprite { get; set; }
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10;
    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 1;
    /// <summary>Units per second, outwards from the centre.</summary>
    public float StartSpeed { get; set; } = 50;
    /// <summary>Side of a particle's square, in local units.</summary>
    public float StartSize { get; set; } = 10;
    /// <summary>Downward acceleration in units per second squared; negative values lift.</summary>
    public float Gravity { get; set; }
    /// <summary>Particles start anywhere inside this circle.</summary>
    public float ShapeRadius { get; set; }
    public bool Looping { get; set; } = true;
    /// <summary>Length of one emission cycle in seconds; bursts are timed inside it.</summary>
    public float Duration { get; set; } = 5;
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Particles fade from the colour's alpha to nothing over their life.</summary>
    public bool FadeOut { get; set; } = true;

    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(0, value);
    }

    public IList<ParticleBurst> Bursts => _bursts;

    /// <summary>Makes the emission repeatable (tests, previews).</summary>
    public int RandomSeed { set => _random = new Random(value); }

    public int ParticleCount { get; private set; }
    public bool IsEmitting { get; private set; }
    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => IsEmitting || ParticleCount > 0;

    /// <summary>Starts a new cycle from its beginning; particles already out keep flying.</summary>
    public void Play()
    {
        IsEmitting = true;
        _cycleTime = 0;
        _emitDebt = 0;
        EmitBursts(-1, 0);
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the particles out vanish too.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear) Clear();
    }

    public void Clear() => ParticleCount = 0;

    /// <summary>Emits a number of particles at once (a burst), whether or not the system is playing.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && ParticleCount < _maxParticles; i++) Spawn();
    }

    /// <summary>Advances the simulation by dt seconds (the frame clock calls it).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        Age(dt);
        if (!IsEmitting) return;
        var cycle = Duration > 0 ? Duration : float.PositiveInfinity;
        var before = _cycleTime;
        _cycleTime += dt;
        var rate = EmissionRate > 0 && float.IsFinite(EmissionRate) ? EmissionRate : 0;
        _emitDebt += rate * Math.Min(dt, cycle - before);
        var n = (int)_emitDebt;
        _emitDebt -= n;
        Emit(n);
        EmitBursts(before, Math.Min(_cycleTime, cycle));
        if (_cycleTime < cycle) return;
        if (!Looping)
        {
            IsEmitting = false;
            return;
        }
        // Whole cycles passed in one long frame start over only once.
        _cycleTime = (_cycleTime - cycle) % cycle;
        EmitBursts(-1, _cycleTime);
    }

    internal ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, ParticleCount);

    /// <summary>Colour of a particle at its age: the system's colour, faded over the life when asked.</summary>
    internal Color ColorOf(in Particle p)
    {
        var c = Color;
        if (!FadeOut || p.Lifetime <= 0) return c;
        return c.WithAlpha(c.A * Math.Clamp(1 - p.Age / p.Lifetime, 0, 1));
    }

    private void Age(float dt)
    {
        var g = float.IsFinite(Gravity) ? Gravity : 0;
        var i = 0;
        while (i < ParticleCount)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--ParticleCount];
                continue;
            }
            p.Velocity.Y -= g * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    // Bursts whose time lies in (from, to].
    private void EmitBursts(float from, float to)
    {
        for (var i = 0; i < _bursts.Count; i++)
        {
            var b = _bursts[i];
            if (b.Time > from && b.Time <= to) Emit(Math.Max(0, b.Count));
        }
    }

    private void Spawn()
    {
        if (ParticleCount == _particles.Length) Array.Resize(ref _particles, Math.Min(_particles.Length * 2, Math.Max(16, _maxParticles)));
        var angle = (float)(_random.NextDouble() * Math.PI * 2);
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var radius = ShapeRadius > 0 ? ShapeRadius * MathF.Sqrt((float)_random.NextDouble()) : 0;
        _particles[ParticleCount++] = new Particle
        {
            Position = dir * radius,
            Velocity = dir * StartSpeed,
            Lifetime = Lifetime,
            Size = Math.Max(0, StartSize),
        };
    }

    internal override void OnAwakeInternal()
    {
        _tick ??= Tick;
        _ticks?.Cancel();
        _ticks = GameObject.Scene!.Loop.Timers.EveryUpdate(_tick, this);
        if (PlayOnAwake) Play();
    }

    internal override void OnDestroyInternal()
    {
        _ticks?.Cancel();
        _ticks = null;
    }

    private void Tick(float dt)
    {
        if (GameObject is { ActiveInHierarchy: true }) Simulate(dt);
    }

    // A copy starts with no particles, its own random sequence and no tick subscription.
    protected internal override void OnCloned(CloneMap map)
    {
        _particles = new Particle[16];
        _random = new Random();
        _ticks = null;
        _tick = null;
        ParticleCount = 0;
        IsEmitting = false;
    }

    internal override void Draw(CanvasRenderer renderer, float groupAlpha) => renderer.DrawParticles(this, groupAlpha);
}
