/// <summary>
/// Collects the records of one level object as its children are read in child order: sections,
/// effects, line variants and pieces, with section indices, ordinals, animation-root names and the
/// hide list. The reader walks the tree and tells what each child carries; this decides the rest.
/// </summary>
public sealed class LevelObjectRecords
{
    private readonly bool _isV2Level;
    private readonly bool _isMergedSections;
    private readonly Func<string, bool> _isPieceMatched;
    /// <summary>
    /// Layers that have an animation. They are applied only in Finish, because an animation may
    /// come after its piece in child order.
    /// </summary>
    private readonly HashSet<int> _hideLayerIds = new();
    /// <summary>
    /// Used on V2 levels only and kept across sections: a variant met in a later section joins the
    /// line made in the earlier one.
    /// </summary>
    private readonly Dictionary<int, LineInfo> _linesById = new();
    private SectionInfo? _section;
    /// <summary>
    /// The section number stamped on the records. With merged sections it stays 0 while the ordinal
    /// below still advances, so three merged sections have index 0, 0, 0 and ordinals 0, 1, 2.
    /// </summary>
    private int _sectionIndex;
    private int _sectionOrdinal;
    /// <summary>
    /// Never reset between sections, so animation roots of the same name still end up with
    /// different names.
    /// </summary>
    private int _rootCounter = 1;
    private bool _finished;

    /// <param name="isPieceMatched">The descriptor's saved matches, asked with the piece name as written.</param>
    public LevelObjectRecords(bool isV2Level, bool isMergedSections, Func<string, bool> isPieceMatched)
    {
        _isV2Level = isV2Level;
        _isMergedSections = isMergedSections;
        _isPieceMatched = isPieceMatched;
    }

    /// <summary>
    /// The final section is not counted, though it gets a SectionInfo and an index.
    /// </summary>
    public int SectionsCount { get; private set; }
    public GameObject? Background { get; private set; }
    public List<SectionInfo> Sections { get; } = new();
    public List<EffectInfo> Effects { get; } = new();
    public List<LineInfo> Lines { get; } = new();
    public List<PieceInfo> Pieces { get; } = new();

    /// <summary>Reads a direct child of the level object; a section is then open until <see cref="EndSection"/>.</summary>
    public ELevelChildKind ReadLevelChild(GameObject child)
    {
        EnsureOpen();
        var kind = LevelObjectNames.ClassifyLevelChild(child.Name);
        switch (kind)
        {
            case ELevelChildKind.Background:
                Background = child;
                break;
            case ELevelChildKind.FinalSection:
                child.SetActive(false);
                BeginSection(child, true);
                break;
            case ELevelChildKind.Section:
                SectionsCount++;
                BeginSection(child, false);
                break;
        }
        return kind;
    }

    /// <summary>Reads a direct child of the open section. Layered-image layers are made visible by the caller first.</summary>
    public ESectionChildKind ReadSectionChild(GameObject child, bool hasImage)
    {
        var section = _section ?? throw new InvalidOperationException("A section child is read outside a section.");
        var kind = LevelObjectNames.ClassifySectionChild(child.Name, section.isFinal, hasImage);
        // Taken before an animation root is renamed. Saved matches and the "_m" and "_h" marks
        // depend on the exact case, so the normalized name would not do.
        var nameAsWritten = child.Name ?? string.Empty;
        switch (kind)
        {
            case ESectionChildKind.Effect:
                // These effects get no layer even if the name has digits, so a child "4_tree" of
                // the final section is recorded with -1.
                AddEffect(child, -1, EEffectModeInfo.None);
                break;
            case ESectionChildKind.Line:
                child.SetActive(true);
                AddLineVariant(child, nameAsWritten);
                break;
            case ESectionChildKind.Particle:
            case ESectionChildKind.Animation:
            case ESectionChildKind.SectionFinalEffect:
                AddEffect(child, LevelObjectNames.GetNumberFromString(nameAsWritten), EEffectModeInfo.None);
                if (kind == ESectionChildKind.Animation) Hide(LevelObjectNames.GetNumberFromString(nameAsWritten));
                break;
            case ESectionChildKind.AnimationRoot:
                child.Name = LevelObjectNames.AnimationRootName(nameAsWritten, _rootCounter++);
                // The counter follows a '_', where the number reading has already stopped, so it
                // cannot change the id: "12_Animation_Root" becomes "12_animation_root_1" and
                // still gives 12.
                var rootLayer = LevelObjectNames.GetNumberFromString(child.Name);
                AddEffect(child, rootLayer, EEffectModeInfo.AnimationRoot);
                Hide(rootLayer);
                break;
            case ESectionChildKind.Piece:
                AddPiece(child, nameAsWritten);
                break;
        }
        return kind;
    }

