/*
 * Holds the game's tunable settings as one root object with a nested class per feature, each
 * filled with defaults in code. The root creates every section itself, so a section is there to
 * read as soon as the root exists, while materials, sprites and prefabs inside them stay null
 * until something assigns them. Most members are plain mutable fields without validation, so
 * whoever writes a value must keep it in range. The few computed members, such as the streak group
 * lookup and the challenge level count, work from the current field values on each call.
 */
using System.Numerics;
using PicturePuzzle.Engine;

/// <summary>
/// The game's one configuration asset. Everything reads it live through <c>C.Config</c>; remote
/// configuration writes some fields in place, so nothing may keep a copy of a value.
/// </summary>
public sealed class ScriptableGameConfig
{
    /// <summary>
    /// The game and menu scrolls share a type but not an instance, so changing one leaves the other
    /// alone.
    /// </summary>
    public ScrollConfig gameScrollConfig = new();
    public ScrollConfig menuScrollConfig = new();
    public LevelConfig levelConfig = new();
    public UiConfig uiConfig = new();
    public MenuConfig menuConfig = new();
    public FirebaseConfig firebaseConfig = new();
    public AdsConfig adsConfig = new();
    public HintConfig hintConfig = new();
    public StreakConfig streakConfig = new();
    public DifficultyConfig difficultyConfig = new();
    public ChallengeConfig challengeConfig = new();

    // Never stored with the asset: these are the values in force until remote configuration changes them.
    public NotificationsConfig notificationsConfig;
    /// <summary>
    /// Declared as the base type, so code can take either schedule and the virtual properties pick
    /// the values. A write through this field compiles but has no effect.
    /// </summary>
    public NotificationsConfig testNotificationsConfig;

    public ScriptableGameConfig()
    {
        notificationsConfig = new NotificationsConfig();
        testNotificationsConfig = new TestNotificationsConfig();
    }

    public sealed class ScrollConfig
    {
        public Vector2 itemSize = new(300, 300);
        public Vector2 minimumItemSize = new(150, 150);
        public float padding = 100;
        public float space = 100;
        public bool isVertical;
        public int lines = 1;
    }

    public sealed class LevelConfig
    {
        /// <summary>
        /// Null by default, unlike the other lists here, so readers must handle null as well as
        /// empty.
        /// </summary>
        public List<string>? testLocalLevels;
        /// <summary>
        /// The largest float below 0.64f, one step of 2^-24 (about 0.00000006) lower; writing plain
        /// 0.64f would give a different value.
        /// </summary>
        public float levelObjectScale = MathF.BitDecrement(0.64f);
        public Vector2 levelObjectOffset = new(0, 215);
        /// <summary>
        /// A list of pairs rather than a dictionary: order is kept, nothing stops a key from
        /// appearing twice, and a lookup by id has to scan.
        /// </summary>
        public List<KeyValuePair<string, LevelInfo>> levelsSettings = new();
        public float flyToScrollDuration = 0.3f;
        public float movePiecesInScrollDuration = 0.3f;
        public Material? _deckPieceMaterial;
        public float pieceYOffset = 1.2f;
        public GameObject? _sectionEffectPrefab;
        public int tutorialHandHintCount = 4;
        public int unlockAutostickingLevel = 12;
    }

    public sealed class UiConfig
    {
        public float showLoadingDuration = 1;
        public Sprite? menuLevelPreview;
        public Material? dragPieceMaterial;
        public Material? deckPieceMaterial;
        public int nextButtonDelayS = 1;
        public int secondRewardDelayS = 4;
        public bool backScreenEnable = true;
        public int backScreenStartLevel = 2;
        public int backScreenRewardsCount = 2;
        public int levelSortingOrder = 20000;
        public int continueDialogRewardsCount = 2;
        public bool isRestartButtonEnabled = true;
        public bool isSkipButtonEnabled = true;
    }

    public sealed class MenuConfig
    {
        public long levelsCount = 520;
        public long levelsForTest;

        public List<string> firstLevels = new()
        {
            "reg_00008", "reg_00020", "reg_00043", "reg_00010", "reg_00091", "reg_00053", "reg_00037",
            "reg_00041", "reg_00019", "reg_00029", "reg_00006", "reg_00007", "reg_00018", "reg_00098",
            "reg_00039", "reg_00035", "reg_00017", "reg_00024", "reg_00036", "reg_00096", "reg_00097",
            "reg_00064", "reg_00092", "reg_00075", "reg_00073", "reg_00055",
        };

