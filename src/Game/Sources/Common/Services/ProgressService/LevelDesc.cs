public sealed partial class ProgressService
{
    /// <summary>A classic level; its progress is kept in a small file of its own.</summary>
    public sealed class LevelDesc : BaseLevelDesc
    {
        public LevelDesc(string tag, int number) : base(tag, number)
        {
        }

        /// <summary>
        /// Holds default values until UpdateSettingsFromConfig runs, so PiecesInDeck read earlier
        /// does not reflect the config.
        /// </summary>
        public LevelInfo Settings { get; private set; } = new();

        /// <summary>Its file could neither be read nor moved aside at start; saving would write over it.</summary>
        internal bool IsFileWriteBlocked { get; set; }

        public override ELevelMode LevelMode => ELevelMode.Classic;

        public override int PiecesInDeck
        {
            get
            {
                var counts = Settings.CountInDeck;
                // A list shorter than the difficulty range falls back to its last entry: with two
                // counts, difficulty 2 reads index 1.
                if (counts is { Length: > 0 }) return counts[Math.Min(Difficulty, counts.Length - 1)];
                // Used when the settings have a null or empty list. The index is not limited here,
                // so the defaults of LevelInfo need an entry for each difficulty from 0 to 2.
                return new LevelInfo().CountInDeck[Difficulty];
            }
        }

        /// <summary>
        /// SetCompleted and MarkCompleted call this only when isCompleted was false, which keeps
        /// replays out of the unique counter. Storing this descriptor is what makes IsJustCompleted
        /// true for it.
        /// </summary>
        public override void OnLevelCompleted()
        {
            if (Owner == null) return;
            Owner.JustCompletedLevel = this;
            Owner.LevelsCompletedCountUnique++;
        }

        /// <summary>
        /// Without an Owner the limit is 0, and since LoadDesc numbers groups from 1, a loaded
        /// level then answers false.
        /// </summary>
        public override bool IsV2Level() => GroupNumber <= (Owner?.Config.difficultyConfig.maxV2GroupNumber ?? 0);

        public override void UpdateSettingsFromConfig()
        {
            Log.Info("[CL] UpdateSettingsFromConfig");
            // The key is built from tag and number instead of Id, so this works before Init. A
            // level missing from the config gets fresh defaults, not the settings it had before.
            Settings = Find(Owner?.Config.levelConfig.levelsSettings, GetLevelId(tag, number)) ?? new LevelInfo();
        }

        public override void SaveLevel() => LevelFiles.Save(this);

        public override void UpdateLevelsStates(bool isSkipped, bool isCompleted) =>
            Owner?.UpdateLevelsStates(this, isSkipped, isCompleted);

        /// <summary>
        /// Scans in order with an exact, case-sensitive comparison, so the first of two equal keys
        /// wins. A missing list and an unknown id both give null, which callers turn into defaults.
        /// ChallengeLevelDesc uses it too.
        /// </summary>
        internal static T? Find<T>(List<KeyValuePair<string, T>>? settings, string levelId) where T : class
        {
            if (settings == null) return null;
            foreach (var (key, value) in settings)
                if (string.Equals(key, levelId, StringComparison.Ordinal))
                    return value;
            return null;
        }
    }

    /// <summary>A challenge level: never saved, its rules come from its <see cref="ChallengeInfo"/>.</summary>
    public sealed class ChallengeLevelDesc : BaseLevelDesc
    {
        public enum EChallangeMode
        {
            None = 0,
            Default = 1,
        }

        public ChallengeLevelDesc(string tag, int number) : base(tag, number)
        {
        }

        public ChallengeInfo Settings { get; private set; } = new();
        public EChallangeMode ChallangeMode { get; private set; }

        public override ELevelMode LevelMode => ELevelMode.Challenge;
        public override int PiecesInDeck => Settings.PiecesInDeck;
        public override bool IsAutoSticking => Settings.IsAutoSticking;

        public override bool IsXRayLine(GameEntity lineEntity) =>
            lineEntity.hasLineAbility && lineEntity.lineAbility.value == ELineAbilityType.XRay;

        public override bool IsV2Level() => true;

        public override void SetPrematchedPieces(List<PieceInfo> pieces)
        {
            Log.Info(string.Format("[CL] UpdatePrematchedPieces pieces.count: {0}", pieces.Count));
            var prematched = Settings.PrematchedPieces ?? Array.Empty<int>();
            foreach (var layer in prematched)
                Log.Info(string.Format("[CL] prematchedPieces layer: {0}", layer));
            foreach (var piece in pieces)
            {
                // Every piece on a listed layer is marked, so layer 3 in the settings marks all
                // pieces whose layerId is 3. Only the PieceInfo changes: the names are not added
                // to the saved matches, so GetMatchedCount does not include them.
                if (Array.IndexOf(prematched, piece.layerId) < 0) continue;
                piece.IsMatched = true;
                Log.Info(string.Format("[CL] piece {0} is prematched", piece.layerId));
            }
        }

        public override void UpdateSettingsFromConfig()
        {
            Log.Info("[CL] UpdateSettingsFromConfig");
            Settings = LevelDesc.Find(Owner?.Config.challengeConfig.levelsSettings, GetLevelId(tag, number)) ?? new ChallengeInfo();
            // Lives take priority over time: settings with 3 lives and 60 seconds make this a
            // Lives level.
            if (Settings.Lives >= 1) LevelTarget = ELevelTarget.Lives;
            else if (Settings.TimeS >= 1) LevelTarget = ELevelTarget.Time;
        }

        public override int GetLevelTargetValue(ELevelTarget target) => target == ELevelTarget.Time ? Settings.TimeS : 0;

        // A count of 0 would show no outline and leave nothing to match.
        public override int LinesToShowCount() => Math.Max(1, Settings.LinesToShow);

        /// <summary>
        /// OnLevelCompleted is not overridden here, so completing a challenge does not itself set
        /// JustCompletedLevel for the base comparison to find.
        /// </summary>
        public override bool IsJustCompleted() => true;

        public override int[] GetDifficultyMix() => Settings.DifficultyMix;

        public void SetChallangeMode(EChallangeMode mode) => ChallangeMode = mode;
    }
}
