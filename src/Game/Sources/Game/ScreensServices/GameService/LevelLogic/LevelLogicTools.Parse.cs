/// <summary>The tree walk over a level object: which children are read and what each becomes.</summary>
public static partial class LevelLogicTools
{
    /// <summary>Reads the level object for the current level's descriptor.</summary>
    public static int ParseLevelObject(GameObject levelObject, bool isMergedSections, out GameObject? background,
        out List<SectionInfo> sections, out List<EffectInfo> effects, out List<LineInfo> lines, out List<PieceInfo> pieces) =>
        ParseLevelObject(levelObject, isMergedSections, CurrentDesc, out background, out sections, out effects, out lines, out pieces);

    /// <summary>
    /// Reads the direct children of the level object and of its sections into new records. It changes
    /// the object as it goes: the final section is deactivated, line children are activated,
    /// layered-image layers are made visible and animation roots get their numbered names.
    /// </summary>
    public static int ParseLevelObject(GameObject levelObject, bool isMergedSections, ProgressService.BaseLevelDesc desc,
        out GameObject? background, out List<SectionInfo> sections, out List<EffectInfo> effects, out List<LineInfo> lines,
        out List<PieceInfo> pieces)
    {
        var records = new LevelObjectRecords(desc.IsV2Level(), isMergedSections, desc.IsPieceMatched);
        var root = levelObject.Transform;
        // Copied first: reading renames and toggles children but never moves them.
        var levelChildren = new List<RectTransform>(root.Children);
        foreach (var levelChild in levelChildren)
        {
            var kind = records.ReadLevelChild(levelChild.GameObject);
            if (kind is not (ELevelChildKind.Section or ELevelChildKind.FinalSection)) continue;
            foreach (var child in new List<RectTransform>(levelChild.Children))
            {
                var obj = child.GameObject;
                if (obj.GetComponent<LayeredImageLayer>() is { } layer) layer.Visible = true;
                records.ReadSectionChild(obj, obj.GetComponent<Image>() != null);
            }
            records.EndSection();
        }
        records.Finish(LevelLog.Info);

        background = records.Background;
        sections = records.Sections;
        effects = records.Effects;
        lines = records.Lines;
        pieces = records.Pieces;
        return records.SectionsCount;
    }
}