        /// <summary>
        /// Membership is independent of firstLevels: "reg_00055" is in both lists.
        /// </summary>
        public List<string> hardLevels = new()
        {
            "reg_00055", "reg_00011", "reg_00012", "reg_00013", "reg_00021", "reg_00022", "reg_00038",
            "reg_00046", "reg_00047", "reg_00054", "reg_00062", "reg_00067", "reg_00072", "reg_00085",
            "reg_00089", "reg_00093", "reg_00094", "reg_00105", "reg_00113", "reg_00126", "reg_00127",
            "reg_00143", "reg_00146", "reg_00149", "reg_00151", "reg_00159", "reg_00165", "reg_00171",
            "reg_00179", "reg_00186", "reg_00190", "reg_00196", "reg_00205", "reg_00213", "reg_00223",
            "reg_00226", "reg_00241", "reg_00256", "reg_00264", "reg_00267", "reg_00279", "reg_00293",
            "reg_00298", "reg_00316", "reg_00341", "reg_00353", "reg_00356", "reg_00368", "reg_00376",
            "reg_00380", "reg_00425", "reg_00435", "reg_00439", "reg_00450", "reg_00478", "reg_00486",
            "reg_00507", "reg_00517",
        };
    }

    public sealed class FirebaseConfig
    {
        public float remoteLoadTimeoutS = 10;
        public int localLevelsCount = 1;
        public int localPreviewCount;
        public int localPreviewLockCount;
        public bool isDevMode;
    }

    public sealed class AdsConfig
    {
        public long privacyVersion = 1;
        public bool privacyEnable = true;
        public bool interstitialEnable = true;
        public int interstitialStartLevel = 3;
        public int interstitialDelaySeconds = 5;
        public int interstitialFirstDelay = 30;
        public bool interstitialSpotStartLevel = true;
        public bool interstitialSpotCompletedLevel = true;
        public bool interstitialSpotClassicExit = true;
        public bool bannerEnable = true;
        public int bannerStartLevel = 3;
        public int bannerDelaySeconds = 30;
        public bool rewardEnable = true;
        public long subversion;
    }

    public sealed class HintConfig
    {
        public int jumpTimerAfterMatchSec = 10;
        public int jumpTimerAfterJumpSec = 8;
        public bool hintBonusEnable = true;
        public int hintBonusStartLevel = 4;
        public int hintBonusShowDelaySec = 120;
        public int hintBonusDurationSec = 10;
        public int hintBonusAddHintsCount = 2;
        public bool hintSectionEnable;
        public int hintSectionStartLevel = 3;
        public int hintSectionHintsForReward = 4;
        public int hintSectionHintsForInter = 2;
        public int hintSectionContinueDelaySec = 4;
        public bool hintForceEnable;
        public int hintForceStartLevel = 7;
        public float hintForceFirstDelayMin = 6;
        public float hintForceDelayMin = 6;
        public int hintForceDelayAfterLastAdSec = 120;
        public int hintForceAutoCloseSec = 10;
        public int hintForceDialogCountADay;
        public bool pauseEnable = true;
        public bool pauseInterEnable = true;
        public int pauseDelayAfterHideSec = 180;
        public int pauseDelayAfterLastAdSec = 180;
        public int pauseAddHintsCount = 2;
        public int pauseContinueDelaySec = 1;
        public int startHintCount = 5;
        public bool isReward;
        public int consumeStartLevel = 3;
        public int hintsForInterstitial = 1;
        public int hintsForRewarded;
    }

    public sealed class StreakConfig
    {
        // Built in code; the asset does not store it.
        public Dictionary<string, int> streakLevels = new()
        {
            ["reg_00098"] = 1, ["reg_00005"] = 1, ["reg_00034"] = 1, ["reg_00068"] = 1, ["reg_00088"] = 1,
            ["reg_00119"] = 1, ["reg_00145"] = 1,
            ["reg_00177"] = 2, ["reg_00203"] = 2, ["reg_00231"] = 2, ["reg_00260"] = 2, ["reg_00286"] = 2,
            ["reg_00322"] = 2,
            ["reg_00354"] = 3, ["reg_00385"] = 3, ["reg_00409"] = 3, ["reg_00432"] = 3, ["reg_00459"] = 3,
            ["reg_00500"] = 3, ["reg_00520"] = 3,
        };

        /// <summary>
        /// This array and the three colour arrays are indexed by streak group, so each needs an
        /// entry for every threshold in streakDaysForGroup. They start empty, and until they are
        /// filled the getters below throw an index error.
        /// </summary>
        public Sprite?[] streakSprites = Array.Empty<Sprite?>();
        public Color[] streakMainColors = Array.Empty<Color>();
        public Color[] streakLightColors = Array.Empty<Color>();
        public Color[] streakDarkColors = Array.Empty<Color>();
        /// <summary>
        /// Lowest streak length of each group, the group being the index. Must stay in ascending
        /// order, because GetGroup takes the first match from the top; the leading 0 puts a new
        /// streak in group 0.
        /// </summary>
        public int[] streakDaysForGroup = { 0, 2, 10, 20 };

