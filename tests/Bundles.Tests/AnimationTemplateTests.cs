/*
 * Checks that an animation named by template builds into the same level bundle, byte for byte, as
 * the same settings written out in the scene. The theory loads each scene twice: ApplyTemplates
 * resolves the name in one copy, while the other gets the settings copied in by hand from what
 * PickTemplate yields. Both then go through ApplyTemplates and LevelBuilder before the bytes are
 * compared. A second test gives a name that no template has and expects it in the error.
 */
using System.Text.Json;
using PicturePuzzle.ContentBuilder;

namespace PicturePuzzle.Bundles.Tests;

public sealed class AnimationTemplatesInTheContentBuilder
{
    private static SceneSource Scene(string file) =>
        JsonSerializer.Deserialize<SceneSource>(File.ReadAllText(Path.Combine(Fixtures.ContentDir, "scenes", file)), SceneSource.Options)!;

    private static IEnumerable<ShapeSpec> Shapes(SceneSource s)
    {
        static IEnumerable<ShapeSpec> All(IEnumerable<ShapeSpec> items) => items.SelectMany(i => All(i.detail).Prepend(i));
        return All(s.decor).Concat(All(s.final)).Concat(s.sections.SelectMany(x => All(x.items)));
    }

    /// <summary>
    /// Single throws when the label is missing or occurs twice, so it must be unique over decor,
    /// final and all sections, details included.
    /// </summary>
    private static AnimSpec Anim(SceneSource s, string label) => Shapes(s).Single(x => x.label == label).anim[0];

    [Theory]
    [InlineData("01-red-house.json", "cloudy", "Transform")]
    [InlineData("01-red-house.json", "smoke", "Particles")]
    [InlineData("02-apple-tree.json", "bird", "Path")]
    [InlineData("14-castle.json", "banner", "Material")]
    public void ASceneNamingATemplateBuildsTheSameBundleAsTheSettingsWrittenInline(string file, string label, string kind)
    {
        var assets = new AnimationSettingsAssets(Path.Combine(Fixtures.ContentDir, AnimationSettingsAssets.Folder));
        var authoring = new AnimationAuthoring(assets);
        var named = Scene(file);
        Assert.Equal(kind, Anim(named, label).kind);
        Assert.NotNull(Anim(named, label).template);
        ContentBuild.ApplyTemplates(named, authoring);

        // The same animation written out in full, as it stood before it moved into the template.
        var inline = Scene(file);
        var a = Anim(inline, label);
        var template = a.template!;
        // Cleared so that ApplyTemplates finds no name to resolve and this copy has to build from
        // the inline values alone.
        a.template = null;
        var full = new AnimSpec { kind = kind };
        authoring.PickTemplate(full, template);
        a.tracks = full.tracks.Select(t => new TransformSequence { descs = t.descs.ToList() }).ToList();
        (a.speed, a.power, a.length, a.vertical, a.offset, a.invert) = (full.speed, full.power, full.length, full.vertical, full.offset, full.invert);
        (a.color, a.rate, a.life, a.size, a.radius, a.gravity) = (full.color, full.rate, full.life, full.size, full.radius, full.gravity);
        // Curve points become scene points by moving the origin and turning y over: (0, 0) gives
        // [1000, 1250] and (100, 100) gives [1100, 1150].
        if (kind == "Path")
        {
            // Written as points, the builder works out the handles itself.
            a.points = full.curve!.points.Select(p => new[] { p.position[0] + 1000, 1250 - p.position[1] }).ToList();
            a.closed = full.closed;
            a.loop = full.loop;
        }
        ContentBuild.ApplyTemplates(inline, authoring);

        Assert.True(LevelBuilder.Build(named).levelBundle.AsSpan().SequenceEqual(LevelBuilder.Build(inline).levelBundle));
    }

    [Fact]
    public void AnUnknownTemplateNameFailsTheSceneWithItsName()
    {
        var scene = Scene("14-castle.json");
        Anim(scene, "banner").template = "no_such_wave";
        var e = Assert.Throws<InvalidDataException>(() => ContentBuild.ApplyTemplates(scene, new AnimationAuthoring(new AnimationSettingsAssets())));
        Assert.Contains("no_such_wave", e.Message);
    }
}
