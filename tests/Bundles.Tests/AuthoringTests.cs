/*
 * Exercises the animation inspector on a layer built in memory: entries are added, given a kind,
 * tied to templates and removed, and the tests read the effect on both the stored specs and the
 * authoring objects. Setting EAnimationFX prepares the entry's view, so the layer tests do that,
 * or call AnimationFXChanged, before they use the view. A value set in a view takes effect through
 * a separate call such as OnChangeTemplate or OnChangeTime. The last test instead runs PathLinking
 * on a copy of a scene file.
 */
using System.Numerics;
using System.Text.Json;
using PicturePuzzle.ContentBuilder;
using PicturePuzzle.ContentBuilder.Authoring;

namespace PicturePuzzle.Bundles.Tests;

/// <summary>The inspector's operations on the animations of one scene layer.</summary>
public sealed class InspectorOperationsOnALayer
{
    /// <summary>
    /// The rectangle's centre is at (900 + 200 / 2, 1100 + 300 / 2) = (1000, 1250), which is (0, 0)
    /// in the effector's space; the path test relies on that.
    /// </summary>
    private static ShapeSpec Layer(params AnimSpec[] anim) =>
        new() { label = "kite", shape = "rect", v = [900, 1100, 200, 300], anim = anim.ToList() };

    private static LayerFX Fx(ShapeSpec layer, AnimationSettingsAssets? assets = null) => LayerFX.Of(layer, assets ?? new AnimationSettingsAssets());

    [Fact]
    public void ASavedTransformTemplateSharesItsTracksWithTheAnimation()
    {
        var fx = Fx(Layer());
        var entry = fx.OnAdd();
        entry.EAnimationFX = "Transform";
        var view = entry.TransformView;
        entry.Spec.tracks.Add(new TransformSequence { descs = [new TransformDesc { type = "Scale", addValue = [10, 10, 0] }] });
        view.SavePathTemplate();
        // Changed only after saving, so the template can show 3 only if it holds the very same
        // sequence and not a copy.
        entry.Spec.tracks[0].descs[0].duration = 3;

        var saved = Assert.Single(view.Settings.templates);
        Assert.Equal(AnimationAuthoring.DefaultTemplateName, saved.ToString());
        Assert.Equal(3, saved.sequences[0].descs[0].duration);

        var other = fx.OnAdd();
        other.EAnimationFX = "Transform";
        other.TransformView.template = other.TransformView.Templates[0];
        other.TransformView.OnChangeTemplate();
        // Picking the template hands over the same sequence too, so an edit in either animation
        // reaches the other and the template.
        Assert.Same(saved.sequences[0], other.Spec.tracks[0]);
        Assert.Equal(2, fx.Layer.anim.Count);
    }

    [Fact]
    public void APathLivesOnAPathObjectUnderTheEffectorRootUntilItsKindChanges()
    {
        var assets = new AnimationSettingsAssets();
        var fx = Fx(Layer(), assets);
        var entry = fx.OnAdd();
        entry.EAnimationFX = "Path";

        // An empty asset picks nothing.
        Assert.Null(entry.PathView.template);
        var path = Assert.Single(fx.Effector!.Root.children);
        Assert.Equal("Path", path.name);
        Assert.Same(path, entry.AdditionalSettings);
        Assert.Same(entry, path.animationFxHelper!.AnimationFX);
        Assert.NotNull(path.bezierCurve);

        // Saved, the curve is what the next path starts from.
        path.bezierCurve!.points.AddRange([new CurvePointDesc { position = [0, 0] }, new CurvePointDesc { position = [100, 100] }]);
        entry.PathView.newTemplateName = "diagonal";
        entry.PathView.SavePathTemplate();
        var fresh = fx.OnAdd();
        fresh.EAnimationFX = "Path";
        Assert.Equal("diagonal", fresh.PathView.template!.name);
        Assert.Equal(2, fresh.PathView.Curve!.points.Count);
        Assert.Equal(2, fx.Effector.Root.children.Count);

        // Linked, the path starts on the layer (its centre at (0, -0) in the effector's space).
        fresh.PathView.LinkPathToObject();
        // The curve already began at the layer's centre, so linking moves it by (0, 0) and the
        // second point stays at (100, 100) as well.
        Assert.Equal(new[] { 0f, 0f }, fresh.PathView.Curve.points[0].position);
        Assert.Equal(new[] { 100f, 100f }, fresh.PathView.Curve.points[1].position);

        // The closed flag goes to the template and the curve; the preview puts the layer on the curve.
        fresh.PathView._isClosedPath = true;
        fresh.PathView.OnChangeClosedPath();
        Assert.True(fresh.PathView.template.curve.isClosedPath);
        Assert.True(fresh.PathView.Curve.isClosedPath);
        // Opened again before the preview, because a closed curve has a way back to its start and
        // half the time would not be the middle of the one segment from (0, 0) to (100, 100),
        // which is (50, 50).
        fresh.PathView._isClosedPath = false;
        fresh.PathView.OnChangeClosedPath();
        fresh.PathView._time = 0.5f;
        fresh.PathView.OnChangeTime();
        Assert.Equal(50, fx.gameObject.localPosition.X, 0.5);
        Assert.Equal(50, fx.gameObject.localPosition.Y, 0.5);

        // From path to frame nothing of the curve stays.
        var curveObject = fresh.AdditionalSettings!;
        fresh.EAnimationFX = "Frame";
        Assert.True(curveObject.isDestroyed);
        Assert.Null(fresh.AdditionalSettings);
        Assert.Null(fresh.Spec.curve);
        Assert.Null(fresh.Spec.template);
        Assert.Empty(fresh.Spec.points);
        Assert.Single(fx.Effector.Root.children);
    }