        /// <summary>
        /// Scans from the highest threshold down and returns the first one reached. With the
        /// defaults, 12 days fails 20 but reaches 10, giving group 2; 2 days gives group 1 and 1
        /// day gives group 0.
        /// </summary>
        public int GetGroup(int streakDays)
        {
            for (var i = streakDaysForGroup.Length - 1; i >= 0; i--)
                if (streakDays >= streakDaysForGroup[i])
                    return i;
            // Reached only when the value is below all thresholds, such as a negative count with
            // the defaults, or when the array is empty.
            return 0;
        }

        /// <summary>
        /// Gives the threshold where a group starts, not the player's own count: 12 days is group
        /// 2, which returns 10. A group outside the array throws.
        /// </summary>
        public int GetDays(int group) => streakDaysForGroup[group];
        public Sprite? GetSprite(int group) => streakSprites[group];
        public Color GetColor(int group) => streakMainColors[group];
        public Color GetLightColor(int group) => streakLightColors[group];
        public Color GetDarkColor(int group) => streakDarkColors[group];
    }

    public sealed class DifficultyConfig
    {
        public int unlockMediumLevel = 5;
        public int unlockHardLevel = 10;
        public int maxV2GroupNumber = 31;
        /// <summary>
        /// Both mixes hold three shares that add up to 100; keep the length and the sum when
        /// changing them.
        /// </summary>
        public int[] mediumDifficultiMixPersents = { 20, 80, 0 };
        public int[] hardDifficultiMixPersents = { 0, 50, 50 };
    }

    public sealed class ChallengeConfig
    {
        public bool enabled = true;
        public int firstGroup = 21;
        public int lastGroup = 25;
        public int taskShowingDurationS = 3;
        public int levelToUnlockChallanges = 8;
        public int timeToAddS = 60;
        public int livesToAdd = 3;
        /// <summary>
        /// Separate from the field of the same name in AdsConfig; both default to 3, but changing
        /// one does not move the other.
        /// </summary>
        public int interstitialStartLevel = 3;
        public bool interstitialSpotChallengeExit = true;
        public bool rewardSpotOnRevive = true;
        public int durationToHideUI = 1;
        public int secondRewardDelayS = 2;
        public int tutorialHandHintCount = 1;
        /// <summary>
        /// Separate from DifficultyConfig's field of the same name, which defaults to 31.
        /// </summary>
        public int maxV2GroupNumber = 10;
        public List<KeyValuePair<string, ChallengeInfo>> levelsSettings = new();

        /// <summary>
        /// Ten levels per group with both end groups counted: the defaults give (25 - 21) * 10 + 10
        /// = 50. Computed on each read, so it follows changes to either bound. A lastGroup one
        /// below firstGroup gives 0, and anything lower gives a negative count.
        /// </summary>
        public int LevelsCount => (lastGroup - firstGroup) * 10 + 10;
    }

    /// <summary>
    /// The properties are virtual so that the test schedule can replace them while callers keep
    /// using this type. The day counts are floats, which allows delays shorter than a day.
    /// </summary>
    public class NotificationsConfig
    {
        public virtual float EndNightPeriod { get; set; } = 9;
        public virtual float StartNightPeriod { get; set; }
        public virtual float NightTimeIntervalPush { get; set; } = 1;
        public virtual float FirstNotificationDaysCount { get; set; } = 1;
        public virtual float SecondNotificationDaysCount { get; set; } = 3;
        public virtual float ThirdNotificationDaysCount { get; set; } = 7;
        public virtual float FourthNotificationDaysCount { get; set; } = 14;
        public virtual float CycleNotificationDaysCount { get; set; } = 30;
    }

    /// <summary>The schedule of a notification sent from the debug menu: one minute instead of days.</summary>
    public sealed class TestNotificationsConfig : NotificationsConfig
    {
        /// <summary>
        /// One day has 1440 minutes, and 1 / 1440 is about 0.000694444.
        /// </summary>
        private const float OneMinuteInDays = 0.00069444446f;

        // Remote configuration must not move the test schedule, so writes are dropped.
        public override float EndNightPeriod { get => 1; set { } }
        public override float StartNightPeriod { get => 0; set { } }
        public override float NightTimeIntervalPush { get => 1; set { } }
        /// <summary>
        /// This and the four day counts below return the same minute, so first, second, third,
        /// fourth and cycle are not spaced apart as in the base schedule. The defaults set by the
        /// base class stay hidden behind these getters.
        /// </summary>
        public override float FirstNotificationDaysCount { get => OneMinuteInDays; set { } }
        public override float SecondNotificationDaysCount { get => OneMinuteInDays; set { } }
        public override float ThirdNotificationDaysCount { get => OneMinuteInDays; set { } }
        public override float FourthNotificationDaysCount { get => OneMinuteInDays; set { } }
        public override float CycleNotificationDaysCount { get => OneMinuteInDays; set { } }
    }
}
