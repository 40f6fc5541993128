/*
 * Checks the bundles and settings texts stored under the content folder against the readers, the
 * builder's picture checks and the scene sources. The theories over files take relative paths from
 * LevelBundles and PreviewBundles, join them to the content folder again, read the bytes with
 * BundleReader and inspect the tree through LevelLayout. Two helpers do this for several tests:
 * PieceImages starts from a path and returns raw image bytes, Load starts from a level id and
 * returns the parsed layout. The scenes are loaded once and shared, so a test must not change
 * them. The files are only read, and the tests need no order among themselves.
 */
using System.IO.Compression;
using System.Text.Json;
using PicturePuzzle.ContentBuilder;
using PicturePuzzle.Engine.Bundles;

namespace PicturePuzzle.Bundles.Tests;

public sealed class CommittedContentTests
{
    /// <summary>
    /// The order LoadScenes returns matters: tests below compare it with 1 to 20, 21 to 25 and the
    /// settings texts without sorting first.
    /// </summary>
    private static readonly List<SceneSource> _scenes = ContentBuild.LoadScenes(Path.Combine(Fixtures.ContentDir, "scenes"));

    public static TheoryData<string> LevelBundles()
    {
        var data = new TheoryData<string>();
        // Ordinal sorting keeps the cases in one order whatever the file system or culture, and
        // relative paths keep the machine's folders out of the test names.
        foreach (var f in Directory.GetFiles(Fixtures.ContentDir, "lvl_*.bundle", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(Fixtures.ContentDir, f));
        return data;
    }

    public static TheoryData<string> PreviewBundles()
    {
        var data = new TheoryData<string>();
        // The pattern has no underscore after prv, so it takes in both the previews (prv_) and the
        // locked previews (prvl_).
        foreach (var f in Directory.GetFiles(Fixtures.ContentDir, "prv*.bundle", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(Fixtures.ContentDir, f));
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelBundles))]
    public void LevelBundleReadsAndPlaysAtEveryDifficulty(string path)
    {
        var result = BundleReader.Read(File.ReadAllBytes(Path.Combine(Fixtures.ContentDir, path)));
        Assert.True(result.Succeeded, result.Reason);
        var root = result.Bundle!.Root;
        // The manifest must repeat the file's own name: lvl_reg_00008.bundle has to hold a
        // manifest named lvl_reg_00008.
        Assert.Equal(Path.GetFileNameWithoutExtension(path), result.Bundle.Manifest.Name);
        foreach (var difficulty in new[] { 0, 1, 2 })
            Assert.Empty(LevelLayout.Problems(root, v2: true, difficulty));
        // A level without the settings component or without an orderList gives an empty array
        // here, and so has no ids to check. The ids in the list are node ids, not the layer
        // numbers found in piece names, which is why the set below is built from node.Id.
        var order = root.GetComponent(ComponentTypes.LevelSettingsView)?.Fields["orderList"]?.AsArray() ?? [];
        var pieces = LevelLayout.Parse(root, v2: true).pieces.Select(p => p.node.Id).ToHashSet();
        Assert.All(order, id => Assert.Contains(id!.GetValue<int>(), pieces));
    }

    /// <summary>The PNG bytes of each active piece of a committed level, by section, as the bundle holds them.</summary>
    private static List<(int section, string name, byte[] png)> PieceImages(string path)
    {
        // The same bytes are used twice: BundleReader gives the tree, and the zip gives the stored
        // PNG bytes, since callers compare files and not only decoded pixels. The sprite value of
        // a piece's Image component is the entry name in the zip.
        var bytes = File.ReadAllBytes(Path.Combine(Fixtures.ContentDir, path));
        var root = BundleReader.Read(bytes).Bundle!.Root;
        using var zip = new ZipArchive(new MemoryStream(bytes));
        byte[] Png(string entry)
        {
            using var stream = zip.GetEntry(entry)!.Open();
            var copy = new MemoryStream();
            stream.CopyTo(copy);
            return copy.ToArray();
        }
        // The list must be filled before the method returns. A lazy query would call Png only when
        // enumerated, after the archive has been disposed.
        return LevelLayout.Parse(root, v2: true).pieces.Where(p => !p.disabled)
            .Select(p => (p.section, p.node.Name, Png(p.node.GetComponent(ComponentTypes.Image)!.Fields["sprite"]!.GetValue<string>())))
            .ToList();
    }