    [Fact]
    public void AFlipBookTakesEveryImageOfTheLayerAndShowsTheFrameAsked()
    {
        var fx = Fx(Layer(new AnimSpec { kind = "Frame", colors = ["#ff0000", "#00ff00"] }));
        // An inactive image under a frame counts too, after its parent.
        fx.gameObject.children[1].activeSelf = false;
        fx.gameObject.children[0].Add(new AuthoringObject("glint") { image = new ImageState() });
        var entry = fx.Animations[0];
        // The kind came with the spec and EAnimationFX is never set here, so the test makes the
        // call that prepares the frame view.
        entry.AnimationFXChanged();
        var view = entry.FrameView;
        // The glint sits under frame_1, so the walk through the tree gives the layer itself, then
        // frame_1 and all below it, and only then the next sibling.
        Assert.Equal(["kite", "frame_1", "glint", "frame_2"], view.Frames.Select(f => f.name));

        // Counted from zero in the list above, 2 is glint; its image alone is switched on, while
        // the layer's own image goes off with the others.
        view.Frame = 2;
        entry.UpdateForEditor();
        Assert.Equal(2, view.IndexOfFrame);
        Assert.Equal([false, false, true, false], view.Frames.Select(f => f.image!.enabled));
    }

    [Fact]
    public void RemovingAWaveSwitchesItOffAndRemovingParticlesTakesTheirInstance()
    {
        var assets = new AnimationSettingsAssets();
        assets.Material.templates.Add(new MaterialTemplate { name = "ripple", desc = new MaterialDesc { waveSpeed = 2, wavePower = 0.1f } });
        assets.Particle.templates.Add(new ParticleTemplate { name = "sparks", particleObject = new ParticleEffectDesc { rate = 9 } });
        var fx = Fx(Layer(), assets);

        var wave = fx.OnAdd();
        wave.EAnimationFX = "Material";
        var layer = fx.gameObject;
        // Choosing the kind was enough to take the asset's template, whereas the particle template
        // below is picked by hand.
        Assert.Equal("ripple", wave.MaterialView.template!.name);
        Assert.True(layer.layeredImageLayer!.enabled);
        Assert.Equal(2, layer.layeredImageLayer.settings.waveSpeed);
        Assert.True(layer.image!.useSpriteMesh);

        var sparks = fx.OnAdd();
        sparks.EAnimationFX = "Particles";
        sparks.ParticleView.template = sparks.ParticleView.Templates[0];
        sparks.ParticleView.OnChangeTemplate();
        var instance = sparks.ParticleView.ParticleInstance!;
        Assert.Equal(9, instance.particleSystem!.rate);
        Assert.Same(layer, instance.parent);
        Assert.Single(layer.children, c => c.particleSystem != null);

        fx.OnRemove(wave);
        fx.OnRemove(sparks);
        Assert.False(layer.layeredImageLayer.enabled);
        Assert.False(layer.image.useSpriteMesh);
        Assert.True(instance.isDestroyed);
        Assert.DoesNotContain(layer.children, c => c.particleSystem != null);
        Assert.Empty(fx.Animations);
        Assert.Empty(fx.Layer.anim);
    }

    [Fact]
    public void LinkingAScenesPathFromTheCommandLineMovesOnlyThatPath()
    {
        // Link writes its result back into the file, so it gets a copy under a unique name and the
        // shared scene stays as it is.
        var file = Path.Combine(Path.GetTempPath(), "scene-" + Guid.NewGuid().ToString("N") + ".json");
        File.Copy(Path.Combine(Fixtures.ContentDir, "scenes", "05-flowers.json"), file);
        try
        {
            var before = JsonSerializer.Deserialize<SceneSource>(File.ReadAllText(file), SceneSource.Options)!;
            static IEnumerable<ShapeSpec> All(IEnumerable<ShapeSpec> items) => items.SelectMany(i => All(i.detail).Prepend(i));
            var shape = All(before.sections.SelectMany(s => s.items)).First(s => s.anim.Any(a => a.kind == "Path"));
            var index = shape.anim.FindIndex(a => a.kind == "Path");
            var old = shape.anim[index].points;

            var points = PathLinking.Link(file, shape.label, index, new AnimationSettingsAssets());

            var bounds = FreeArea.ShapeBounds(shape);
            Assert.Equal(bounds.MidX, points[0][0], 0.1);
            Assert.Equal(bounds.MidY, points[0][1], 0.1);
            // Linking must move the path as a whole. If the start goes from (400, 500) to (450,
            // 480), the shift is (50, -20) and a point at (600, 700) has to end at (650, 680).
            var shift = new Vector2(points[0][0] - old[0][0], points[0][1] - old[0][1]);
            for (var i = 0; i < old.Count; i++)
            {
                Assert.Equal(old[i][0] + shift.X, points[i][0], 0.2);
                Assert.Equal(old[i][1] + shift.Y, points[i][1], 0.2);
            }
            var after = JsonSerializer.Deserialize<SceneSource>(File.ReadAllText(file), SceneSource.Options)!;
            var linked = All(after.sections.SelectMany(s => s.items)).Single(s => s.label == shape.label);
            // What Link returns must also be what it saved; the item count then shows that the
            // rewrite dropped no top-level section item.
            Assert.Equal(points.Select(p => (p[0], p[1])), linked.anim[index].points.Select(p => (p[0], p[1])));
            Assert.Equal(before.sections.Sum(s => s.items.Count), after.sections.Sum(s => s.items.Count));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
