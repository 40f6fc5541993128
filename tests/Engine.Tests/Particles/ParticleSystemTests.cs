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
        var ps = new ParticleSystem { randomSeed = 7 };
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
        var ps = Add(p => { p.emissionRate = rate; p.lifetime = lifetime; });
        engine.Run(seconds, 0.05f);
        Assert.InRange(ps.particleCount, Math.Max(0, expected - 1), expected);
    }

    [Fact]
    public void BurstsFireAtTheirTimeInEveryCycleOfALoopingSystem()
    {
        var ps = Add(p =>
        {
            p.emissionRate = 0; p.lifetime = 0.3f; p.duration = 1; p.looping = true;
            p.bursts.Add(new ParticleBurst(0, 4));
            p.bursts.Add(new ParticleBurst(0.5f, 2));
        });
        engine.Step(0.1f);
        Assert.Equal(4, ps.particleCount);
        engine.Step(0.5f); // t 0.6: the first four died, the half-cycle burst is out
        Assert.Equal(2, ps.particleCount);
        engine.Step(0.5f); // t 1.1: a new cycle
        Assert.Equal(4, ps.particleCount);
    }

    [Fact]
    public void ANonLoopingSystemStopsAfterOneCycleAndEndsWhenItsLastParticleDies()
    {
        var ps = Add(p => { p.emissionRate = 20; p.lifetime = 0.5f; p.duration = 1; p.looping = false; });
        engine.Run(1.0f, 0.05f);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        engine.Run(0.6f, 0.05f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void ParticlesStartInsideTheCircleAndFallUnderGravity()
    {
        var ps = Add(p => { p.emissionRate = 0; p.playOnAwake = false; p.lifetime = 10; p.startSpeed = 0; p.shapeRadius = 30; p.gravity = 100; });
        ps.Emit(50);
        foreach (var p in ps.particles) Assert.True(p.position.Length() <= 30.001f);
        var before = ps.particles.ToArray();
        engine.Run(1f, 0.01f);
        var after = ps.particles.ToArray();
        for (var i = 0; i < after.Length; i++)
        {
            Assert.Equal(before[i].position.X, after[i].position.X, 3);
            Assert.InRange(before[i].position.Y - after[i].position.Y, 45, 55); // g t^2 / 2
        }
    }

    [Fact]
    public void StopLetsParticlesLiveOutClearRemovesThemAndTheCapHolds()
    {
        var ps = Add(p => { p.emissionRate = 1000; p.lifetime = 5; p.maxParticles = 40; });
        engine.Run(0.5f, 0.05f);
        Assert.Equal(40, ps.particleCount);
        ps.Stop();
        engine.Run(0.5f, 0.05f);
        Assert.Equal(40, ps.particleCount);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        engine.Step(0.05f);
        Assert.True(ps.particleCount > 0);
    }

    [Fact]
    public void AnInactiveObjectDoesNotSimulateAndADestroyedOneStopsForGood()
    {
        var ps = Add(p => { p.emissionRate = 10; p.lifetime = 5; }, active: false);
        engine.Run(1f, 0.05f);
        Assert.Equal(0, ps.particleCount);
        ps.gameObject.SetActive(true);
        engine.Run(1f, 0.05f);
        var count = ps.particleCount;
        Assert.True(count > 0);
        ps.gameObject.SetActive(false);
        engine.Run(1f, 0.05f);
        Assert.Equal(count, ps.particleCount);
        ps.gameObject.Destroy();
        engine.Run(1f, 0.05f);
        Assert.Empty(reported);
    }

    [Fact]
    public void ACopyHasItsOwnParticles()
    {
        var ps = Add(p => { p.emissionRate = 10; p.lifetime = 5; });
        engine.Run(1f, 0.05f);
        var copy = GameObject.Instantiate(ps, _canvas.transform);
        Assert.Equal(0, copy.particleCount);
        engine.Run(0.5f, 0.05f);
        Assert.NotEqual(ps.particleCount, copy.particleCount);
        Assert.Equal(ps.emissionRate, copy.emissionRate);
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
        var group = new CanvasGroup { alpha = 0.5f };
        var ps = new ParticleSystem
        {
            sprite = new Sprite(texture), color = new Color(1, 0, 0, 0.8f), playOnAwake = false,
            startSpeed = 0, startSize = 20, lifetime = 10, fadeOut = false,
        };
        canvas.Child(new GameObject("fx").With(group).With(ps));
        Box("after", canvas, Vector2.Zero, new Vector2(100, 100));
        ps.Emit(3);
        engine.Step();

        var draws = engine.renderer.calls.Where(c => c.kind is "texture" or "rect").ToList();
        Assert.Equal(5, draws.Count);
        Assert.Equal("rect", draws[0].kind);
        Assert.All(draws.Skip(1).Take(3), c =>
        {
            Assert.Same(texture, c.resource);
            Assert.Equal(0.4f, c.color.a, 3);
            var pixels = 20 * engine.camera.pixelsPerCanvasUnit;
            Assert.Equal(pixels, c.rect.width, 2);
        });
        Assert.Equal("rect", draws[4].kind);
    }

    [Fact]
    public void ParticlesFadeOverTheirLifeAndTakeNoHits()
    {
        var canvas = engine.AddCanvas();
        var ps = new ParticleSystem { playOnAwake = false, startSpeed = 0, startSize = 400, lifetime = 1 };
        canvas.Child(new GameObject("fx").With(ps));
        ps.Emit(1);
        engine.Step(0.5f);
        var quad = Assert.Single(engine.renderer.Of("rect"));
        Assert.Equal(0.5f, quad.color.a, 2);
        Assert.Null(loop.canvasRenderer.Raycast(engine.CanvasToScreen(Vector2.Zero)));
    }
}
