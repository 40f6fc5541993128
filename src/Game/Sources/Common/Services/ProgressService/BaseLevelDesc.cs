/// <summary>
/// Holds the state and rules shared by classic and challenge levels: saved counters, matched piece
/// names, difficulty and lock state. A descriptor is constructed, optionally filled by RestoreFrom,
/// and then given its id and group by Init, which has to come before anything that reads the id or
/// the matched pieces. During play, SetStarted, SetMatchedPiece and a completion method change the
/// saved fields, while subclasses override the hooks for settings, targets and saving. Owner links
/// back to the progress service for counters, config and the last or next level, and most members
/// that use it have a fallback for when it is null.
/// </summary>
public enum ELevelTarget
{
    None = 0,
    Time = 1,
    Moves = 2,
    Lives = 3,
    Pieces = 4,
}

public sealed partial class ProgressService
{
    public interface ILevelDesc
    {
        int GroupNumber { get; }
    }

    /// <summary>
    /// The one object that stands for a level everywhere: its identity, the player's saved progress
    /// on it and run-time state rebuilt at every start. Descriptors are made once by the level lists
    /// and live as long as the app, so identity comparisons are meaningful.
    /// </summary>
    public abstract class BaseLevelDesc : ILevelDesc
    {
        /// <summary>
        /// Top of the 0 to 2 range that ClampDifficulty enforces. GetDifficultyMix and the deck
        /// counts of classic levels are picked by this value, so raising it means extending both.
        /// </summary>
        public const int MaxDifficulty = 2;

        public enum ELevelMode
        {
            None = 0,
            Classic = 1,
            Challenge = 2,
        }

        public enum EStartState
        {
            New = 0,
            Continue = 1,
            Restart = 2,
        }

        public enum EDifficultyMode
        {
            None = 0,
            Easy = 1,
            Medium = 2,
            Hard = 3,
            SuperHard = 4,
        }

        // Persisted, in file order.
        public bool isCompleted;
        public int number;
        public string tag;
        public int startedCount;
        public int completedCount;
        /// <summary>
        /// Null until Init or RestoreFrom runs, so GetMatchedCount throws before then. The names
        /// are distinct and match _matchedLookup; change the two together through SetMatchedPiece
        /// or SetMatchedPieces.
        /// </summary>
        internal List<string> _matchedPieces = null!;
        public int usedHintsCount;
        public bool isSkipped;
        public int duration;
        public int earnedHintsCount;
        internal int _difficulty;
        internal string _bundleId;

        /// <summary>
        /// Stays empty until Init, so LevelId and the preview ids hold only their prefix before
        /// that.
        /// </summary>
        private string _id = "";
        private int _groupNumber;

        // Lookups of the matched names; the list keeps the order the file is written in.
        private HashSet<string> _matchedLookup = new(StringComparer.Ordinal);

        protected BaseLevelDesc(string tag, int number)
        {
            this.tag = tag;
            this.number = number;
            _bundleId = "";
        }

        /// <summary>The progress service whose lists hold this descriptor.</summary>
        internal ProgressService? Owner { get; set; }

        public string Id => _id;
        public string id => _id;
        public string LevelId => "lvl_" + _id;
        public string PreviewId => "prv_" + _id;
        public string PreviewLockId => "prvl_" + _id;

        public int MenuNumber { get; private set; }
        public int SectionsCount { get; private set; }
        public int PiecesCount { get; private set; }
        public EDifficultyMode DifficultyMode { get; private set; }
        /// <summary>
        /// Tells whether the latest SetBundleId call changed the id. It is not saved, and
        /// TryResetMatchedPieces acts only while it is true.
        /// </summary>
        public bool IsBundleUpdated { get; private set; }
        public ELevelTarget LevelTarget { get; protected set; }
        public int Revives { get; set; }
        public int StreakGroup { get; private set; }
        public int SkipAttemptsCount { get; set; }

