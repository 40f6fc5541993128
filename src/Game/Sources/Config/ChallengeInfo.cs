/// <summary>Rules of one challenge level. The arrays are shared with whoever built the record; readers do not change them.</summary>
public sealed class ChallengeInfo
{
    /// <summary>
    /// Leaves every property at its initialiser, which gives 300 for TimeS, 3 lines, 4 deck pieces
    /// and 5 lives; Index stays 0 and Id null.
    /// </summary>
    public ChallengeInfo()
    {
    }

    /// <summary>
    /// Overwrites every property, so the initialisers below count for nothing here: a 0, false or
    /// null argument is stored as it is, without a range check or a fallback to the default.
    /// </summary>
    public ChallengeInfo(int index, string id, int timeS, int linesToShow, int piecesInDeck, int[] prematchedPieces,
        bool markedAsHard, int[] xrayLines, int[] hiddenLines, int[] hardLines, int[] mediumLines, int[] easyLines,
        int[] difficultyMix, bool isWaitForSection, int tutorial, bool isAutoSticking, int lives)
    {
        Index = index;
        Id = id;
        TimeS = timeS;
        LinesToShow = linesToShow;
        PiecesInDeck = piecesInDeck;
        PrematchedPieces = prematchedPieces;
        IsMarkedAsHard = markedAsHard;
        XRayLines = xrayLines;
        HiddenLines = hiddenLines;
        HardLines = hardLines;
        MediumLines = mediumLines;
        EasyLines = easyLines;
        DifficultyMix = difficultyMix;
        IsWaitForSection = isWaitForSection;
        // The cast is unchecked, so a number with no matching enum member is kept as an unnamed
        // value instead of throwing.
        Tutorial = (ELineAbilityType)tutorial;
        IsAutoSticking = isAutoSticking;
        Lives = lives;
    }

    public int Index { get; private set; }
    public string? Id { get; private set; }
    public int TimeS { get; private set; } = 300;
    public int LinesToShow { get; private set; } = 3;
    public int PiecesInDeck { get; private set; } = 4;
    public int[] PrematchedPieces { get; private set; } = Array.Empty<int>();
    public bool IsMarkedAsHard { get; private set; }
    public int[] XRayLines { get; private set; } = Array.Empty<int>();
    public int[] HiddenLines { get; private set; } = Array.Empty<int>();
    public int[] HardLines { get; private set; } = Array.Empty<int>();
    public int[] MediumLines { get; private set; } = Array.Empty<int>();
    public int[] EasyLines { get; private set; } = Array.Empty<int>();
    /// <summary>
    /// Static fields are set before the first instance is built, so this is not null even though
    /// the array is declared further down.
    /// </summary>
    public int[] DifficultyMix { get; private set; } = _defaultDifficultyMix;
    public bool IsWaitForSection { get; private set; } = true;
    public ELineAbilityType Tutorial { get; private set; }
    public bool IsAutoSticking { get; private set; }
    public int Lives { get; private set; } = 5;

    /// <summary>
    /// One array serves every record built with the parameterless constructor; writing to an
    /// element would change the mix of them all.
    /// </summary>
    private static readonly int[] _defaultDifficultyMix = { 0, 50, 50 };
}