    /// <summary>
    /// What the builder refuses holds for what is committed: every piece shows, and two pieces of a
    /// section that look the same are one image, so the game lets either fill either place.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelBundles))]
    public void EveryPieceShowsAndLookAlikesOfASectionAreOneImage(string path)
    {
        var pieces = PieceImages(path);
        // Each image is decoded once, before the pairs are compared. pixels[i] belongs to
        // pieces[i], so neither list may be filtered or sorted alone.
        var pixels = pieces.Select(p => PictureChecks.Decode(p.png)).ToList();
        try
        {
            for (var i = 0; i < pieces.Count; i++)
            {
                Assert.True(PictureChecks.DrawnPixels(pixels[i]) >= PictureChecks.MinVisiblePixels, $"{pieces[i].name} shows nothing");
                // Starting at i + 1 visits each pair once and never a piece with itself: three
                // pieces give 0-1, 0-2 and 1-2.
                for (var j = i + 1; j < pieces.Count; j++)
                {
                    // Pairs from different sections may look alike, and pairs with equal bytes are
                    // already one image. What is left is two different files in one section, which
                    // must differ by at least the look-alike limit.
                    if (pieces[i].section != pieces[j].section || pieces[i].png.AsSpan().SequenceEqual(pieces[j].png)) continue;
                    var difference = PictureChecks.Difference(pixels[i], pixels[j]);
                    Assert.True(difference >= PictureChecks.LookAlikeDifference, $"{pieces[i].name} and {pieces[j].name} look the same ({difference}) but are two images");
                }
            }
        }
        finally
        {
            foreach (var p in pixels) p.Dispose();
        }
    }

    [Theory]
    // Pairs a player met as look-alikes that fitted only one outline: the snowman's eyes, the cactus flowers,
    // the apples, the balloon's ropes, the rainbow's white dots.
    [InlineData("Local/Levels/1/lvl_reg_00008.bundle", "eye", "eyetwo")]
    [InlineData("Local/Levels/2/lvl_reg_00018.bundle", "bloom", "bloomtwo", "bloomthree")]
    [InlineData("Local/Levels/1/lvl_reg_00002.bundle", "apple", "appletwo", "applethree", "applefour", "fallen")]
    [InlineData("server/Levels/1/lvl_reg_00009.bundle", "rope", "ropetwo")]
    [InlineData("server/Levels/3/lvl_reg_00024.bundle", "daisy", "daisytwo")]
    public void LookAlikesAPlayerMetAreTwins(string path, params string[] labels)
    {
        var pieces = PieceImages(path);
        // The label is the second part of the name, so a piece named 12_eye answers to "eye".
        // Single makes the test fail when a label is missing or is borne by two active pieces.
        byte[] Of(string label) => pieces.Single(p => p.name.Split('_')[1] == label).png;
        // Comparing each label with the first is enough, because byte equality carries over from
        // one pair to the next.
        Assert.All(labels.Skip(1), l => Assert.True(Of(labels[0]).AsSpan().SequenceEqual(Of(l)), $"{labels[0]} and {l} are two images"));
    }

    [Theory]
    // Outlines nobody saw: the chick's on the birdhouse's dark entrance, the moons' on the night sky.
    [InlineData("server/Levels/3/lvl_reg_00025.bundle", "chick", "", "_m", "_h")]
    [InlineData("server/Levels/2/lvl_reg_00016.bundle", "crescent", "", "_m")]
    [InlineData("server/Levels/3/lvl_reg_00023.bundle", "crescent", "", "_m")]
    public void AnOutlineOnDarkGroundIsDrawnLight(string path, string label, params string[] variants)
    {
        var read = BundleReader.Read(File.ReadAllBytes(Path.Combine(Fixtures.ContentDir, path)));
        var parsed = LevelLayout.Parse(read.Bundle!.Root, v2: true);
        var piece = parsed.pieces.Single(p => p.node.Name.Split('_')[1] == label);
        // A piece and its outline are joined by number: the line's id equals the piece's layer.
        var line = parsed.lines.Single(l => l.id == piece.layer);
        foreach (var suffix in variants)
        {
            // The suffix is turned into an index into the line's variants, with the empty suffix
            // standing for the easy slot 0. A variant named in the data but absent from the level
            // fails here.
            var node = line.variants[LevelLayout.Difficulty(suffix)]!;
            var image = read.Bundle.Sprites[node.GetComponent(ComponentTypes.Image)!.Fields["sprite"]!.GetValue<string>()];
            // The stroke: the firm pixels of the line (the easy line's soft fill is far fainter).
            var stroke = Enumerable.Range(0, image.Width * image.Height).Where(i => image.Rgba[i * 4 + 3] >= 120).ToList();
            Assert.NotEmpty(stroke);
            // Pixel i starts at byte i * 4 in red, green, blue, alpha order. Blue is not looked
            // at, so a pale yellow stroke counts as light too.
            var light = stroke.Count(i => image.Rgba[i * 4] > 200 && image.Rgba[i * 4 + 1] > 200);
            // More than half must be light: with 7 stroke pixels 7 / 2 is 3, so at least 4 are
            // needed.
            Assert.True(light > stroke.Count / 2, $"{node.Name}: {light} of {stroke.Count} stroke pixels are light");
        }
    }

