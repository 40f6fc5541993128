/*
 * Damages a known good bundle in many repeatable ways and checks that reading it ends in a refusal
 * with a reason or in objects that build. The test unzips the committed file once, then each
 * parallel iteration asks Mutate for one damaged copy, reads it, builds it if the read succeeded,
 * and records time, allocation and outcome. Mutate works either on the raw file, on single archive
 * entries, or on the parsed objects.json, which it writes back into a new archive. The unzipped
 * entries are shared by the iterations, so a mutation must copy a byte array before changing it.
 * Problems are gathered and asserted after the loop, followed by the refusal counts per kind.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using PicturePuzzle.Engine.Bundles;
using PicturePuzzle.Engine.Headless;

/// <summary>
/// Seeded damage to a committed level bundle and a committed preview: bytes flipped, files cut short,
/// JSON value kinds swapped, members removed or given twice, references left dangling, entries
/// renamed, sprites damaged inside an intact archive. Every copy ends in a refusal with a reason or
/// in a bundle the service can build, within a time and an allocation bound, never in an exception.
/// </summary>
public sealed class DamagedBundlesAreRefusedOrBuilt
{
    /// <summary>
    /// Copy i uses Random(Seed + i), so its damage does not depend on thread timing. Copy 12, for
    /// example, is Kinds[3], "missing", made with seed 1330.
    /// </summary>
    private const int Seed = 1318;
    private static readonly TimeSpan TimeBound = TimeSpan.FromSeconds(10);
    /// <summary>
    /// 400 &lt;&lt; 20 is 419,430,400 bytes, for one copy's read and build together; only a value
    /// above it is a problem.
    /// </summary>
    private const long AllocationBound = 400L << 20;

    /// <summary>
    /// Numbers found under these names, at any depth up to the owning object with a "type", are
    /// what the "dangle" case treats as references; see InReferenceField.
    /// </summary>
    private static readonly string[] ReferenceFields =
        { "orderList", "_frames", "_childTransforms", "_followTransforms", "_bezierCurve", "_psLayer", "_particleInstance", "_additionalSettings" };

    private static readonly string[] StructuralMembers = { "id", "name", "active", "rect", "components", "children", "type", "sprite" };

    /// <summary>
    /// The position matters: copy i gets Kinds[i % 9]. Adding or moving a kind changes which damage
    /// each index gets, and a new name without its own case in Mutate falls into the dangling
    /// reference branch.
    /// </summary>
    private static readonly string[] Kinds = { "flip", "cut", "kind", "missing", "twice", "dangle", "rename", "json-bytes", "png-bytes" };

    /// <summary>
    /// Path under content without its extension, whether to read it as a preview, and the number of
    /// copies. With nine kinds, 270 copies give 30 of each and 90 give 10 of each.
    /// </summary>
    public static TheoryData<string, bool, int> Sources => new()
    {
        { "Local/Levels/1/lvl_reg_00001", false, 270 },
        { "Local/Previews/1/prv_reg_00001", true, 90 },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void EveryMutationIsRefusedWithAReasonOrBuilds(string bundle, bool preview, int count)
    {
        var file = File.ReadAllBytes(Path.Combine(PicturePuzzle.Game.Tests.Repo.Root, "content", bundle + ".bundle"));
        var entries = Unzip(file);
        // Without this check a committed bundle that no longer reads would make refusals of its
        // copies look like a pass.
        Assert.True(Read(file, preview).Succeeded, "the committed bundle itself does not read");

        // Each copy has its own seed, so a failure names one copy that can be made again alone;
        // it is read and built on one thread, so its allocation is measured on that thread.
        var renderer = new RecordingRenderer { Recording = false };
        var problems = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Each iteration writes only its own index, so the array needs no lock, while the shared
        // list of problems is a concurrent bag.
        var refused = new bool[count];
        // Half the processors, held between 1 and 4: one core gives 0, raised to 1, and sixteen
        // give 8, lowered to 4.
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) }, i =>
        {
            var kind = Kinds[i % Kinds.Length];
            // Declared outside the try so the catch can still name the copy; if Mutate itself
            // throws, the label has just the index and kind.
            var label = $"#{i} {kind}";
            try
            {
                var (what, bytes) = Mutate(file, entries, kind, new Random(Seed + i));
                label += " " + what;
                // Taken after Mutate, so the cost of making the damage counts toward neither
                // bound.
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var clock = Stopwatch.StartNew();
                var read = Read(bytes, preview);
                if (read.Succeeded) BundleObjectBuilder.Build(read.Bundle!, renderer);
                clock.Stop();
                allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

                if (read.Failed && string.IsNullOrWhiteSpace(read.Reason)) problems.Add($"{label}: refused without a reason");
                if (clock.Elapsed > TimeBound) problems.Add($"{label}: took {clock.Elapsed.TotalSeconds:0.0} s");
                if (allocated > AllocationBound) problems.Add($"{label}: allocated {allocated >> 20} MB");
                refused[i] = read.Failed;
            }
            catch (Exception e)
            {
                // Catching here turns an exception into one reported line and lets the other
                // copies run. The copy's refused flag stays false, but the problem assertion fails
                // before the counts are looked at.
                problems.Add($"{label}: {e.GetType().Name}: {e.Message}");
            }
        });
        // Regroups the flags by the same index rule that chose the kinds. The lookups below need
        // "cut", "twice" and "dangle" to have occurred, so a source needs enough copies to reach
        // them.
        var outcomes = refused.Select((r, i) => (kind: Kinds[i % Kinds.Length], refused: r)).GroupBy(m => m.kind)
            .ToDictionary(g => g.Key, g => (refused: g.Count(m => m.refused), built: g.Count(m => !m.refused)));

        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // Damage the reader must see is refused every time; the rest is allowed either way.
        foreach (var kind in new[] { "cut", "twice", "dangle" })
            Assert.True(outcomes[kind].built == 0, $"{kind}: {outcomes[kind].built} damaged copies were accepted");
        // Strictly more than half: at least 136 of 270, or 46 of 90.
        Assert.True(outcomes.Values.Sum(o => o.refused) > count / 2, "most mutations should be refused");
    }

    private static BundleReadResult Read(byte[] bytes, bool preview) => preview ? BundleReader.ReadPreview(bytes) : BundleReader.Read(bytes);

    /// <summary>
    /// Returns a description for the label and the complete damaged file. The draws from random
    /// happen in a fixed order, so adding or moving one changes the copies that a given seed makes.
    /// </summary>
    private static (string what, byte[] bytes) Mutate(byte[] file, List<KeyValuePair<string, byte[]>> entries, string kind, Random random)
    {
        switch (kind)
        {
            case "flip":
            {
                var bytes = (byte[])file.Clone();
                var flips = 1 + random.Next(4);
                var at = new List<int>();
                for (var n = 0; n < flips; n++)
                {
                    at.Add(random.Next(bytes.Length));
                    // The mask runs from 1 to 255 because XOR with 0 would leave the byte as it
                    // was.
                    bytes[at[^1]] ^= (byte)(1 + random.Next(255));
                }
                return ($"bytes at {string.Join(",", at)}", bytes);
            }
            case "cut":
            {
                // The length is from 0 to one less than the full size, so an empty file can occur
                // and at least one byte is lost.
                var length = random.Next(file.Length);
                return ($"at {length} of {file.Length}", file[..length]);
            }
            case "rename":
            {
                var copy = entries.ToList();
                var index = random.Next(copy.Count);
                var name = copy[index].Key;
                // Some results leave the archive valid: replacing "img/" does nothing to
                // objects.json, and the last arm can draw the entry's own name. That is why
                // renames are not among the kinds that must be refused.
                var renamed = random.Next(5) switch
                {
                    0 => name.ToUpperInvariant(),
                    1 => name + ".old",
                    2 => "../" + name,
                    3 => name.Replace("img/", "other/", StringComparison.Ordinal),
                    _ => copy[random.Next(copy.Count)].Key,
                };
                copy[index] = new(renamed, copy[index].Value);
                return ($"{name} -> {renamed}", BundleWriter.WriteEntries(copy));
            }
            case "png-bytes":
            {
                var copy = entries.ToList();
                var sprites = Enumerable.Range(0, copy.Count).Where(i => copy[i].Key.StartsWith("img/", StringComparison.Ordinal)).ToList();
                var index = JsonMutator.Pick(sprites, random);
                // ToList copies the list but not the arrays inside it, so the sprite is cloned
                // before a byte changes. Offsets 16 to 23 hold the PNG width and height, four
                // bytes each.
                var png = (byte[])copy[index].Value.Clone();
                // Half of them in the header, where the declared size lives.
                var at = random.Next(2) == 0 ? 16 + random.Next(8) : random.Next(png.Length);
                png[at] ^= (byte)(1 + random.Next(255));
                copy[index] = new(copy[index].Key, png);
                return ($"{copy[index].Key} byte {at}", BundleWriter.WriteEntries(copy));
            }
            case "json-bytes":
            {
                var copy = entries.ToList();
                var index = copy.FindIndex(e => e.Key == "objects.json");
                var json = (byte[])copy[index].Value.Clone();
                var at = random.Next(json.Length);
                // The new byte may break the syntax, alter a value or equal the old one, so either
                // outcome is accepted.
                json[at] = (byte)random.Next(256);
                copy[index] = new("objects.json", json);
                return ($"objects.json byte {at}", BundleWriter.WriteEntries(copy));
            }
        }

        // Parsed afresh for each copy, which leaves the tree free to be edited in place.
        var tree = JsonNode.Parse(entries.Single(e => e.Key == "objects.json").Value)!;
        string what;
        string text;
        switch (kind)
        {
            case "kind":
            {
                // Half of the swaps hit the members every node and component has, which rect numbers would otherwise outnumber.
                var slots = JsonMutator.Slots(tree);
                // Keys that are not strings are dropped here along with the names outside the
                // structural list.
                if (random.Next(2) == 0) slots = slots.Where(s => s.key is string k && StructuralMembers.Contains(k)).ToList();
                var slot = JsonMutator.Pick(slots, random);
                var replacement = JsonMutator.OtherKind(slot.value, random);
                slot.Set(replacement);
                // A JSON null is a null reference in this node model, hence the fallback text.
                what = $"{slot} -> {replacement?.ToJsonString() ?? "null"}";
                text = tree.ToJsonString();
                break;
            }
            case "missing":
            {
                var slot = JsonMutator.PickMember(tree, random);
                ((JsonObject)slot.parent!).Remove((string)slot.key);
                what = $"{slot} removed";
                text = tree.ToJsonString();
                break;
            }
            case "twice":
                // The helper returns text and not a changed tree, because a JsonObject cannot hold
                // one name twice.
                text = JsonMutator.WithMemberTwice(tree, random, out var name);
                what = $"{name} given twice";
                break;
            // Reached by "dangle". Each path must leave something unresolved, since the test
            // demands that all of these copies are refused.
            default:
            {
                // A reference that names no node or sprite, or a referenced node taken out of the tree.
                var references = JsonMutator.Slots(tree)
                    .Where(s => s.value is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number && InReferenceField(s))
                    .ToList();
                // One draw in four takes the sprite path, as does a tree without numeric
                // references, where there would be nothing to pick below.
                if (references.Count == 0 || random.Next(4) == 0)
                {
                    var sprite = JsonMutator.Pick(JsonMutator.Slots(tree).Where(s => s.key is "sprite").ToList(), random);
                    sprite.Set(JsonValue.Create("img/missing.png"));
                    what = "sprite reference renamed";
                }
                else
                {
                    var slot = JsonMutator.Pick(references, random);
                    var id = (int)slot.value!;
                    // An id can belong to other objects too, so only an object that also has a
                    // name counts as the referenced node.
                    var node = JsonMutator.Slots(tree).FirstOrDefault(s => s.parent is JsonObject o && o.ContainsKey("name") && s.key is "id"
                        && s.value?.GetValueKind() == System.Text.Json.JsonValueKind.Number && (int)s.value == id);
                    // Removal needs a node that sits in an array; when none is found, or on the
                    // other half of the draws, the reference is changed instead.
                    if (random.Next(2) == 0 && node.parent?.Parent is JsonArray siblings)
                    {
                        siblings.Remove(node.parent);
                        what = $"node {id} removed";
                    }
                    else
                    {
                        // Gives 900000 to 900999, which works only while no node in the committed
                        // bundles has an id in that range.
                        slot.Set(JsonValue.Create(900_000 + random.Next(1000)));
                        what = $"reference to {id} renumbered";
                    }
                }
                text = tree.ToJsonString();
                break;
            }
        }
        var changed = entries.Select(e => e.Key == "objects.json" ? new KeyValuePair<string, byte[]>(e.Key, Encoding.UTF8.GetBytes(text)) : e).ToList();
        return (what, BundleWriter.WriteEntries(changed));
    }

    /// <summary>
    /// Climbs from the value to its containers, asking at each object which member holds the child
    /// it came from. For "_frames": [12] the first step is the array, the second the object whose
    /// "_frames" is that array, so the result is true. The name is tested before the "type" stop,
    /// so a field directly on the typed object still counts. Children are matched by identity, so
    /// an equal number elsewhere cannot match; the value must not be null, or it would match any
    /// null member.
    /// </summary>
    private static bool InReferenceField(JsonMutator.Slot slot)
    {
        for (JsonNode? node = slot.parent, child = slot.value; node != null; child = node, node = node.Parent)
        {
            if (node is JsonObject o && o.Any(p => ReferenceEquals(p.Value, child) && ReferenceFields.Contains(p.Key))) return true;
            if (node is JsonObject { } owner && owner.ContainsKey("type")) return false;
        }
        return false;
    }

    private static List<KeyValuePair<string, byte[]>> Unzip(byte[] file)
    {
        using var zip = new ZipArchive(new MemoryStream(file), ZipArchiveMode.Read);
        // ToList runs the copying while the archive is still open, and keeps the entries in
        // archive order.
        return zip.Entries.Select(e =>
        {
            using var s = e.Open();
            using var m = new MemoryStream();
            s.CopyTo(m);
            return new KeyValuePair<string, byte[]>(e.FullName, m.ToArray());
        }).ToList();
    }
}
