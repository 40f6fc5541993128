/*
 * Feeds document text straight into the remote configuration service, with no server, and checks
 * what reaches the shared config. The rig reports a failed fetch once, after which Apply parses a
 * document, puts its values into the service's store and runs an update. One test class covers
 * list elements and members that are wrong in known ways. The other applies 300 seeded mutations
 * of the committed document to a single rig, one after another, so the config left by one is the
 * starting point of the next.
 */
using System.Text;
using System.Text.Json.Nodes;
using PicturePuzzle.Sdks;

/// <summary>
/// A remote configuration service whose values come straight from a document's text, read the way
/// a fetched document is, and applied as after a fetch.
/// </summary>
internal sealed class RemoteDocumentRig : IDisposable
{
    public readonly ServicesWorld W = new();
    public readonly RemoteConfigService Service;

    public RemoteDocumentRig()
    {
        Service = new RemoteConfigService();
        Service.Load(W.World.NewProgress(W.Config));
        // From now on the per-level lists come from the document's values, not the packed assets.
        Service.FetchComplete(new FetchResult(false, "offline"));
    }

    public static string CommittedDocument => File.ReadAllText(Path.Combine(PicturePuzzle.Game.Tests.Repo.Root, "content", "remote_config.json"));

    /// <returns>The reason the document was refused, or null when it was applied.</returns>
    public string? Apply(string document) => Apply(Encoding.UTF8.GetBytes(document));

    /// <summary>
    /// A refused document returns before the store is touched, so the config keeps what the last
    /// applied one left. Null means only that the document as a whole was parsed: bad elements or
    /// groups inside it are dropped and the result is still null.
    /// </summary>
    public string? Apply(byte[] document)
    {
        if (!RemoteConfigSdk.TryParseDocument(document, out var values, out var error)) return error;
        Service.Store.SetDefaults(values);
        Service.TryUpdateConfig(false);
        return null;
    }

    public void Dispose()
    {
        Service.Store.Dispose();
        W.Dispose();
    }
}

public sealed class MalformedListElementsAreSkipped : IDisposable
{
    private readonly RemoteDocumentRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private List<string> Warnings() =>
        _rig.W.Events("warning").Select(e => e.Params.GetProperty("reason").GetString()!).ToList();

    [Fact]
    public void ElementsWithoutATextIdAreSkippedWithAWarningAndTheRestOfTheListApplies()
    {
        // In the levels, elements 0 (no id), 2 (id is a number), 3 (a bare string) and 4 (effect
        // name is a number) are dropped, and 1 and 5 stay; missing settings are no reason to skip.
        // In the challenges 0, 2 and 3 are dropped, and 1 and 4 stay.
        var refused = _rig.Apply("""
        {
          "android_levels_v1": [
            {"settings": {"count_in_deck": [4, 5, 6]}},
            {"id": "lvl_reg_00001", "settings": {"count_in_deck": [7, 8, 9]}},
            {"id": 2},
            "lvl_reg_00003",
            {"id": "lvl_reg_00004", "settings": {"force_animate": [{"name": 5}]}},
            {"id": "lvl_reg_00005"}
          ],
          "android_challenge_v2": [
            {"settings": {"time_s": 30}},
            {"id": "lvl_reg_00021", "settings": {"time_s": 60}},
            null,
            {"id": "lvl_reg_00022", "settings": {"time_s": "soon"}},
            {"id": "lvl_reg_00023", "settings": {"lives": 2}}
          ]
        }
        """);

        Assert.Null(refused);
        var levels = _rig.W.Config.levelConfig.levelsSettings;
        Assert.Equal(new[] { "lvl_reg_00001", "lvl_reg_00005" }, levels.Select(p => p.Key));
        Assert.Equal(new[] { 7, 8, 9 }, levels[0].Value.CountInDeck);
        var challenges = _rig.W.Config.challengeConfig.levelsSettings.Select(p => p.Value).ToList();
        // The second number is the element's place in the list as sent, skipped ones included,
        // hence 1 and 4 and not 0 and 1.
        Assert.Equal(new[] { ("lvl_reg_00021", 1), ("lvl_reg_00023", 4) }, challenges.Select(c => (c.Id!, c.Index)));
        Assert.Equal(60, challenges[0].TimeS);

        var warnings = Warnings();
        Assert.Equal(4, warnings.Count(w => w.StartsWith("levels_v1: element", StringComparison.Ordinal)));
        Assert.Equal(3, warnings.Count(w => w.StartsWith("challenge_v2: element", StringComparison.Ordinal)));
        // Elements are numbered from 0 in the warning, matching their place in the JSON array.
        Assert.Contains(warnings, w => w == "levels_v1: element 0 skipped: it has no \"id\"");
    }