    [Theory]
    [MemberData(nameof(PreviewBundles))]
    public void PreviewBundleHoldsItsOneNamedSprite(string path)
    {
        var result = BundleReader.ReadPreview(File.ReadAllBytes(Path.Combine(Fixtures.ContentDir, path)));
        Assert.True(result.Succeeded, result.Reason);
        var name = Path.GetFileNameWithoutExtension(path);
        // Assert.Single both demands exactly one sprite and returns it, so its key can be
        // compared: prv_reg_00008.bundle must hold img/prv_reg_00008.png.
        Assert.Equal($"img/{name}.png", Assert.Single(result.Bundle!.Sprites).Key);
    }

    [Theory]
    // Picture points inside a piece that moves: the snowman's waving arm, a blade of the sails the windmill's root turns.
    [InlineData("Local/Levels/1/lvl_reg_00008.bundle", "reg_00008", 1350, 1313, "arm")]
    [InlineData("Local/Levels/1/lvl_reg_00010.bundle", "reg_00010", 1300, 900, "sails")]
    public void APieceThatMovesLeavesNoFadedCopyInTheBackground(string path, string id, int x, int y, string label)
    {
        var result = BundleReader.Read(File.ReadAllBytes(Path.Combine(Fixtures.ContentDir, path)));
        Assert.True(result.Succeeded, result.Reason);
        var background = result.Bundle!.Sprites.Single(s => s.Key.EndsWith("-background.png", StringComparison.Ordinal)).Value;
        var scene = _scenes.Single(s => s.id == id);
        // The picture is 2000 units wide.
        var scale = background.Width / 2000f;
        // Turns a point in picture units into a byte offset, with the width's scale used for both
        // axes. In a background 1000 pixels wide the scale is 0.5, so (1350, 1313) becomes column
        // 675, row 656, and the offset is (656 * 1000 + 675) * 4 = 2626700.
        var i = ((int)(y * scale) * background.Width + (int)(x * scale)) * 4;
        var sky = Convert.FromHexString(scene.sky.TrimStart('#'));
        var pixel = background.Rgba.AsSpan(i, 3).ToArray();
        // Red, green and blue may each be off by up to 3 from the scene's sky colour; a faded copy
        // of the piece would shift them further.
        Assert.True(pixel.Zip(sky).All(p => Math.Abs(p.First - p.Second) <= 3),
            $"the background under the {label} shows {Convert.ToHexString(pixel)}, not the sky {scene.sky}");
    }

    [Fact]
    public void LevelsFitTheLevelListsAndArePackedWhereTheGameLooks()
    {
        var classic = _scenes.Where(s => s.mode == "classic").ToList();
        var challenge = _scenes.Where(s => s.mode == "challenge").ToList();
        Assert.Equal(Enumerable.Range(1, 20), classic.Select(s => s.number));
        Assert.Equal(Enumerable.Range(21, 5), challenge.Select(s => s.number));
        Assert.All(_scenes, s => Assert.Matches("^reg_[0-9]{5}$", s.id));

        // Menu order is separate from scene number: reg_00008 must come first in the menu although
        // other levels have lower numbers.
        var menu = ContentBuild.MenuOrder(classic);
        Assert.Equal("reg_00008", menu[0].id);
        var rules = new PackingRules();
        foreach (var s in _scenes)
        {
            // A challenge scene is not in the menu, so IndexOf gives -1 and the number becomes 0.
            // That would pass any limit of zero or more, so the mode test on the next line is what
            // sends challenge levels to the server folder.
            var menuNumber = menu.IndexOf(s) + 1;
            var levelHome = s.mode == "classic" && menuNumber <= rules.localLevelsCount ? "Local" : "server";
            Assert.True(File.Exists(Path.Combine(Fixtures.ContentDir, levelHome, "Levels", $"{s.group}", $"lvl_{s.id}.bundle")), s.id);
            // Previews and locked previews are placed by scene number, each with a limit of its
            // own, while levels are placed by menu position. A level and its preview can therefore
            // have different homes as far as this test goes.
            var previewHome = s.number <= rules.localPreviewCount ? "Local" : "server";
            Assert.True(File.Exists(Path.Combine(Fixtures.ContentDir, previewHome, "Previews", $"{s.group}", $"prv_{s.id}.bundle")), s.id);
            var lockHome = s.number <= rules.localPreviewLockCount ? "Local" : "server";
            Assert.True(File.Exists(Path.Combine(Fixtures.ContentDir, lockHome, "PreviewsLock", $"{s.group}", $"prvl_{s.id}.bundle")), s.id);
        }
    }

