/// <summary>Building and ordering the classic and challenge level lists.</summary>
public static class LevelDescUtils
{
    /// <summary>
    /// Part of every level id, and so of the save file names and settings keys; changing it would
    /// detach existing saves. LevelFiles accepts only 1 to 16 lowercase letters.
    /// </summary>
    public const string Tag = "reg";

    // Five digits name a level; larger numbers would not fit the id form.
    private const int MaxLevelsCount = 99999;

    public static void LoadDesc(ScriptableGameConfig config, long levelsCount,
        out List<ProgressService.LevelDesc> list, out List<ProgressService.ChallengeLevelDesc> listChallange)
    {
        list = new List<ProgressService.LevelDesc>();
        listChallange = new List<ProgressService.ChallengeLevelDesc>();
        // Clamped while still a long, so a huge value cannot overflow the cast; a negative count
        // gives two empty lists.
        var count = (int)Math.Clamp(levelsCount, 0, MaxLevelsCount);
        for (var index = 0; index < count; index++)
        {
            // Integer division makes groups of ten: indexes 0 to 9, levels 1 to 10, are group 1,
            // and index 10 starts group 2.
            var groupNumber = index / 10 + 1;
            // A challenge level takes its number out of the classic list. If only group 3 is a
            // challenge group, levels 21 to 30 are absent from the classic list and their files
            // are not read.
            if (TryRegisterChallengeDesc(config.challengeConfig, index, groupNumber, listChallange)) continue;
            var desc = LevelFiles.Load(Tag, index + 1);
            desc.Init(groupNumber);
            list.Add(desc);
        }
    }

    private static bool TryRegisterChallengeDesc(ScriptableGameConfig.ChallengeConfig challenge, int index, int groupNumber,
        List<ProgressService.ChallengeLevelDesc> listChallange)
    {
        // Both group bounds are inclusive, so equal firstGroup and lastGroup select one group of
        // ten.
        if (!challenge.enabled || groupNumber < challenge.firstGroup || groupNumber > challenge.lastGroup) return false;
        var desc = new ProgressService.ChallengeLevelDesc(Tag, index + 1);
        listChallange.Add(desc);
        desc.Init(groupNumber);
        return true;
    }

    /// <summary>
    /// Returns a new list with the named levels first, in the order of the id list, and the others
    /// after them in input order. Ids are compared with Id, without the "lvl_" prefix, and those
    /// that match no level are ignored.
    /// </summary>
    public static List<T> SortByFirstLevels<T>(List<T> inputList, List<string> firstLevelIdList) where T : ProgressService.BaseLevelDesc
    {
        var first = new List<T>();
        var rest = new List<T>();
        foreach (var desc in inputList)
            (firstLevelIdList.Contains(desc.Id) ? first : rest).Add(desc);
        var ordered = first.OrderBy(d => firstLevelIdList.IndexOf(d.Id)).ToList();
        ordered.AddRange(rest);
        return ordered;
    }

    /// <summary>
    /// The challenge levels in the order of the challenge settings. A key that names no descriptor
    /// fails the whole ordering, so the caller keeps the list it had.
    /// </summary>
    /// <exception cref="KeyNotFoundException">a settings key names no descriptor of the input.</exception>
    public static List<ProgressService.ChallengeLevelDesc> SortChallange(List<ProgressService.ChallengeLevelDesc> inputList,
        List<KeyValuePair<string, ChallengeInfo>> levelsSettings)
    {
        // Built from the settings, so a descriptor without a key is left out and a repeated key
        // adds its descriptor twice. Keys are matched with LevelId, so Init must have run.
        var result = new List<ProgressService.ChallengeLevelDesc>();
        foreach (var (key, _) in levelsSettings)
        {
            var desc = inputList.Find(d => string.Equals(d.LevelId, key, StringComparison.Ordinal));
            if (desc == null) throw new KeyNotFoundException("Can't find challenge level desc by id: " + key);
            result.Add(desc);
        }
        return result;
    }

    /// <summary>
    /// Changes the caller's list in place. Hard levels are pulled out in input order, not in the
    /// order of hardLevels, marked SuperHard and handed to InsertRangeByStep with the step.
    /// </summary>
    public static void MixHardLevels(List<ProgressService.LevelDesc> inputList, List<string> hardLevels, int step)
    {
        var insert = new List<ProgressService.LevelDesc>();
        var rest = new List<ProgressService.LevelDesc>();
        foreach (var desc in inputList)
        {
            if (hardLevels.Contains(desc.Id))
            {
                desc.SetDifficultyMode(ProgressService.BaseLevelDesc.EDifficultyMode.SuperHard);
                insert.Add(desc);
            }
            else
            {
                rest.Add(desc);
            }
        }
        inputList.Clear();
        inputList.AddRange(rest);
        inputList.InsertRangeByStep(insert, step);
    }

    /// <summary>
    /// Only tags levels and leaves their order alone; a level absent from the dictionary keeps the
    /// streak group it had.
    /// </summary>
    public static void MixStreaks(List<ProgressService.LevelDesc> inputList, Dictionary<string, int> streakLevels)
    {
        foreach (var desc in inputList)
            if (streakLevels.TryGetValue(desc.Id, out var group))
                desc.SetStreakGroup(group);
    }
}