        public int Number => number;
        public bool IsCompleted => isCompleted;
        public bool IsSkipped => isSkipped;
        public int CompletedCount => completedCount;
        public int StartedCount => startedCount;
        public int UsedHintsCount => usedHintsCount;
        public int EarnedHintsCount => earnedHintsCount;
        public int Duration => duration;
        public bool IsStarted => startedCount > 0;
        public IReadOnlyList<string> MatchedPieces => _matchedPieces;

        /// <summary>
        /// Pads the number to five digits, so tag "reg" and number 7 give "lvl_reg_00007". This
        /// equals LevelId after Init but needs no Init, which lets loading and the settings lookup
        /// use it early.
        /// </summary>
        public static string GetLevelId(string tag, int number) => string.Format("lvl_{0}_{1:00000}", tag, number);

        public static int ClampDifficulty(int difficulty) => Math.Clamp(difficulty, 0, MaxDifficulty);

        public virtual int GroupNumber => _groupNumber;
        public abstract ELevelMode LevelMode { get; }

        /// <summary>0 easy, 1 medium, 2 hard; a damaged file or setting cannot reach past that.</summary>
        public virtual int Difficulty => ClampDifficulty(_difficulty);

        public abstract int PiecesInDeck { get; }

        public virtual bool IsAutoSticking => Owner?.Entities.AutostickingEnt.toggle.value ?? true;

        public virtual bool IsXRayLine(GameEntity lineEntity) => lineEntity.hasDifficulty && lineEntity.difficulty.value == 2;

        /// <summary>
        /// Runs only on the change from not completed to completed, after isCompleted is set;
        /// repeat completions return before reaching it.
        /// </summary>
        public virtual void OnLevelCompleted()
        {
        }

        public abstract bool IsV2Level();

        public virtual void SetPrematchedPieces(List<PieceInfo> pieces)
        {
        }

        public abstract void UpdateSettingsFromConfig();

        public virtual int GetLevelTargetValue(ELevelTarget target) => 0;

        public virtual int GetAddedLevelTargetValue(ELevelTarget target) => 0;

        /// <summary>
        /// Depends on SetBundleId having been called first. When the bundle changed, both the saved
        /// names and the IsMatched flags of the given pieces are cleared, so the two views of
        /// progress stay in step.
        /// </summary>
        public virtual void TryResetMatchedPieces(List<PieceInfo> pieceInfos)
        {
            if (!IsBundleUpdated) return;
            Log.Warning("ResetMatchedCount");
            SetMatchedPieces(new List<string>());
            foreach (var piece in pieceInfos)
                piece.IsMatched = false;
        }

        public virtual int LinesToShowCount() => 1000;

        public virtual bool IsJustCompleted() => Owner != null && ReferenceEquals(Owner.JustCompletedLevel, this);

        /// <summary>
        /// Hard and medium mixes come from the config, whose own arrays are returned, so callers
        /// should not modify them. Easy levels, and any level without an Owner, get a new { 100, 0,
        /// 0 }.
        /// </summary>
        public virtual int[] GetDifficultyMix()
        {
            var config = Owner?.Config.difficultyConfig;
            return Difficulty switch
            {
                2 when config != null => config.hardDifficultiMixPersents,
                1 when config != null => config.mediumDifficultiMixPersents,
                _ => new[] { 100, 0, 0 },
            };
        }

        public virtual void SetStarted()
        {
            // Tested before the increment below, because only a count still at 0 marks a first
            // start for the unique counter.
            if (startedCount == 0 && Owner != null) Owner.LevelsStartedCountUnique++;
            startedCount = AddCount(startedCount, 1);
            // A level resumed with matched pieces has its start moved back by the time already
            // played. At session time 500 with duration 120 the start becomes 380, so elapsed time
            // continues from 120; with no matched pieces it starts at 500 and counts from 0.
            if (Owner != null)
                Owner.StartLevelTime = AnalyticService.GetSessionTime() - (GetMatchedCount() > 0 ? duration : 0);
        }

        public virtual void SaveLevel()
        {
        }

        public virtual void UpdateLevelsStates(bool isSkipped, bool isCompleted)
        {
        }

