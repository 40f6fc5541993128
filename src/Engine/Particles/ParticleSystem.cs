using System.Numerics;

namespace PicturePuzzle.Engine;

/// <summary>A number of particles emitted at a time into a cycle.</summary>
public readonly record struct ParticleBurst(float time, int count);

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
        public Vector2 position;
        public Vector2 velocity;
        public float age;
        public float lifetime;
        public float size;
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
        raycastTarget = false;
    }

    public Sprite? sprite { get; set; }
    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate { get; set; } = 10;
    /// <summary>Seconds a particle lives.</summary>
    public float lifetime { get; set; } = 1;
    /// <summary>Units per second, outwards from the centre.</summary>
    public float startSpeed { get; set; } = 50;
    /// <summary>Side of a particle's square, in local units.</summary>
    public float startSize { get; set; } = 10;
    /// <summary>Downward acceleration in units per second squared; negative values lift.</summary>
    public float gravity { get; set; }
    /// <summary>Particles start anywhere inside this circle.</summary>
    public float shapeRadius { get; set; }
    public bool looping { get; set; } = true;
    /// <summary>Length of one emission cycle in seconds; bursts are timed inside it.</summary>
    public float duration { get; set; } = 5;
    public bool playOnAwake { get; set; } = true;
    /// <summary>Particles fade from the colour's alpha to nothing over their life.</summary>
    public bool fadeOut { get; set; } = true;

    public int maxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(0, value);
    }

    public IList<ParticleBurst> bursts => _bursts;

    /// <summary>Makes the emission repeatable (tests, previews).</summary>
    public int randomSeed { set => _random = new Random(value); }

    public int particleCount { get; private set; }
    public bool isEmitting { get; private set; }
    /// <summary>Emitting, or particles still alive.</summary>
    public bool isPlaying => isEmitting || particleCount > 0;

    /// <summary>Starts a new cycle from its beginning; particles already out keep flying.</summary>
    public void Play()
    {
        isEmitting = true;
        _cycleTime = 0;
        _emitDebt = 0;
        EmitBursts(-1, 0);
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the particles out vanish too.</summary>
    public void Stop(bool clear = false)
    {
        isEmitting = false;
        if (clear) Clear();
    }

    public void Clear() => particleCount = 0;

    /// <summary>Emits a number of particles at once (a burst), whether or not the system is playing.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && particleCount < _maxParticles; i++) Spawn();
    }

    /// <summary>Advances the simulation by dt seconds (the frame clock calls it).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        Age(dt);
        if (!isEmitting) return;
        var cycle = duration > 0 ? duration : float.PositiveInfinity;
        var before = _cycleTime;
        _cycleTime += dt;
        var rate = emissionRate > 0 && float.IsFinite(emissionRate) ? emissionRate : 0;
        _emitDebt += rate * Math.Min(dt, cycle - before);
        var n = (int)_emitDebt;
        _emitDebt -= n;
        Emit(n);
        EmitBursts(before, Math.Min(_cycleTime, cycle));
        if (_cycleTime < cycle) return;
        if (!looping)
        {
            isEmitting = false;
            return;
        }
        // Whole cycles passed in one long frame start over only once.
        _cycleTime = (_cycleTime - cycle) % cycle;
        EmitBursts(-1, _cycleTime);
    }

    internal ReadOnlySpan<Particle> particles => _particles.AsSpan(0, particleCount);

    /// <summary>Colour of a particle at its age: the system's colour, faded over the life when asked.</summary>
    internal Color ColorOf(in Particle p)
    {
        var c = color;
        if (!fadeOut || p.lifetime <= 0) return c;
        return c.WithAlpha(c.a * Math.Clamp(1 - p.age / p.lifetime, 0, 1));
    }

    private void Age(float dt)
    {
        var g = float.IsFinite(gravity) ? gravity : 0;
        var i = 0;
        while (i < particleCount)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--particleCount];
                continue;
            }
            p.velocity.Y -= g * dt;
            p.position += p.velocity * dt;
            i++;
        }
    }

    // Bursts whose time lies in (from, to].
    private void EmitBursts(float from, float to)
    {
        for (var i = 0; i < _bursts.Count; i++)
        {
            var b = _bursts[i];
            if (b.time > from && b.time <= to) Emit(Math.Max(0, b.count));
        }
    }

    private void Spawn()
    {
        if (particleCount == _particles.Length) Array.Resize(ref _particles, Math.Min(_particles.Length * 2, Math.Max(16, _maxParticles)));
        var angle = (float)(_random.NextDouble() * Math.PI * 2);
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var radius = shapeRadius > 0 ? shapeRadius * MathF.Sqrt((float)_random.NextDouble()) : 0;
        _particles[particleCount++] = new Particle
        {
            position = dir * radius,
            velocity = dir * startSpeed,
            lifetime = lifetime,
            size = Math.Max(0, startSize),
        };
    }

    internal override void OnAwakeInternal()
    {
        _tick ??= Tick;
        _ticks?.Cancel();
        _ticks = gameObject.scene!.loop.timers.EveryUpdate(_tick, this);
        if (playOnAwake) Play();
    }

    internal override void OnDestroyInternal()
    {
        _ticks?.Cancel();
        _ticks = null;
    }

    private void Tick(float dt)
    {
        if (gameObject is { activeInHierarchy: true }) Simulate(dt);
    }

    // A copy starts with no particles, its own random sequence and no tick subscription.
    protected internal override void OnCloned(CloneMap map)
    {
        _particles = new Particle[16];
        _random = new Random();
        _ticks = null;
        _tick = null;
        particleCount = 0;
        isEmitting = false;
    }

    internal override void Draw(CanvasRenderer renderer, float groupAlpha) => renderer.DrawParticles(this, groupAlpha);
}
