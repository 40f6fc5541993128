/// <summary>What a direct child of the level object is, by its name.</summary>
public enum ELevelChildKind
{
    Ignored = 0,
    Background = 1,
    Section = 2,
    FinalSection = 3,
}

/// <summary>What a direct child of a section is, by its name and whether it carries an image.</summary>
public enum ESectionChildKind
{
    Ignored = 0,
    Effect = 1,
    Line = 2,
    Particle = 3,
    Animation = 4,
    AnimationRoot = 5,
    SectionFinalEffect = 6,
    Piece = 7,
}

/// <summary>The naming rules of level objects: kinds of children, layer ids and difficulties.</summary>
public static class LevelObjectNames
{
    public const string Background = "background";
    public const string Section = "section";
    public const string SectionFinal = "section_final";

    /// <summary>Names are compared lower-cased and trimmed, except where the name as written is read.</summary>
    public static string Normalize(string? name) => (name ?? string.Empty).Trim().ToLowerInvariant();

    public static ELevelChildKind ClassifyLevelChild(string? name)
    {
        var n = Normalize(name);
        if (n == Background) return ELevelChildKind.Background;
        if (n == SectionFinal) return ELevelChildKind.FinalSection;
        return n.Contains(Section, StringComparison.Ordinal) ? ELevelChildKind.Section : ELevelChildKind.Ignored;
    }

    /// <summary>The first matching rule wins; inside the final section everything is an effect.</summary>
    public static ESectionChildKind ClassifySectionChild(string? name, bool isFinalSection, bool hasImage)
    {
        var n = Normalize(name);
        if (isFinalSection || n.Contains("effect", StringComparison.Ordinal)) return ESectionChildKind.Effect;
        if (n.Contains("line", StringComparison.Ordinal)) return ESectionChildKind.Line;
        if (n.Contains("particle", StringComparison.Ordinal)) return ESectionChildKind.Particle;
        if (n.Contains("animation", StringComparison.Ordinal))
            return n.Contains("root", StringComparison.Ordinal) ? ESectionChildKind.AnimationRoot : ESectionChildKind.Animation;
        if (n.Contains(SectionFinal, StringComparison.Ordinal)) return ESectionChildKind.SectionFinalEffect;
        return hasImage ? ESectionChildKind.Piece : ESectionChildKind.Ignored;
    }

    /// <summary>The new name of the counter-th animation root of a level reading.</summary>
    public static string AnimationRootName(string? name, int counter) => string.Format("{0}_{1}", Normalize(name), counter);

    /// <summary>
    /// The layer id of a name: the digits met before the first ':' or '_', joined; -1 when there are
    /// none, or when they would not fit an int (no real level carries such a run).
    /// </summary>
    public static int GetNumberFromString(string? value)
    {
        if (string.IsNullOrEmpty(value)) return -1;
        long number = 0;
        var any = false;
        foreach (var c in value)
        {
            if (c is ':' or '_') break;
            if (c is < '0' or > '9') continue;
            any = true;
            number = number * 10 + (c - '0');
            if (number > int.MaxValue) return -1;
        }
        return any ? (int)number : -1;
    }

    /// <summary>1 for "_m", else 2 for "_h", else 0; case-sensitive, "_m" wins wherever it stands.</summary>
    public static int GetDifficulty(string? value)
    {
        if (string.IsNullOrEmpty(value)) return 0;
        if (value.Contains("_m", StringComparison.Ordinal)) return 1;
        return value.Contains("_h", StringComparison.Ordinal) ? 2 : 0;
    }
}