    /// <summary>
    /// The reach of a doubled member depends on where it stands: at the top level the whole
    /// document is refused, while inside a group sent as text only that group is dropped and the
    /// banner group beside it still applies.
    /// </summary>
    [Fact]
    public void ADocumentThatGivesAMemberTwiceIsRefusedAndAGroupThatDoesIsLeftAsItIs()
    {
        var refused = _rig.Apply("""{"android_hint": {"start_hint_count": 9}, "android_hint": {"start_hint_count": 1}}""");
        Assert.NotNull(refused);
        Assert.Contains("android_hint", refused);

        var hint = _rig.W.Config.hintConfig;
        // Read after the refusal, so it is the value that neither document may change.
        var before = hint.startHintCount;
        // A group sent as text is parsed on its own; the same rule holds inside it.
        Assert.Null(_rig.Apply("""{"android_hint": "{\"start_hint_count\": 9, \"start_hint_count\": 1}", "android_banner": {"start_lvl": 6}}"""));
        Assert.Equal(before, hint.startHintCount);
        Assert.Equal(6, _rig.W.Config.adsConfig.bannerStartLevel);
    }
}

/// <summary>
/// Seeded damage to the committed remote configuration document: value kinds swapped, members
/// missing, arrays of the wrong shape, members given twice, bytes flipped, text cut short. Each
/// document is refused with a reason or applied without an exception, and what it leaves in the
/// per-level lists is usable.
/// </summary>
public sealed class DamagedRemoteDocumentsNeverThrow : IDisposable
{
    /// <summary>
    /// A fixed seed repeats the same damage on every run as long as the committed document and the
    /// order of the random draws stay the same. One extra draw in Mutate changes all mutations
    /// after it.
    /// </summary>
    private const int Seed = 4106;
    /// <summary>
    /// Spread evenly over the six kinds, this gives 50 documents of each.
    /// </summary>
    private const int Count = 300;
    /// <summary>
    /// Mutate has no case named "shape"; it lands in the default branch, as would any new name
    /// added here without a case of its own.
    /// </summary>
    private static readonly string[] Kinds = { "kind", "missing", "shape", "twice", "bytes", "cut" };