    [Fact]
    public void EveryPackedLevelHasItsPreviewAndLockedPreviewPacked()
    {
        var local = Path.Combine(Fixtures.ContentDir, "Local");
        var packed = Directory.GetFiles(Path.Combine(local, "Levels"), "lvl_*.bundle", SearchOption.AllDirectories);
        Assert.NotEmpty(packed);
        foreach (var file in packed)
        {
            // Cutting the prefix turns lvl_reg_00008 into reg_00008. The group is the name of the
            // folder holding the file, and both previews must sit under the same group.
            var id = Path.GetFileNameWithoutExtension(file)["lvl_".Length..];
            var group = Path.GetFileName(Path.GetDirectoryName(file))!;
            Assert.True(File.Exists(Path.Combine(local, "Previews", group, $"prv_{id}.bundle")), $"{id}: no packed preview");
            Assert.True(File.Exists(Path.Combine(local, "PreviewsLock", group, $"prvl_{id}.bundle")), $"{id}: no packed locked preview");
        }
    }

    [Fact]
    public void SettingsTextsNameExactlyOurLevelsAndTheirLayers()
    {
        using var levels = JsonDocument.Parse(File.ReadAllText(Path.Combine(Fixtures.ContentDir, "Resources", "levels_settings.json")));
        using var challenges = JsonDocument.Parse(File.ReadAllText(Path.Combine(Fixtures.ContentDir, "Resources", "challenge_levels_settings.json")));
        // The sequences are compared in order, so a missing, extra or moved level fails, not only
        // a wrong name.
        Assert.Equal(_scenes.Where(s => s.mode == "classic").Select(s => $"lvl_{s.id}"), levels.RootElement.EnumerateArray().Select(e => e.GetProperty("id").GetString()));
        Assert.Equal(_scenes.Where(s => s.mode == "challenge").Select(s => $"lvl_{s.id}"), challenges.RootElement.EnumerateArray().Select(e => e.GetProperty("id").GetString()));

        foreach (var level in levels.RootElement.EnumerateArray())
        {
            var parsed = Load(level.GetProperty("id").GetString()!);
            var layers = parsed.pieces.Select(p => p.layer).ToHashSet();
            // A forced animation may name an effect or a piece, so both go into one set. Its
            // depends list is checked against piece layers only.
            var names = parsed.effects.Concat(parsed.pieces.Select(p => p.node.Name.Trim())).ToHashSet();
            var settings = level.GetProperty("settings");
            Assert.Equal(3, settings.GetProperty("count_in_deck").GetArrayLength());
            foreach (var force in settings.GetProperty("force_animate").EnumerateArray())
            {
                Assert.Contains(force.GetProperty("name").GetString()!, names);
                Assert.All(force.GetProperty("depends").EnumerateArray(), d => Assert.Contains(d.GetInt32(), layers));
            }
        }
        foreach (var level in challenges.RootElement.EnumerateArray())
        {
            var parsed = Load(level.GetProperty("id").GetString()!);
            var settings = level.GetProperty("settings");
            var forced = new[] { ("lines_hard", 2), ("lines_medium", 1), ("lines_easy", 0) };
            foreach (var (key, slot) in forced)
            {
                // These keys are optional. When one is present, each id must be a line that has an
                // outline in that difficulty's slot: an id under lines_hard needs variants[2].
                if (!settings.TryGetProperty(key, out var ids)) continue;
                Assert.All(ids.EnumerateArray(), id => Assert.NotNull(parsed.lines.Single(l => l.id == id.GetInt32()).variants[slot]));
            }
            // Unlike the lines_ keys above, the ids under these two keys are looked up among the
            // pieces' layers.
            foreach (var key in new[] { "lines_xray", "matched_pieces" })
                if (settings.TryGetProperty(key, out var ids))
                    Assert.All(ids.EnumerateArray(), id => Assert.Contains(parsed.pieces, p => p.layer == id.GetInt32()));
            Assert.Equal(3, settings.GetProperty("mix").GetArrayLength());
        }
    }

    private static LevelLayout.Parsed Load(string levelId)
    {
        // Single also demands that a level is stored once in the whole tree; a copy under both
        // Local and server would fail here.
        var file = Directory.GetFiles(Fixtures.ContentDir, levelId + ".bundle", SearchOption.AllDirectories).Single();
        return LevelLayout.Parse(BundleReader.Read(File.ReadAllBytes(file)).Bundle!.Root, v2: true);
    }
}
