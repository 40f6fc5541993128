/*
 * Loads real level bundles from the repository and checks that their particle, wave and path
 * animations work on a built level. LevelAt turns a bundle file into a level under the test
 * canvas; the tests then search its tree with All and work with the LayerFX of the layers they
 * find. The snowfall and wave tests use one fixed level each, while the path test runs once for
 * every bundle under content that mentions a path view. The content folder must therefore be on
 * disk, and changing a level there can change the results.
 */
using System.IO.Compression;
using PicturePuzzle.Engine.Bundles;

namespace PicturePuzzle.Game.Tests.Effects;

/// <summary>A level copied from its committed bundle gets working particle effects and wave materials on its layers.</summary>
public sealed class LevelLayersComeAlive : EffectsFixture
{
    private GameObject Level(string id) =>
        LevelAt(Path.Combine(Repo.Root, "content", "Local", "Levels", "1", "lvl_" + id + ".bundle"));

    /// <summary>
    /// Reads the bundle, builds a template and instantiates it. Materialize comes last and is given
    /// the copy, so its work lands on the level under test and not on the template. A failed read
    /// stops here with the reader's reason.
    /// </summary>
    private GameObject LevelAt(string path)
    {
        var read = BundleReader.Read(File.ReadAllBytes(path));
        Assert.True(read.Succeeded, read.Reason);
        var template = BundleObjectBuilder.Build(read.Bundle!, engine.Renderer).FirstAsset<GameObject>()!;
        var copy = GameObject.Instantiate(template, canvas.Transform);
        LevelObjectComponents.Materialize(copy);
        return copy;
    }

    /// <summary>
    /// Yields the root first and then each child's subtree in turn, so a search also covers the
    /// object it starts from.
    /// </summary>
    private static IEnumerable<GameObject> All(GameObject root) =>
        new[] { root }.Concat(root.Transform.Children.SelectMany(c => All(c.GameObject)));

    [Fact]
    public void TheSnowfallLayerOwnsAParticleEffectThatFallsWhileTheLayerIsOn()
    {
        var level = Level("reg_00008");
        var snow = All(level).Single(o => o.Name == "effect_snowfall");
        var system = Assert.Single(All(snow), o => o.GetComponent<ParticleSystem>() != null).GetComponent<ParticleSystem>()!;
        Assert.Equal(10, system.EmissionRate);
        Assert.Equal(4, system.Lifetime);
        Assert.NotNull(system.Sprite);

        // The layer's particle animation names that very effect.
        var view = snow.GetComponent<LayerFX>()!.Animations.Single(a => a.EAnimationFX == EAnimationFX.Particles);
        // InitForPlay gives the entry its CurrentView, which has to point at the system found in
        // the tree and not at another one.
        view.InitForPlay(snow.GetComponent<LayerFX>()!);
        Assert.Same(system, Assert.IsType<ParticleAnimationView>(view.CurrentView).ParticleInstance);

        // Play was not called: the system emits because its layer is on.
        engine.Run(1);
        Assert.True(system.ParticleCount > 0, "no snowflake fell");
    }

    [Fact]
    public void AWaveLayerDrawsThroughItsOwnWaveMaterialWhichItsAnimationSwitchesOn()
    {
        var level = Level("reg_00006");
        // Objects without a LayerFX give null, which the comparison with true leaves out.
        var waves = All(level).Where(o => o.GetComponent<LayerFX>()?.IsContains(EAnimationFX.Material) == true).ToList();
        Assert.NotEmpty(waves);
        foreach (var layer in waves)
        {
            var material = layer.GetComponent<LayeredImageLayer>()!.Material;
            Assert.NotNull(material);
            Assert.NotNull(material.Shader);
            // The layer and its image hold one and the same material, so a value the animation
            // sets on it reaches what is drawn.
            Assert.Same(material, layer.GetComponent<Image>()!.Material);
            Assert.Equal(0, material.GetFloat(LayeredImageLayerWave.WAVE_ENABLE));
            layer.GetComponent<LayerFX>()!.Play();
            // The wave is on as soon as Play returns; no frame has to run.
            Assert.Equal(1, material.GetFloat(LayeredImageLayerWave.WAVE_ENABLE));
            Assert.True(material.GetFloat(LayeredImageLayerWave.WAVE_POWER) > 0);
        }
        // Each layer its own properties, one shader between them.
        Assert.Equal(waves.Count, waves.Select(w => w.GetComponent<LayeredImageLayer>()!.Material).Distinct().Count());

        // Layers that do not wave keep drawing without a shader.
        Assert.All(All(level).Where(o => o.GetComponent<LayerFX>() == null && o.GetComponent<Image>() != null),
            o => Assert.Null(o.GetComponent<Image>()!.Material));
    }

