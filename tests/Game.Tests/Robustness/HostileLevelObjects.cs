/*
 * Rewrites the packed level one way per case, starts a LevelWorld on the copy and checks that the
 * level is either refused or can be matched to its end. Change edits the parsed JSON tree through
 * the small node helpers below it, while ContentError and IsPlaying detect the two outcomes. The
 * strings in Cases are the only link to the labels in Change, so both must be edited together. The
 * copy has to be written before the world is built, since the world takes its folder at
 * construction.
 */
using System.Text.Json.Nodes;
using PicturePuzzle.Game.Tests.LevelPlay;

namespace PicturePuzzle.Game.Tests.Robustness;

/// <summary>
/// Level objects the bundle reader accepts but that could open and never be finished: each is refused
/// on the content-error dialog, while what the level rules allow still plays to the end. The packed
/// snowman is changed one way per row.
/// </summary>
public sealed class HostileLevelObjects : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each row, so one row's changed bundle cannot reach the next.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("pp-hostile-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind, so cleanup
        // does not fail the test.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    public static TheoryData<string, bool> Cases => new()
    {
        { "every section empty", false },
        { "pieces removed, lines kept", false },
        { "no sections", false },
        { "a piece given twice more", false },
        { "two pieces on one layer", false },
        { "a layer number at the int limit without its outline", false },
        { "a layer number past the int limit", false },
        { "a piece far off the picture", false },
        { "no lines", false },
        { "a section of the final one's index", false },
        { "a packed bundle the reader refuses", false },
        // What the level rules accept stays accepted.
        { "two line records with one id", true },
        { "one section empty", true },
        { "the int limit as a layer number with its outline", true },
        { "300 sections", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void IsRefusedWithTheContentErrorDialogOrPlaysToTheEnd(string change, bool plays)
    {
        LevelWorld.PackedCopy(_root, json => Change(json, change));
        using var world = new LevelWorld(packedRoot: _root);
        // Waiting for either outcome lets a row that goes the wrong way fail on the assertions
        // below with a precise message, not on the time limit.
        world.RunUntil(() => ContentError() != null || IsPlaying(world), 15, change + ": neither playing nor refused");

        if (!plays)
        {
            Assert.True(ContentError() != null, change + ": the level opened");
            // Further frames show the state that the refusal settles into, not just the frame in
            // which the dialog opened.
            world.Frame.Steps(3);
            Assert.Empty(world.Game.GetEntitiesWithContainsIn(LevelController.containIn));
            Assert.False(C.Services.ScreenService.IsLoadingShowing());
            Assert.Contains(world.Frame.Events(), e => e.Name == "exception" && e.Params.ToString().Contains("level_content"));
            Assert.DoesNotContain(world.Frame.Events(), e => e.Name == "start_level");
            return;
        }

        Assert.Null(ContentError());
        // The cap leaves room for 300 sections at one a pass and turns a level that never
        // completes into a failed assertion, not an endless loop. The section index is read again
        // on each pass because it moves on.
        for (var guard = 0; guard < 400 && !world.Level.isLevelCompleted; guard++)
        {
            foreach (var board in world.Unmatched(world.Level.levelSectionIndex.value)) world.Match(board);
            world.Frame.Steps(2);
        }
        Assert.True(world.Level.isLevelCompleted, change + ": the level could not be finished");
    }

    [Fact]
    public void ThreeHundredSectionsKeepOneMarkerEachInsideTheirRow()
    {
        LevelWorld.PackedCopy(_root, json => Change(json, "300 sections"));
        using var world = new LevelWorld(packedRoot: _root, realGameScreen: true);
        world.UntilPlaying();
        world.Match(world.Unmatched(world.Level.levelSectionIndex.value)[0]);
        world.Frame.Run(1.5f);

        var screen = C.Services.ScreenService.GetScreenEnt(EScreenState.GameScreen)!.instance.value;
        var view = screen.GetComponentInChildren<LevelProgressView>(true)!;
        var markers = view.Sections;
        Assert.Equal(300, markers.Count);
        var (rowLeft, rowRight) = Span(view.Transform);
        // Negative infinity lets the first marker pass the overlap check. The check relies on the
        // markers being listed from left to right; 0.01 absorbs float rounding.
        var lastRight = float.NegativeInfinity;
        foreach (var marker in markers)
        {
            var (left, right) = Span(marker.Transform);
            Assert.True(right > left, "a marker has no width");
            Assert.True(left >= rowLeft - 0.01f && right <= rowRight + 0.01f, $"marker {marker.SectionIndex} stands outside its row");
            Assert.True(left >= lastRight - 0.01f, $"marker {marker.SectionIndex} overlaps the one before");
            lastRight = right;
        }
    }

    private static (float left, float right) Span(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // LINQ cannot run over a stack span, so the X values go into an array. Taking the minimum
        // and maximum makes the corner order irrelevant.
        var xs = new[] { corners[0].X, corners[1].X, corners[2].X, corners[3].X };
        return (xs.Min(), xs.Max());
    }

    /// <summary>
    /// A level that opens without a single deck piece does not count as playing, so it runs into
    /// the wait's time limit unless it is refused.
    /// </summary>
    private static bool IsPlaying(LevelWorld world) =>
        world.Game.levelEntity is { isSectionCompleted: true } && LevelController.I is { IsCurrent: true } && world.DeckPieces.Length > 0;

    /// <summary>
    /// The title is compared too, so another message in the common dialog is not mistaken for a
    /// refusal. With no dialog entity the pattern fails and the result is null.
    /// </summary>
    private static DialogSettings? ContentError() =>
        C.Services.ScreenService.GetScreenEnt(EScreenState.CommonDialog) is { hasCommonDialogData: true } dialog
        && dialog.commonDialogData.settings.Title == "Level can't be opened" ? dialog.commonDialogData.settings : null;

    private static string Change(string json, string change)
    {
        var level = JsonNode.Parse(json)!.AsObject();
        // Starting above the highest id in the tree keeps copied nodes from clashing with existing
        // ones.
        var nextId = MaxId(level) + 1;
        // ToList fixes the nodes up front, so the cases below can remove them from the tree while
        // looping.
        var sections = Kids(level).Where(c => Name(c).StartsWith("section_", StringComparison.Ordinal) && Name(c) != "section_final").ToList();
        var all = sections.SelectMany(Kids).ToList();
        // Any child without "line" in its name counts as a piece; the number before the underscore
        // ties a piece to its outline.
        var pieces = all.Where(c => !Name(c).Contains("line", StringComparison.Ordinal)).ToList();
        var lines = all.Where(c => Name(c).Contains("line", StringComparison.Ordinal)).ToList();
        JsonObject Named(string name) => all.Single(c => Name(c) == name);
        JsonObject Copy(JsonObject node)
        {
            // A clone has no parent, which it needs to be added to an array. Only its own id is
            // renewed; ids inside its children stay as they were.
            var copy = node.DeepClone().AsObject();
            copy["id"] = nextId++;
            return copy;
        }

        switch (change)
        {
            case "every section empty":
                foreach (var s in sections) s["children"] = new JsonArray();
                // Without the order list the bundle gets past the reader, so this row reaches the
                // level check; the next case keeps the list and stops earlier.
                Settings(level)?.Remove("orderList");
                break;
            case "a packed bundle the reader refuses":
                // The first level's forced order then names a node the bundle no longer holds.
                foreach (var s in sections) s["children"] = new JsonArray();
                break;
            case "pieces removed, lines kept":
                foreach (var p in pieces) Remove(p);
                // The first level's forced order names pieces; it goes with them.
                Settings(level)?.Remove("orderList");
                break;
            case "no sections":
                foreach (var s in sections) Remove(s);
                Settings(level)?.Remove("orderList");
                break;
            case "a piece given twice more":
                var noggin = Named("3_noggin");
                Siblings(noggin).Add(Copy(noggin));
                Siblings(noggin).Add(Copy(noggin));
                break;
            case "two pieces on one layer":
                // The belly now shares layer number 3 with 3_noggin.
                Named("2_belly")["name"] = "3_belly";
                break;
            case "a layer number at the int limit without its outline":
                // 2147483647 still parses as an int, but 1_line keeps layer number 1, so no
                // outline matches the renamed piece.
                Named("1_base")["name"] = "2147483647_keel";
                break;
            case "a layer number past the int limit":
                Named("1_base")["name"] = "99999999999_cabin";
                break;
            case "a piece far off the picture":
                // 3e38 is still a finite float, just under the limit of about 3.4e38.
                Named("1_base")["rect"]!["pos"] = new JsonArray(3e38, -3e38, 0);
                break;
            case "no lines":
                foreach (var l in lines) Remove(l);
                break;
            case "a section of the final one's index":
                // Sections after the final one get indices past the section count.
                var final = Kids(level).Single(c => Name(c) == "section_final");
                Remove(final);
                // The node must be detached before it can be inserted again. It lands just before
                // the third section, leaving two ordinary sections ahead of it.
                Children(level).Insert(Children(level).IndexOf(sections[2]), final);
                break;
            case "two line records with one id":
                var line = Named("1_line");
                Siblings(line).Add(Copy(line));
                break;
            case "one section empty":
                sections[1]["children"] = new JsonArray();
                break;
            case "the int limit as a layer number with its outline":
                // Cutting off the first character turns 1_base into 2147483647_base and 1_line
                // into 2147483647_line, so piece and outline still share a layer.
                foreach (var c in all.Where(c => Name(c).StartsWith("1_", StringComparison.Ordinal)))
                    c["name"] = "2147483647" + Name(c)[1..];
                break;
            case "300 sections":
                // Each piece in a section of its own, the rest of the 300 empty.
                var index = 0;
                var target = Children(level);
                foreach (var s in sections) Remove(s);
                // Looked up after the old sections are gone, so the index is right; each insert
                // then goes before the final section and moves the index on, keeping the sections
                // in number order.
                var at = target.IndexOf(Kids(level).Single(c => Name(c) == "section_final"));
                foreach (var p in pieces)
                {
                    var section = Copy(sections[0]);
                    section["name"] = "section_" + (++index);
                    // The originals still belong to their old sections, and a node can have only
                    // one parent, so clones are added.
                    var own = new JsonArray { p.DeepClone() };
                    foreach (var l in lines.Where(l => LayerOf(l) == LayerOf(p))) own.Add(l.DeepClone());
                    section["children"] = own;
                    target.Insert(at++, section);
                }
                // The index carries on from the pieces, so the names run through to section_300.
                while (index < 300)
                {
                    var section = Copy(sections[0]);
                    section["name"] = "section_" + (++index);
                    section["children"] = new JsonArray();
                    target.Insert(at++, section);
                }
                break;
            default:
                // A misspelled case must fail here, or an unchanged level would be tested.
                throw new ArgumentException(change);
        }
        return level.ToJsonString();
    }

    private static string LayerOf(JsonObject node) => Name(node).Split('_')[0];
    private static string Name(JsonObject node) => (string)node["name"]!;
    private static JsonArray Children(JsonObject node) => (JsonArray)node["children"]!;
    /// <summary>
    /// Works only for a node that sits directly in an array, as the children of a section do.
    /// </summary>
    private static JsonArray Siblings(JsonObject node) => (JsonArray)node.Parent!;
    private static void Remove(JsonObject node) => Siblings(node).Remove(node);
    /// <summary>
    /// Gives null when the level has no such component, hence the null-conditional calls above.
    /// </summary>
    private static JsonObject? Settings(JsonObject level) =>
        ((JsonArray)level["components"]!).OfType<JsonObject>().FirstOrDefault(c => (string?)c["type"] == "LevelSettingsView");

    /// <summary>
    /// Searches the whole tree: an object with id 4 and a child with id 9 gives 9. A missing or
    /// non-int id counts as 0, and DefaultIfEmpty keeps Max from throwing on empty objects and
    /// arrays.
    /// </summary>
    private static int MaxId(JsonNode node) => node switch
    {
        JsonObject o => Math.Max(o["id"] is JsonValue v && v.TryGetValue<int>(out var id) ? id : 0,
            o.Select(p => p.Value == null ? 0 : MaxId(p.Value)).DefaultIfEmpty(0).Max()),
        JsonArray a => a.Select(e => e == null ? 0 : MaxId(e)).DefaultIfEmpty(0).Max(),
        _ => 0,
    };

    private static List<JsonObject> Kids(JsonObject node) => Children(node).OfType<JsonObject>().ToList();
}
