/*
 * Runs the real game window on a temporary copy of the content whose first level has been
 * rewritten, with its sections emptied or multiplied. PackContent has to run before GameApp.Start,
 * since it fills the folder the game is then pointed at. Inside window.Run the game is stepped
 * frame by frame until a wanted state or a frame limit is reached, then photographed; the pixel
 * checks run on the screenshots after the game is disposed. They take positions from the screen
 * templates' constants, scaled by the screenshot's height over 1920.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;
using static PicturePuzzle.Desktop.Tests.PaletteShades;
namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// The first level packed as hostile content, in the real window: a level that could never be finished
/// ends on the content-error dialog, and one of 300 sections keeps its markers between the back and hint buttons.
/// </summary>
public sealed class HostileLevelsInTheWindow(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-hostile-")
{
    private const string FirstLevel = "Local/Levels/1/lvl_reg_00008.bundle";
    /// <summary>
    /// Read from the view's own field, so the marker search follows a change of the lock colour.
    /// </summary>
    private static readonly Rgba MarkerLock = Rgba.From(new SectionProgressView()._lockColor);

    private readonly TempDirectory _content = new("picturepuzzle-hostile-content-");

    public override void Dispose()
    {
        base.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void ALevelWithEmptySectionsEndsOnTheContentErrorDialog()
    {
        // Each section stays in the tree but loses its children. It needs an array of its own,
        // because a JSON node can have only one parent.
        PackContent(sections => sections.ForEach(s => s["children"] = new JsonArray()));
        var (early, shot) = window.Run(host =>
        {
            GameReset.All();
            using var game = GameApp.Start(host, folder, _content.Path);
            var frames = 0;
            // At most 1800 frames, 30 seconds of game time. Frames advance that time by a fixed
            // step however fast they run, so the short sleep on each fourth one lets some real
            // time pass as well.
            while (Dialog() == null && frames++ < 1800)
            {
                host.StepFrame(game, 1 / 60f);
                if (frames % 4 == 0) Thread.Sleep(1);
            }
            var screens = string.Join(",", C.Game.GetGroup(GameMatcher.AllOf(GameMatcher.Screen, GameMatcher.Instance)).GetEntities()
                .Select(e => e.screen.screen + (e.isHideScreen ? "(hide)" : "")));
            // A timeout leaves Dialog() null, so it fails here just as a dialog with another title
            // does, and the message lists the screens that were up.
            Assert.True(Dialog()?.Title == "Level can't be opened", "no content-error dialog; screens: " + screens);
            // Half a second on, while the dialog opens: nothing of the loading screen, fading or not, is left.
            for (var i = 0; i < 30; i++) host.StepFrame(game, 1 / 60f);
            // Taken 30 frames after the dialog appears and used for the search for leftover
            // loading text; the second shot, 30 frames later, is used for the card and its title.
            var early = window.Screenshot(host);
            var loading = C.Game.GetGroup(GameMatcher.LoadingScreen).GetEntities();
            Assert.True(loading.Length == 0, "a loading screen stays beside the dialog: " + string.Join(",", loading.Select(e => e.isHideScreen ? "hiding" : "showing")));
            for (var i = 0; i < 30; i++) host.StepFrame(game, 1 / 60f);
            Assert.Empty(C.Game.GetEntitiesWithContainsIn(LevelController.containIn));
            return (early, window.Screenshot(host));
        });

        // The dialog's card stands low, on the common dialog's lower edge: a point just inside it, and its top above.
        var (cx, cy) = (shot.width / 2, shot.height / 2);
        var k = shot.height / 1920f;
        // Screenshot rows count downwards and PanelBottom upwards from the centre, hence the
        // subtraction. The point is 40 units above the card's lower edge: 20 pixels in a shot 960
        // high, where k is 0.5.
        var inside = cy - (int)((CommonDialogTemplate.PanelBottom + 40) * k);
        Assert.True(shot[cx - 200, inside].IsNear(Card, 8), $"no card at its place: {shot[cx - 200, inside]}");
        // Climbs one column until the colour stops being the card's. The column is 200 pixels left
        // of the centre, outside the 150 searched for the title below, so that the letters don't
        // end the climb early.
        var top = inside;
        while (top > 0 && shot[cx - 200, top - 1].IsNear(Card, 8)) top--;

        // Where the loading screen's "Loading 0%" stood, above the card, lies the even dim of the dialog.
        var dim = early[8, cy + (int)(300 * k)];
        var marks = 0;
        // Compares the text's area with a dim pixel taken near the left edge, and stops 4 pixels
        // short of the card's top so that its edge isn't counted as text.
        for (var x = cx - (int)(200 * k); x < cx + (int)(200 * k); x++)
            for (var y = cy + (int)(250 * k); y < Math.Min(cy + (int)(420 * k), top - 4); y++)
                if (!early[x, y].IsNear(dim, 12)) marks++;
        Assert.True(marks == 0, $"{marks} pixels of the loading screen's text beside the dialog");

        // The card's dark title text at its top.
        var ink = 0;
        for (var x = cx - 150; x < cx + 150; x++)
            for (var y = top; y < top + (int)(200 * k); y++)
                if (shot[x, y].IsNear(Ink, 60)) ink++;
        Assert.True(ink > 100, $"title pixels on the card: {ink}");
    }

    [Fact]
    public void ThreeHundredSectionsKeepTheirMarkersBetweenTheButtons()
    {
        PackContent(ThreeHundred);
        var shot = window.Run(host =>
        {
            GameReset.All();
            using var game = GameApp.Start(host, folder, _content.Path);
            var frames = 0;
            while (!IsPlaying() && frames++ < 1800)
            {
                host.StepFrame(game, 1 / 60f);
                if (frames % 4 == 0) Thread.Sleep(1);
            }
            Assert.True(IsPlaying(), "the level never started");
            // Shows that the rewritten bundle is the one being played, before anything is
            // concluded from the picture.
            Assert.Equal(300, C.Game.levelEntity!.levelProgress.sectionsCount);
            for (var i = 0; i < 150; i++) host.StepFrame(game, 1 / 60f);
            return window.Screenshot(host);
        });

        // The marker row's centre line, and the x ranges of the two round buttons on it.
        var scale = shot.height / 1920f;
        // Half a button below the margin, counted from the top of the shot. The right button's
        // range is the left one's mirrored, by subtracting from the shot's width.
        var y = (int)((GameScreenTemplate.HudMargin + GameScreenTemplate.HudButtonSize / 2) * scale);
        var buttonLeft = (int)(GameScreenTemplate.HudMargin * scale);
        var buttonRight = (int)((GameScreenTemplate.HudMargin + GameScreenTemplate.HudButtonSize) * scale);
        // Counts lock-coloured pixels in a band of seven rows around the centre line; from is
        // included, to is not.
        int Markers(int from, int to)
        {
            var n = 0;
            for (var x = from; x < to; x++)
                for (var dy = -3; dy <= 3; dy++)
                    if (shot[x, y + dy].IsNear(MarkerLock, 10)) n++;
            return n;
        }
        Assert.True(Markers(buttonRight + 4, shot.width - buttonRight - 4) > 40, "no markers between the buttons");
        Assert.Equal(0, Markers(buttonLeft, buttonRight));
        Assert.Equal(0, Markers(shot.width - buttonRight, shot.width - buttonLeft));
    }

    /// <summary>Each piece with its outlines in a section of its own, the rest of the 300 empty.</summary>
    private static void ThreeHundred(List<JsonObject> sections)
    {
        // Taken before the sections are removed, as removal clears their Parent.
        var level = (JsonArray)sections[0].Parent!;
        var nextId = 100_000;
        // Collected into a list up front. The children stay attached to their old sections, so
        // they can only be added elsewhere as clones.
        var kids = sections.SelectMany(s => ((JsonArray)s["children"]!).OfType<JsonObject>()).ToList();
        foreach (var s in sections) level.Remove(s);
        // Looked up after the removal, which shifts the indexes. Inserting at at++ then keeps the
        // new sections in order and ahead of section_final.
        var at = level.IndexOf(level.OfType<JsonObject>().Single(c => (string?)c["name"] == "section_final"));
        for (var i = 1; i <= 300; i++)
        {
            // The first old section serves as the template even though it is detached. The copy
            // needs its own id and name, and its copied children are replaced below.
            var section = sections[0].DeepClone().AsObject();
            section["id"] = nextId++;
            section["name"] = "section_" + i;
            var own = new JsonArray();
            // Names containing "line" are outlines, not pieces. Section i takes piece i - 1, so
            // with 20 pieces sections 21 to 300 stay empty.
            var pieces = kids.Where(k => !((string)k["name"]!).Contains("line", StringComparison.Ordinal)).ToList();
            if (i <= pieces.Count)
            {
                // The part of the name before the first underscore ties a piece to its outlines:
                // "a_x" would bring along "a_line".
                var layer = ((string)pieces[i - 1]["name"]!).Split('_')[0];
                foreach (var k in kids.Where(k => ((string)k["name"]!).Split('_')[0] == layer)) own.Add(k.DeepClone());
            }
            section["children"] = own;
            level.Insert(at++, section);
        }
    }

    /// <summary>The packed content beside the tests, its first level's sections changed.</summary>
    private void PackContent(Action<List<JsonObject>> changeSections)
    {
        var source = AppContext.BaseDirectory;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(source, "Local"), "*", SearchOption.AllDirectories)
                     .Concat(Directory.EnumerateFiles(Path.Combine(source, "Resources"), "*", SearchOption.AllDirectories))
                     .Append(Path.Combine(source, "desktop_settings.json")))
        {
            var target = Path.Combine(_content.Path, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }

        var bundle = Path.Combine(_content.Path, FirstLevel);
        // The whole archive is read into memory and closed first, because the file is deleted and
        // written anew below.
        var entries = new List<(string name, byte[] bytes)>();
        using (var zip = ZipFile.OpenRead(bundle))
            foreach (var entry in zip.Entries)
            {
                using var s = entry.Open();
                using var m = new MemoryStream();
                s.CopyTo(m);
                entries.Add((entry.FullName, m.ToArray()));
            }
        var i = entries.FindIndex(e => e.name == "objects.json");
        var tree = JsonNode.Parse(entries[i].bytes)!.AsObject();
        // The first level's forced deck order names pieces that may be gone.
        foreach (var c in ((JsonArray)tree["components"]!).OfType<JsonObject>()) c.Remove("orderList");
        // ToList matters: changeSections may remove nodes from the children array, which must not
        // happen while it is being enumerated.
        var sections = ((JsonArray)tree["children"]!).OfType<JsonObject>()
            .Where(c => ((string)c["name"]!).StartsWith("section_", StringComparison.Ordinal) && (string?)c["name"] != "section_final").ToList();
        changeSections(sections);
        entries[i] = ("objects.json", System.Text.Encoding.UTF8.GetBytes(tree.ToJsonString()));
        // Create mode refuses a file that already exists, so the old bundle has to go first.
        File.Delete(bundle);
        using var output = ZipFile.Open(bundle, ZipArchiveMode.Create);
        foreach (var (name, bytes) in entries)
        {
            // Closed at the end of each pass, since an archive being created allows only one open
            // entry at a time.
            using var to = output.CreateEntry(name).Open();
            to.Write(bytes);
        }
    }

    /// <summary>
    /// Null until the services exist, the common dialog has an entity and that entity carries its
    /// data, so it can be polled from the first frame on.
    /// </summary>
    private static DialogSettings? Dialog() =>
        C.Game.hasServices && C.Services.ScreenService.GetScreenEnt(EScreenState.CommonDialog) is { hasCommonDialogData: true } d
            ? d.commonDialogData.settings : null;

    /// <summary>
    /// Needs all of these at once: the services, the level entity with its section flag set, at
    /// least one deck piece, and a current controller. The services are checked first, so polling
    /// during start-up is harmless.
    /// </summary>
    private static bool IsPlaying() =>
        C.Game.hasServices && C.Game.levelEntity is { isSectionCompleted: true }
        && C.Game.GetGroup(GameMatcher.DeckPiece).Count > 0 && LevelController.I is { IsCurrent: true };
}