    /// <summary>
    /// Supplies one case per bundle and has to be static for MemberData. Paths are kept relative to
    /// the repository, so case names do not depend on the machine, and ordinal sorting fixes their
    /// order.
    /// </summary>
    public static TheoryData<string> LevelsWithPaths() => new(
        Directory.GetFiles(Path.Combine(Repo.Root, "content"), "lvl_*.bundle", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Repo.Root, f))
            .Where(f => HasPath(Path.Combine(Repo.Root, f)))
            .Order(StringComparer.Ordinal));

    /// <summary>
    /// Searches the text of objects.json for the quoted field name, which spares building a level
    /// just to sort it out. The bundle must be a zip with that entry.
    /// </summary>
    private static bool HasPath(string file)
    {
        using var zip = ZipFile.OpenRead(file);
        using var objects = new StreamReader(zip.GetEntry("objects.json")!.Open());
        return objects.ReadToEnd().Contains("\"_pathView\"", StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(LevelsWithPaths))]
    public void EveryPathAnimationTravelsItsCurveInsideThePicture(string file)
    {
        var level = LevelAt(Path.Combine(Repo.Root, file));
        // Positions are measured from the centre, so a picture 1000 units wide allows x from -500
        // to 500.
        var half = level.Transform.SizeDelta / 2;
        var travellers = All(level).Where(o => o.GetComponent<LayerFX>()?.IsContains(EAnimationFX.Path) == true).ToList();
        Assert.NotEmpty(travellers);
        foreach (var layer in travellers)
        {
            var fx = layer.GetComponent<LayerFX>()!;
            fx.Play();
            // The views are collected after Play because they are read from CurrentView, and each
            // must be a path view.
            var views = fx.Animations.Where(a => a.EAnimationFX == EAnimationFX.Path).Select(a => Assert.IsType<PathAnimationView>(a.CurrentView)).ToList();
            // A curve that never reached the layer samples to the effector's centre at every point.
            foreach (var view in views)
                Assert.True(view.Points.Distinct().Count() > 10, $"{layer.Name}: its path has no curve");

            var seen = new List<Vector2>();
            // Eight looks, half a second apart, cover four seconds. More than four different
            // places are enough, so a layer may pause or pass a place twice.
            for (var i = 0; i < 8; i++)
            {
                engine.Run(0.5f, 0.02f);
                seen.Add(layer.Transform.AnchoredPosition);
            }
            Assert.True(seen.Distinct().Count() > 4, $"{layer.Name} stands still at {seen[0]}");
            foreach (var p in seen)
            {
                Assert.InRange(p.X, -half.X, half.X);
                Assert.InRange(p.Y, -half.Y, half.Y);
                // On its way: near one of the curve's samples.
                var nearest = views.SelectMany(v => v.Points).Min(q => Vector2.Distance(p, new Vector2(q.X, q.Y)));
                // The curve is known only by its samples and the layer may be between two of them,
                // so up to 60 units are allowed. Depth is left out of the distance.
                Assert.True(nearest < 60, $"{layer.Name} at {p} is {nearest} away from its curve");
            }
        }
    }
}
