/*
 * Turns the scene JSON files of a content folder into packed bundles, settings texts and one
 * contact-sheet image. Run drives it: LoadScenes reads the scenes, fills in their named animation
 * templates and sorts them by number, LevelBuilder builds them, and the old output is then cleared
 * and rewritten. MenuOrder and PackingRules decide whether a bundle lands in the "Local" or the
 * "server" folder. The built pictures stay alive until the contact sheet is drawn, and are
 * disposed last.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using SkiaSharp;

namespace PicturePuzzle.ContentBuilder;

/// <summary>Where the packed and the served copies of the content go, and which go where.</summary>
public sealed record PackingRules(int localLevelsCount = 10, int localPreviewCount = 20, int localPreviewLockCount = 20);

/// <summary>Builds every scene and writes bundles, settings texts and the contact sheet.</summary>
public static class ContentBuild
{
    public const string LevelsFolder = "Levels", PreviewsFolder = "Previews", PreviewsLockFolder = "PreviewsLock";

    /// <summary>The configured first levels, in order; the menu lists these first, then the rest by number.</summary>
    public static readonly string[] FirstLevels =
    [
        "reg_00008", "reg_00020", "reg_00043", "reg_00010", "reg_00091", "reg_00053", "reg_00037", "reg_00041", "reg_00019",
        "reg_00029", "reg_00006", "reg_00007", "reg_00018", "reg_00098", "reg_00039", "reg_00035", "reg_00017", "reg_00024",
        "reg_00036", "reg_00096", "reg_00097", "reg_00064", "reg_00092", "reg_00075", "reg_00073", "reg_00055",
    ];

    /// <summary>The scenes with every named animation template filled in, from the "animations" folder beside them unless given.</summary>
    public static List<SceneSource> LoadScenes(string scenesDir, AnimationSettingsAssets? templates = null)
    {
        templates ??= new AnimationSettingsAssets(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(scenesDir))!, AnimationSettingsAssets.Folder));
        var authoring = new AnimationAuthoring(templates);
        var scenes = new List<SceneSource>();
        foreach (var file in Directory.GetFiles(scenesDir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            // Null comes from a file holding just the JSON literal null; a zero-length file
            // already throws a JsonException in the deserializer.
            var scene = JsonSerializer.Deserialize<SceneSource>(File.ReadAllText(file), SceneSource.Options)
                ?? throw new InvalidDataException($"{file} is empty");
            try
            {
                ApplyTemplates(scene, authoring);
            }
            catch (InvalidDataException e)
            {
                throw new InvalidDataException($"{Path.GetFileName(file)}: {e.Message}", e);
            }
            scenes.Add(scene);
        }
        // Numbers must be unique because they fix the order of the result and, in Run, where the
        // previews go.
        if (scenes.Select(s => s.number).Distinct().Count() != scenes.Count) throw new InvalidDataException("two scenes share a number");
        return scenes.OrderBy(s => s.number).ToList();
    }

    /// <summary>Every animation that names a template takes that template's settings.</summary>
    public static void ApplyTemplates(SceneSource scene, AnimationAuthoring authoring)
    {
        // Walks depth first, a shape before its details, so animations on nested shapes get their
        // templates too.
        static IEnumerable<ShapeSpec> All(IEnumerable<ShapeSpec> items) => items.SelectMany(i => All(i.detail).Prepend(i));
        var shapes = All(scene.decor).Concat(All(scene.final)).Concat(scene.sections.SelectMany(s => All(s.items)));
        foreach (var a in shapes.SelectMany(s => s.anim))
            if (a.template != null) authoring.PickTemplate(a, a.template);
    }

    /// <summary>Menu order of the classic levels: the configured first levels, then the others by number.</summary>
    public static List<SceneSource> MenuOrder(IEnumerable<SceneSource> classic)
    {
        // Listed ids come in list order and ids without a scene are skipped. For example
        // reg_00001, reg_00006, reg_00008 and reg_00020 become reg_00008, reg_00020, reg_00006,
        // reg_00001.
        var list = classic.OrderBy(s => s.number).ToList();
        var first = list.Where(s => FirstLevels.Contains(s.id)).OrderBy(s => Array.IndexOf(FirstLevels, s.id));
        return first.Concat(list.Where(s => !FirstLevels.Contains(s.id))).ToList();
    }

    public static void Run(string contentDir, PackingRules? rules = null)
    {
        rules ??= new PackingRules();
        var scenes = LoadScenes(Path.Combine(contentDir, "scenes"));
        // ToList forces every build here, before anything is deleted, so a scene that fails to
        // build leaves the previous output in place.
        var built = scenes.Select(LevelBuilder.Build).ToList();

        var local = Path.Combine(contentDir, "Local");
        var server = Path.Combine(contentDir, "server");
        if (Directory.Exists(local)) Directory.Delete(local, true);
        // "Local" is removed whole, but under "server" just these three folders are, so anything
        // else there survives.
        foreach (var folder in new[] { LevelsFolder, PreviewsFolder, PreviewsLockFolder })
        {
            var path = Path.Combine(server, folder);
            if (Directory.Exists(path)) Directory.Delete(path, true);
        }

        var menu = MenuOrder(scenes.Where(s => s.mode == "classic"));
        foreach (var level in built)
        {
            var s = level.scene;
            // IndexOf gives -1 for a scene outside the classic menu, making this 0. That would
            // pass the limit below, hence the mode check beside it.
            var menuNumber = menu.IndexOf(s) + 1;
            var levelLocal = s.mode == "classic" && menuNumber <= rules.localLevelsCount;
            Write(levelLocal ? local : server, $"{LevelsFolder}/{s.group}/lvl_{s.id}.bundle", level.levelBundle);
            // Previews go by scene number, not menu position or mode. With the default rules, a
            // scene numbered 43 that stands third in the menu has its level in "Local" and both
            // previews on "server".
            Write(s.number <= rules.localPreviewCount ? local : server, $"{PreviewsFolder}/{s.group}/prv_{s.id}.bundle", level.preview);
            Write(s.number <= rules.localPreviewLockCount ? local : server, $"{PreviewsLockFolder}/{s.group}/prvl_{s.id}.bundle", level.previewLock);
        }

        var resources = Path.Combine(contentDir, "Resources");
        Write(resources, "levels_settings.json", SettingsText(built.Where(b => b.scene.mode == "classic")));
        Write(resources, "challenge_levels_settings.json", SettingsText(built.Where(b => b.scene.mode == "challenge")));
        Write(contentDir, "contact-sheet.png", ContactSheet(built));
        foreach (var b in built) b.picture.Dispose();
    }

    private static byte[] SettingsText(IEnumerable<BuiltLevel> levels)
    {
        // A JsonNode can have one parent, so a level's settings can enter one array once; the
        // classic and challenge filters in Run don't overlap.
        var array = new JsonArray(levels.Select(l => (JsonNode)l.settings).ToArray());
        return Encoding.UTF8.GetBytes(array.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    private static void Write(string root, string relative, byte[] bytes)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    private static byte[] ContactSheet(IReadOnlyList<BuiltLevel> levels)
    {
        const int columns = 5, gap = 24;
        // The first picture sets the tile size for the whole sheet, so the list must not be empty.
        var tileW = levels[0].picture.Width;
        var tileH = levels[0].picture.Height;
        // Rounds up, so a part-filled row still gets its height: 11 levels give (11 + 4) / 5 = 3
        // rows.
        var rows = (levels.Count + columns - 1) / columns;
        var px = new SKRectI(0, 0, columns * (tileW + gap) + gap, rows * (tileH + gap) + gap);
        return Painter.Render(px, c =>
        {
            c.Clear(new SKColor(0xfa, 0xf5, 0xee));
            using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0x5a, 0x3e, 0x2b, 40) };
            for (var i = 0; i < levels.Count; i++)
            {
                // Fills row by row: index 7 lands in column 2, row 1, both counted from 0.
                var x = gap + i % columns * (tileW + gap);
                var y = gap + i / columns * (tileH + gap);
                c.DrawRoundRect(new SKRect(x + 4, y + 6, x + tileW + 4, y + tileH + 6), 10, 10, shadow);
                // Clips only ever narrow, so without this Save and the Restore below the second
                // tile would be clipped away by the first.
                c.Save();
                c.ClipRoundRect(new SKRoundRect(new SKRect(x, y, x + tileW, y + tileH), 10), SKClipOperation.Intersect, true);
                c.DrawBitmap(levels[i].picture, x, y, new SKSamplingOptions(SKFilterMode.Linear), null);
                c.Restore();
            }
        }, 1);
    }
}
