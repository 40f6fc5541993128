using System.Numerics;
using PicturePuzzle.Engine.Headless;

namespace PicturePuzzle.Engine.Tests.Particles;

public class ParticleEmissionFollowsTheFrameClock : EngineFixture
{
    private readonly GameObject _canvas;

    public ParticleEmissionFollowsTheFrameClock()
    {
        _canvas = engine.AddCanvas();
    }

    private ParticleSystem Add(Action<ParticleSystem> set, bool active = true)
    {
        var ps = new ParticleSystem { RandomSeed = 7 };
        set(ps);
        var obj = new GameObject("ps").With(ps).Active(active);
        _canvas.Child(obj);
        return ps;
    }

    [Theory]
    [InlineData(10f, 5f, 1.0f, 10)]   // rate x time while everything still lives
    [InlineData(10f, 0.5f, 2.0f, 5)]  // lifetime caps how many are out at once
    [InlineData(0f, 1f, 1.0f, 0)]
    [InlineData(-5f, 1f, 1.0f, 0)]    // a negative rate from data emits nothing
    public void CountOutIsRateTimesTheTimeParticlesLive(float rate, float lifetime, float seconds, int expected)
    {
        var ps = Add(p => { p.EmissionRate = rate; p.Lifetime = lifetime; });
        engine.Run(seconds, 0.05f);
        Assert.InRange(ps.ParticleCount, Math.Max(0, expected - 1), expected);
    }

    [Fact]
    public void BurstsFireAtTheirTimeInEveryCycleOfALoopingSystem()
    {
        var ps = Add(p =>
        {
            p.EmissionRate = 0; p.Lifetime = 0.3f; p.Duration = 1; p.Looping = true;
            p.Bursts.Add(new ParticleBurst(0, 4));
            p.Bursts.Add(new ParticleBurst(0.5f, 2));
        });
        engine.Step(0.1f);
        Assert.Equal(4, ps.ParticleCount);
        engine.Step(0.5f); // t 0.6: the first four died, the half-cycle burst is out
        Assert.Equal(2, ps.ParticleCount);
        engine.Step(0.5f); // t 1.1: a new cycle
        Assert.Equal(4, ps.ParticleCount);
    }

    [Fact]
    public void ANonLoopingSystemStopsAfterOneCycleAndEndsWhenItsLastParticleDies()
    {
        var ps = Add(p => { p.EmissionRate = 20; p.Lifetime = 0.5f; p.Duration = 1; p.Looping = false; });
        engine.Run(1.0f, 0.05f);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        engine.Run(0.6f, 0.05f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void ParticlesStartInsideTheCircleAndFallUnderGravity()
    {
        var ps = Add(p => { p.EmissionRate = 0; p.PlayOnAwake = false; p.Lifetime = 10; p.StartSpeed = 0; p.ShapeRadius = 30; p.Gravity = 100; });
        ps.Emit(50);
        foreach (var p in ps.Particles) Assert.True(p.Position.Length() <= 30.001f);
        var before = ps.Particles.ToArray();
        engine.Run(1f, 0.01f);
        var after = ps.Particles.ToArray();
        for (var i = 0; i < after.Length; i++)
        {
            Assert.Equal(before[i].Position.X, after[i].Position.X, 3);
            Assert.InRange(before[i].Position.Y - after[i].Position.Y, 45, 55); // g t^2 / 2
        }
    }

    [Fact]
    public void StopLetsParticlesLiveOutClearRemovesThemAndTheCapHolds()
    {
        var ps = Add(p => { p.EmissionRate = 1000; p.Lifetime = 5; p.MaxParticles = 40; });
        engine.Run(0.5f, 0.05f);
        Assert.Equal(40, ps.ParticleCount);
        ps.Stop();
        engine.Run(0.5f, 0.05f);
        Assert.Equal(40, ps.ParticleCount);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        engine.Step(0.05f);
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void AnInactiveObjectDoesNotSimulateAndADestroyedOneStopsForGood()
    {
        var ps = Add(p => { p.EmissionRate = 10; p.Lifetime = 5; }, active: false);
        engine.Run(1f, 0.05f);
        Assert.Equal(0, ps.ParticleCount);
        ps.GameObject.SetActive(true);
        engine.Run(1f, 0.05f);
        var count = ps.ParticleCount;
        Assert.True(count > 0);
        ps.GameObject.SetActive(false);
        engine.Run(1f, 0.05f);
        Assert.Equal(count, ps.ParticleCount);
        ps.GameObject.Destroy();
        engine.Run(1f, 0.05f);
        Assert.Empty(reported);
    }

    [Fact]
    public void ACopyHasItsOwnParticles()
    {
        var ps = Add(p => { p.EmissionRate = 10; p.Lifetime = 5; });
        engine.Run(1f, 0.05f);
        var copy = GameObject.Instantiate(ps, _canvas.Transform);
        Assert.Equal(0, copy.ParticleCount);
        engine.Run(0.5f, 0.05f);
        Assert.NotEqual(ps.ParticleCount, copy.ParticleCount);
        Assert.Equal(ps.EmissionRate, copy.EmissionRate);
    }
}

public class ParticlesDrawAsSpritesInHierarchyOrder : EngineFixture
{
    [Fact]
    public void EachParticleIsOneTintedSpriteQuadBetweenTheGraphicsAroundIt()
    {
        var canvas = engine.AddCanvas();
        var texture = new RecordingRenderer.Texture(8, 8);
        Box("before", canvas, Vector2.Zero, new Vector2(100, 100));
        var group = new CanvasGroup { Alpha = 0.5f };
        var ps = new ParticleSystem
        {
            Sprite = new Sprite(texture), Color = new Color(1, 0, 0, 0.8f), PlayOnAwake = false,
            StartSpeed = 0, StartSize = 20, Lifetime = 10, FadeOut = false,
        };
        canvas.Child(new GameObject("fx").With(group).With(ps));
        // See-through, so it hides nothing under it: an opaque box over them would leave them undrawn.
        Box("after", canvas, Vector2.Zero, new Vector2(100, 100), alpha: 0.5f);
        ps.Emit(3);
        engine.Step();

        var draws = engine.Renderer.Calls.Where(c => c.Kind is "texture" or "rect").ToList();
        Assert.Equal(5, draws.Count);
        Assert.Equal("rect", draws[0].Kind);
        Assert.All(draws.Skip(1).Take(3), c =>
        {
            Assert.Same(texture, c.Resource);
            Assert.Equal(0.4f, c.Color.A, 3);
            var pixels = 20 * engine.Camera.PixelsPerCanvasUnit;
            Assert.Equal(pixels, c.Rect.Width, 2);
        });
        Assert.Equal("rect", draws[4].Kind);
    }

    [Fact]
    public void ParticlesFadeOverTheirLifeAndTakeNoHits()
    {
        var canvas = engine.AddCanvas();
        var ps = new ParticleSystem { PlayOnAwake = false, StartSpeed = 0, StartSize = 400, Lifetime = 1 };
        canvas.Child(new GameObject("fx").With(ps));
        ps.Emit(1);
        engine.Step(0.5f);
        var quad = Assert.Single(engine.Renderer.Of("rect"));
        Assert.Equal(0.5f, quad.Color.A, 2);
        Assert.Null(loop.CanvasRenderer.Raycast(engine.CanvasToScreen(Vector2.Zero)));
    }
}