        /// <summary>
        /// Creates the empty piece list only if none exists, so names put in by an earlier
        /// RestoreFrom survive. The tag and number must be final here, since the id is built once
        /// from them.
        /// </summary>
        public void Init(int groupNumber)
        {
            if (_matchedPieces == null) SetMatchedPieces(new List<string>());
            _groupNumber = groupNumber;
            _id = string.Format("{0}_{1:00000}", tag, number);
        }

        public void InitDataFromPrefab(int sectionCount, int piecesCount)
        {
            SectionsCount = sectionCount;
            PiecesCount = piecesCount;
        }

        public EStartState GetLevelState()
        {
            // Matched pieces win over the completion count: a level finished three times with one
            // piece placed again is Continue, and becomes Restart only once its pieces are
            // cleared.
            if (GetMatchedCount() > 0) return EStartState.Continue;
            return completedCount <= 0 ? EStartState.New : EStartState.Restart;
        }

        public int GetMatchedCount() => _matchedPieces.Count;

        public void SetMatchedPiece(string pieceId)
        {
            // A name already present is ignored, which keeps GetMatchedCount equal to the number
            // of different pieces.
            if (!_matchedLookup.Add(pieceId)) return;
            _matchedPieces.Add(pieceId);
            Log.Info("Set matched " + pieceId);
        }

        public bool IsPieceMatched(string pieceId) => _matchedLookup.Contains(pieceId);