    public void EndSection()
    {
        // Does nothing when no section is open, so BeginSection and Finish may call it after the
        // reader did without moving the counters twice.
        if (_section == null) return;
        _section = null;
        _sectionOrdinal++;
        if (!_isMergedSections) _sectionIndex++;
    }

    /// <summary>Ends the reading: hidden pieces are disabled and merged sections count as one (V2 levels only).</summary>
    public void Finish(Action<string>? log = null)
    {
        EndSection();
        // A second call ends here, leaving the count and the pieces as they were.
        if (_finished) return;
        _finished = true;
        if (!_isV2Level) return;
        foreach (var piece in Pieces)
        {
            // With an animation "6_animation", the piece "6_leaf" is disabled, wherever the two
            // stand in the level object.
            if (!_hideLayerIds.Contains(piece.layerId)) continue;
            piece.SetDisabled(true);
            log?.Invoke("Add hide: " + piece.layerId);
        }
        // The records all carry index 0 by now, so a count of 1 keeps them within range.
        if (_isMergedSections) SectionsCount = 1;
    }

    private void BeginSection(GameObject child, bool isFinal)
    {
        // Closes a section the reader left open, so the new one gets the next index and ordinal.
        EndSection();
        _section = new SectionInfo(child, _sectionIndex, isFinal);
        Sections.Add(_section);
    }

    /// <summary>
    /// Effects read from the level object are marked final; pieces later turned into effects are
    /// not.
    /// </summary>
    private void AddEffect(GameObject child, int layerId, EEffectModeInfo mode) =>
        Effects.Add(new EffectInfo(child, _sectionIndex, layerId, true, mode));

    private void AddLineVariant(GameObject child, string nameAsWritten)
    {
        if (!_isV2Level)
        {
            // Outside V2 levels the name is not read: each line child becomes a record of its own,
            // with the section index as its id and the child as its easy variant.
            var own = new LineInfo(_sectionIndex, _sectionIndex, _sectionOrdinal);
            own.AddObject(0, child);
            Lines.Add(own);
            return;
        }

        var id = LevelObjectNames.GetNumberFromString(nameAsWritten);
        if (!_linesById.TryGetValue(id, out var line))
        {
            line = new LineInfo(id, _sectionIndex, _sectionOrdinal);
            _linesById.Add(id, line);
            Lines.Add(line);
        }
        // "7_line" and "7_line_h" end up as variants 0 and 2 of the one line with id 7.
        line.AddObject(LevelObjectNames.GetDifficulty(nameAsWritten), child);
    }

    private void AddPiece(GameObject child, string nameAsWritten)
    {
        // "5_Tree_h" gives layer 5 and difficulty 2, and its match is looked up as "5_Tree_h".
        var piece = new PieceInfo(child)
        {
            sectionIndex = _sectionIndex,
            difficulty = LevelObjectNames.GetDifficulty(nameAsWritten),
            layerId = LevelObjectNames.GetNumberFromString(nameAsWritten),
            IsMatched = _isPieceMatched(nameAsWritten),
        };
        // A piece inactive in the level object starts disabled. Finish only adds to these, and
        // MoveSomePiecesToEffects drops a disabled piece that is too hard instead of keeping it as
        // an effect.
        piece.SetDisabled(!child.ActiveSelf);
        Pieces.Add(piece);
    }

    private void Hide(int layerId) => _hideLayerIds.Add(layerId);

    private void EnsureOpen()
    {
        if (_finished) throw new InvalidOperationException("The level object was already read to the end.");
    }
}