    private readonly RemoteDocumentRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void EveryMutationIsRefusedOrAppliedIntoUsableSettings()
    {
        var source = RemoteDocumentRig.CommittedDocument;
        var random = new Random(Seed);
        var problems = new List<string>();
        var refused = 0;
        for (var i = 0; i < Count; i++)
        {
            var kind = Kinds[i % Kinds.Length];
            // Outside the try, so a failure in making the mutation stops the test and is not
            // mistaken for a failure in applying it.
            var (what, bytes) = Mutate(source, kind, random);
            try
            {
                if (_rig.Apply(bytes) != null) refused++;
                else if (Unusable() is { } wrong) problems.Add($"#{i} {kind} {what}: {wrong}");
            }
            catch (Exception e)
            {
                // Problems are collected with their number, kind and description, so one run
                // reports all of them and a single case can be found again.
                problems.Add($"#{i} {kind} {what}: {e.GetType().Name}: {e.Message}");
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // The mix must reach both outcomes, or it tests less than it claims.
        Assert.InRange(refused, Count / 10, Count - Count / 10);
    }

    /// <summary>
    /// Returns the first broken rule, or null when the lists are usable. It reads the config as it
    /// stands, which may hold values from an earlier mutation when the latest one left a list
    /// alone.
    /// </summary>
    private string? Unusable()
    {
        foreach (var (id, info) in _rig.W.Config.levelConfig.levelsSettings)
        {
            if (id != info.Id) return $"level {id} filed under another id";
            // Null counts are accepted; counts that are present must be exactly three, each at
            // least 1.
            if (info.CountInDeck is { } counts && (counts.Length != 3 || counts.Any(n => n < 1))) return $"level {id} deck counts {string.Join(",", counts)}";
            if (info.PlayEffectSettings.Any(p => p.Section < 0)) return $"level {id} has a negative section";
        }
        foreach (var (id, info) in _rig.W.Config.challengeConfig.levelsSettings)
        {
            // The parts of the mix must add up to more than zero, so 0, 0, 0 counts as unusable
            // here.
            if (info.DifficultyMix.Length != 3 || info.DifficultyMix.Sum() <= 0) return $"challenge {id} mix";
            if (info.PiecesInDeck < 1 || info.TimeS < 0 || info.Lives < 0) return $"challenge {id} counts";
        }
        return null;
    }

    /// <summary>
    /// Starts from the untouched source each time, so damage never adds up within the text. "bytes"
    /// and "cut" work on raw UTF-8 and can break the JSON syntax or split a character; the kinds
    /// that edit the parsed tree always yield well-formed JSON with wrong content.
    /// </summary>
    private static (string what, byte[] bytes) Mutate(string source, string kind, Random random)
    {
        switch (kind)
        {
            case "bytes":
            {
                var bytes = Encoding.UTF8.GetBytes(source);
                var at = random.Next(bytes.Length);
                // Flipping one bit always changes the byte: bit 0 turns an opening brace, 0x7B,
                // into the letter z, 0x7A.
                bytes[at] ^= (byte)(1 << random.Next(8));
                return ($"bit flip at {at}", bytes);
            }
            case "cut":
            {
                var bytes = Encoding.UTF8.GetBytes(source);
                // Next excludes its upper bound, so at least one byte is lost and the result can
                // be empty.
                var length = random.Next(bytes.Length);
                return ($"cut at {length}", bytes[..length]);
            }
            case "twice":
            {
                // The result is text and not a node, because a JsonObject cannot hold the same
                // name twice.
                var text = JsonMutator.WithMemberTwice(JsonNode.Parse(source)!, random, out var name);
                return ($"{name} given twice", Encoding.UTF8.GetBytes(text));
            }
        }

        var doc = JsonNode.Parse(source)!;
        string what;
        switch (kind)
        {
            case "kind":
            {
                var slot = JsonMutator.Pick(JsonMutator.Slots(doc), random);
                var replacement = JsonMutator.OtherKind(slot.value, random);
                slot.Set(replacement);
                // A null replacement stands for the JSON null, which has no node to print.
                what = $"{slot} -> {replacement?.ToJsonString() ?? "null"}";
                break;
            }
            case "missing":
            {
                // Picks among object members only, since the removal below goes by name and an
                // array element has none.
                var slot = JsonMutator.PickMember(doc, random);
                ((JsonObject)slot.parent!).Remove((string)slot.key);
                what = $"{slot} removed";
                break;
            }
            default:
            {
                // Lists and arrays of the wrong shape: the per-level lists most of all.
                var list = random.Next(2) == 0 ? "android_levels_v1" : "android_challenge_v2";
                // Needs both lists to be present and filled in the committed document: with an
                // empty one Next(0) gives 0 and the index throws.
                var array = doc[list]!.AsArray();
                var element = array[random.Next(array.Count)]!.AsObject();
                switch (random.Next(6))
                {
                    case 0: doc[list] = new JsonObject { ["id"] = "lvl_reg_00001" }; what = $"{list} is an object"; break;
                    case 1: array.Add(JsonValue.Create(random.Next(100))); what = $"{list} holds a number"; break;
                    case 2: array.Add(new JsonArray(new JsonObject { ["id"] = "lvl_reg_00002" })); what = $"{list} holds an array"; break;
                    case 3: element["settings"] = new JsonArray(1, 2, 3); what = $"{list} settings are an array"; break;
                    case 4:
                        // An element whose settings are missing or of another kind gets an empty
                        // object, so the bad member always has a place to go.
                        var settings = element["settings"] as JsonObject ?? new JsonObject();
                        element["settings"] = settings;
                        var member = list == "android_levels_v1" ? "count_in_deck" : "mix";
                        // The first two arrays hold elements of the wrong kind. The last has three
                        // proper numbers, so only a check of their range can catch it as deck
                        // counts.
                        settings[member] = random.Next(3) switch
                        {
                            0 => new JsonArray(new JsonArray(1), 2, 3),
                            1 => new JsonArray("a", "b", "c"),
                            _ => new JsonArray(-1, 0, int.MaxValue),
                        };
                        what = $"{list} {member} of the wrong shape";
                        break;
                    default:
                        if (list == "android_levels_v1")
                            element["settings"] = new JsonObject { ["force_animate"] = random.Next(2) == 0 ? new JsonObject() : new JsonArray(7, new JsonObject { ["depends"] = "1" }) };
                        else
                            element["settings"] = new JsonObject { ["matched_pieces"] = new JsonObject(), ["tutorial"] = -3 };
                        what = $"{list} settings arrays of the wrong shape";
                        break;
                }
                break;
            }
        }
        return (what, Encoding.UTF8.GetBytes(doc.ToJsonString()));
    }
}