        /// <summary>Drops saved names of pieces the built level does not have, so they count for nothing.</summary>
        public void KeepMatchedPiecesOf(List<PieceInfo> pieceInfos)
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var piece in pieceInfos) names.Add(piece.Name);
            // FindAll keeps the saved order and can only remove names, so equal counts below prove
            // nothing was dropped and the existing list can stay.
            var kept = _matchedPieces.FindAll(names.Contains);
            if (kept.Count == _matchedPieces.Count) return;
            Log.Warning($"dropped {_matchedPieces.Count - kept.Count} saved piece names the level does not have");
            SetMatchedPieces(kept);
        }

        /// <summary>
        /// Leaves startedCount, completedCount and duration alone, so a level finished before
        /// reports Restart. With isCompleted cleared, the next completion records a new duration
        /// and calls OnLevelCompleted.
        /// </summary>
        public void ResetProgress()
        {
            SetMatchedPieces(new List<string>());
            isCompleted = false;
            usedHintsCount = 0;
        }

        public void UseHint() => usedHintsCount = AddCount(usedHintsCount, 1);

        public void EarnHints(int count) => earnedHintsCount = AddCount(earnedHintsCount, count);

        public void SetDifficulty(int difficulty) => _difficulty = ClampDifficulty(difficulty);

        public void SetCurrentLevelDuration(int durationSeconds) => duration = durationSeconds;

        /// <summary>
        /// Each call raises completedCount, but duration is taken only while isCompleted is false,
        /// so a replay does not overwrite the time of the first completion.
        /// </summary>
        public void SetCompleted(int durationSeconds)
        {
            completedCount = AddCount(completedCount, 1);
            if (isCompleted) return;
            duration = durationSeconds;
            isCompleted = true;
            OnLevelCompleted();
        }

        /// <summary>
        /// Marks the level done without calling OnLevelCompleted, so the owner's just-completed
        /// level and unique counter are untouched. Setting startedCount to 1 makes IsStarted true.
        /// </summary>
        public void SetCompletedForce()
        {
            isCompleted = true;
            startedCount = 1;
            completedCount = AddCount(completedCount, 1);
        }

        public void SetSkipped() => isSkipped = true;

        public void SetBundleId(string bundleId)
        {
            // The flag describes this call alone: passing the same id a second time turns it off
            // again. TryResetMatchedPieces therefore has to run before the next call.
            IsBundleUpdated = false;
            if (!string.Equals(bundleId, _bundleId, StringComparison.Ordinal))
            {
                IsBundleUpdated = true;
                _bundleId = bundleId;
            }
            Log.Info(string.Format("SetBundleId: {0} _bundleId: {1} IsBundleUpdated: {2} hash: {3}",
                bundleId, _bundleId, IsBundleUpdated, GetHashCode()));
        }

        public void SetMenuNumber(int n) => MenuNumber = n;
        public void SetDifficultyMode(EDifficultyMode mode) => DifficultyMode = mode;
        public void SetStreakGroup(int group) => StreakGroup = group;

        public bool IsLastOpened() => Owner != null && ReferenceEquals(Owner.LastOpenedLevel, this);

        /// <summary>
        /// Matches by menu position rather than by reference, unlike IsLastOpened, so MenuNumber
        /// has to be assigned first.
        /// </summary>
        public bool IsJustNext() => Owner?.JustNextLevel is { } next && next.MenuNumber == MenuNumber;

        /// <summary>
        /// With 4 as the last completed or skipped menu number, 4 is open and 5 is locked. The test
        /// toggle opens everything, and without an Owner only numbers up to 0 are open.
        /// </summary>
        public bool IsLocked()
        {
            if (Owner == null) return MenuNumber > 0;
            if (Owner.Entities.TestUnlockLevelsEnt.toggle.value) return false;
            return MenuNumber > Owner.LastCompletedOrSkippedMenuNumber;
        }

        public void ResetJustCompletedLevel()
        {
            if (Owner != null) Owner.JustCompletedLevel = null;
        }

        /// <summary>The completion step of the progress service, on the level being played.</summary>
        internal void MarkCompleted(int playedSeconds)
        {
            // Set before the early return, so a repeat completion also marks the level skipped;
            // SetCompleted does not touch this field.
            isSkipped = true;
            completedCount = AddCount(completedCount, 1);
            if (isCompleted) return;
            isCompleted = true;
            duration = playedSeconds;
            OnLevelCompleted();
        }

        /// <summary>Takes the saved fields of a per-level file; the identity stays the one the list gave.</summary>
        internal void RestoreFrom(LevelFileRecord record)
        {
            // Negative counts from the file become 0 and difficulty is clamped, so later code can
            // rely on the ranges. The record's number and tag are not read here.
            isCompleted = record.isCompleted;
            startedCount = Math.Max(0, record.startedCount);
            completedCount = Math.Max(0, record.completedCount);
            SetMatchedPieces(record.MatchedPieces());
            usedHintsCount = Math.Max(0, record.usedHintsCount);
            // The current name wins, then the older one: a missing isSkipped with isUnlocked true
            // gives true, while isSkipped false stays false whatever isUnlocked says. The duration
            // below falls back the same way.
            isSkipped = record.isSkipped ?? record.isUnlocked ?? false;
            duration = Math.Max(0, record.duration ?? record.playTimeSeconds ?? 0);
            earnedHintsCount = Math.Max(0, record.earnedHintsCount);
            _difficulty = ClampDifficulty(record._difficulty);
            _bundleId = record._bundleId ?? "";
        }

        /// <summary>
        /// Replaces list and lookup together so they cannot disagree. The list is kept, not copied,
        /// so the caller must hand it over, and a repeated name in it would inflate
        /// GetMatchedCount.
        /// </summary>
        private void SetMatchedPieces(List<string> distinctNames)
        {
            _matchedPieces = distinctNames;
            _matchedLookup = new HashSet<string>(distinctNames, StringComparer.Ordinal);
        }

        protected static class Log
        {
            public static void Info(string message) => GameHost.Current.Log("[LevelDesc] " + message);
            public static void Warning(string message) => GameHost.Current.LogWarning("[LevelDesc] " + message);
        }
    }
}

public static class BaseLevelDescExt
{
    public static bool IsChallenge(this ProgressService.BaseLevelDesc desc) =>
        desc.LevelMode == ProgressService.BaseLevelDesc.ELevelMode.Challenge;

    public static bool IsClassic(this ProgressService.BaseLevelDesc desc) =>
        desc.LevelMode == ProgressService.BaseLevelDesc.ELevelMode.Classic;

    /// <summary>
    /// With the ten levels per group that LevelDescUtils assigns, groups up to 10 cover level
    /// numbers 1 to 100.
    /// </summary>
    public static bool IsWithForceAnimation(this ProgressService.BaseLevelDesc desc) => desc.IsClassic() && desc.GroupNumber <= 10;
}
