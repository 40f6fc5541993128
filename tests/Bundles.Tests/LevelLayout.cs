/*
 * Flattens a level's node tree into pieces, outline lines and effect names, then judges whether it
 * can be played. Parse walks the root's children in order, sorts the items of each section by
 * substrings of their names and numbers the sections from zero; LayerId and Difficulty read their
 * values out of those names. Problems starts from Parse and reports what it finds as text instead
 * of throwing. With v2 a piece is tied to its line by layer id and filtered by difficulty; without
 * it a line belongs to a whole section.
 */
using PicturePuzzle.Engine.Bundles;

namespace PicturePuzzle.Bundles.Tests;

/// <summary>Reads a level object the way the level build does and lists what would stop a level
/// from being played at a difficulty.</summary>
public static class LevelLayout
{
    /// <summary>Digits met before the first ':' or '_', joined; -1 when there are none.</summary>
    public static int LayerId(string name)
    {
        var digits = new string(name.TakeWhile(c => c != ':' && c != '_').Where(char.IsAsciiDigit).ToArray());
        // A run of digits too large for an int makes int.Parse throw OverflowException.
        return digits.Length == 0 ? -1 : int.Parse(digits);
    }

    /// <summary>
    /// "_m" is tested first, so a name holding both marks gives 1. The match is case-sensitive:
    /// "7_line_h" gives 2.
    /// </summary>
    public static int Difficulty(string name) => name.Contains("_m") ? 1 : name.Contains("_h") ? 2 : 0;

    public sealed record Piece(BundleNode node, int section, int layer, int difficulty, bool disabled);
    /// <summary>
    /// The slots of variants follow Difficulty: 0, 1 and 2. Without v2 the id is the section index
    /// and slot 0 alone is filled.
    /// </summary>
    public sealed record Line(int id, int section, BundleNode?[] variants);

    public sealed class Parsed
    {
        public BundleNode? background;
        public int sectionCount;
        public List<Piece> pieces = new();
        public List<Line> lines = new();
        public List<string> effects = new();
    }

    public static Parsed Parse(BundleNode level, bool v2)
    {
        var p = new Parsed();
        var hide = new HashSet<int>();
        var index = 0;
        var rootCounter = 1;
        foreach (var child in level.Children)
        {
            var name = child.Name.Trim().ToLowerInvariant();
            if (name == "background") { p.background = child; continue; }
            if (!name.Contains("section")) continue;
            // The final section is left out of sectionCount but still advances index, and all its
            // items are taken as effects.
            var final = name == "section_final";
            if (!final) p.sectionCount++;
            foreach (var item in child.Children)
            {
                var n = item.Name.Trim().ToLowerInvariant();
                // The order of these tests decides: a name with both "effect" and "line" is an
                // effect, and the Image check comes last so that a line's image is not taken for a
                // piece.
                if (n.Contains("effect") || final) p.effects.Add(item.Name.Trim());
                else if (n.Contains("line"))
                {
                    if (v2)
                    {
                        var id = LayerId(item.Name);
                        var line = p.lines.FirstOrDefault(l => l.id == id);
                        if (line == null) p.lines.Add(line = new Line(id, index, new BundleNode?[3]));
                        // A line keeps the section where its id was first met; a later variant of
                        // the same difficulty replaces the earlier one.
                        line.variants[Difficulty(item.Name)] = item;
                    }
                    else p.lines.Add(new Line(index, index, [item, null, null]));
                }
                else if (n.Contains("particle")) p.effects.Add(item.Name.Trim());
                else if (n.Contains("animation"))
                {
                    var renamed = n.Contains("root") ? $"{n}_{rootCounter++}" : item.Name.Trim();
                    p.effects.Add(renamed);
                    hide.Add(LayerId(renamed));
                }
                else if (n.Contains("section_final")) p.effects.Add(item.Name.Trim());
                else if (item.HasComponent(ComponentTypes.Image))
                    p.pieces.Add(new Piece(item, index, LayerId(item.Name), Difficulty(item.Name), !item.Active));
            }
            index++;
        }
        // This waits for the end of the walk because an animation may come after the piece it
        // hides: "12_animation" disables the pieces of layer 12.
        if (v2)
            p.pieces = p.pieces.Select(x => hide.Contains(x.layer) ? x with { disabled = true } : x).ToList();
        return p;
    }

    /// <summary>Problems that would break the level at the difficulty; empty when it plays.</summary>
    public static List<string> Problems(BundleNode level, bool v2, int difficulty)
    {
        var p = Parse(level, v2);
        var problems = new List<string>();
        if (p.background == null || !p.background.HasComponent(ComponentTypes.Image)) problems.Add("no background image");
        if (p.sectionCount == 0) problems.Add("no sections");
        foreach (var name in p.pieces.GroupBy(x => x.node.Name).Where(g => g.Count() > 1)) problems.Add($"piece name {name.Key} repeats");
        // Difficulty is cumulative: at 1 the pieces marked 0 and 1 are kept, at 2 all three kinds.
        var kept = v2 ? p.pieces.Where(x => x.difficulty <= difficulty).ToList() : p.pieces;
        foreach (var piece in kept)
        {
            if (v2 && piece.layer <= 0) problems.Add($"piece {piece.node.Name} has no layer id");
            if (!v2) continue;
            var line = p.lines.FirstOrDefault(l => l.id == piece.layer);
            if (line == null) problems.Add($"piece {piece.node.Name} has no line");
            else if (line.section != piece.section) problems.Add($"line {line.id} is in section {line.section}, its piece in {piece.section}");
            // the variant choice falls back to the easy slot, so it must be there
            else if (line.variants[0] == null) problems.Add($"line {line.id} has no easy variant");
        }
        if (!v2)
            for (var s = 0; s < p.sectionCount; s++)
                if (!p.lines.Any(l => l.section == s)) problems.Add($"section {s} has no line");
        for (var s = 0; s < p.sectionCount; s++)
            if (!kept.Any(x => x.section == s && !x.disabled)) problems.Add($"section {s} has no playable piece at difficulty {difficulty}");
        return problems;
    }
}
