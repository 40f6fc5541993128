/*
 * Guards the component index tables of the Game, Input and Config contexts by comparing them with
 * name lists written out here. IndexIn turns a name into its place in a list, and the tests
 * compare that place with the lookup's names, types and constants, partly through reflection. A
 * component that is added, renamed or removed therefore needs the same change in these lists, and
 * in Flags as well if it has no fields.
 */
namespace PicturePuzzle.Game.Tests;

/// <summary>
/// The generated lookups against the one list of every context's component names: a component's index
/// is its place in that list (class names in alphabetical order regardless of case).
/// </summary>
public sealed class ComponentIndexTableTests
{
    /// <summary>
    /// Sorting uses the full class name, suffix included, which is why LevelCompleted stands before
    /// Level: LevelCompletedComponent sorts ahead of LevelComponent. Ignoring case puts Draggable
    /// before DragPiece, where an ordinal sort would put the capital P first.
    /// </summary>
    private const string GameNames =
        "AnchorPosition, AnchorPositionListener, AnyHiddenScreenListener, AnyHideScreenListener, AnyLevelCompletedListener, " +
        "AnyOnLivesDecreasedEventListener, AnyOnLivesIncreasedEventListener, AnyOnMissPieceEventListener, AnySectionCompletedListener, " +
        "Asset, Background, Bundle, Button, ChallengeCore, ChallengeMeta, ChallengeProgress, ChallengeState, ChallengeStateListener, " +
        "ChallengeTime, Command, CommonDialogData, ContainsIn, DebugGameCommand, DebugInput, DebugMenu, DeckPiece, Destroyed, " +
        "DestroyedListener, Difficulty, Draggable, DragPiece, Effect, EffectFromPieceAdded, EffectViewHandler, Field, FlyToScroll, " +
        "ForceAnimationPlayed, FromPool, GeneralId, HiddenScreen, HideInScroll, HideScreen, HideView, HideViewListener, Hint, Id, " +
        "Image, ImageListener, InputHandler, Instance, InstanceListener, IntField, LastMatched, LayerId, LevelCompleted, Level, " +
        "LevelDesc, LevelProgress, LevelProgressGift, LevelSectionIndex, LineAbility, Line, LineShowed, LineWaitingIndex, " +
        "LoadFirebaseSpriteHandler, LoadingScreen, LoadSpriteCompleted, LoadSpriteHandler, Locked, LockScroll, MainScreen, Matched, " +
        "MenuItem, MenuItemPreview, MenuItemPreviewListener, MenuItemPreviewLocked, MenuItemPreviewLockedListener, MenuItemsRefresh, " +
        "MenuItemsRefreshListener, ModalScreen, OnLivesDecreasedEvent, OnLivesIncreasedEvent, OnMissPieceEvent, OutOfScrollItem, " +
        "Parent, ParentListener, Piece, PieceDependsCompleted, PieceDepends, Pool, PooledScroll, PoolId, PoolItem, Position, " +
        "PositionListener, PreDestroyed, PreDestroyedListener, Scale, ScaleListener, Screen, ScreenId, ScreenManager, ScreenTabIndex, " +
        "ScreenTabIndexListener, ScreenTabs, ScreenValidated, Scroll, ScrollForceMoving, ScrollIndex, ScrollIndexPreffered, " +
        "ScrollItemBusy, ScrollItem, SectionCompleted, Section, SectionFromPrefab, Selectable, Serialized, SerializeKey, Services, " +
        "ShowInScroll, ShowScreen, ShowScreenListener, SizeDelta, SizeDeltaListener, Streak, Systems, Tab, TabIndex, Tick, Toggle, " +
        "UID, UniqueId, View, ViewLinked, ViewMarkedToRemove, WaitAllSystems, WaitCondition";

    /// <summary>
    /// The separator is a comma with one space, so each joined piece of the text above except the
    /// last has to end with both, or two names would merge into one.
    /// </summary>
    private static readonly string[] Game = GameNames.Split(", ");
    /// <summary>
    /// Selectable is also a game component; its index here is 1 and has nothing to do with its
    /// place in the game list.
    /// </summary>
    private static readonly string[] Input = ["PointerDown", "Selectable", "Selected"];
    private static readonly string[] Config = ["Config"];

    /// <summary>The game components without fields: each is a flag with one shared instance.</summary>
    private static readonly string[] Flags =
    [
        "Background", "Destroyed", "EffectFromPieceAdded", "FlyToScroll", "ForceAnimationPlayed", "HiddenScreen", "HideInScroll",
        "HideScreen", "InputHandler", "LastMatched", "LevelCompleted", "LineShowed", "LoadingScreen", "LoadSpriteCompleted", "Locked",
        "LockScroll", "MainScreen", "MenuItem", "MenuItemsRefresh", "ModalScreen", "OnLivesDecreasedEvent", "OnLivesIncreasedEvent",
        "OnMissPieceEvent", "OutOfScrollItem", "PieceDependsCompleted", "PreDestroyed", "ScreenValidated", "ScrollForceMoving",
        "ScrollItemBusy", "SectionCompleted", "Selectable", "Serialized", "ShowInScroll", "ShowScreen", "ViewLinked", "ViewMarkedToRemove",
    ];

    /// <summary>
    /// Array.IndexOf gives -1 for a missing name; the assertion stops there and names the culprit,
    /// so callers can use the result as an index.
    /// </summary>
    private static int IndexIn(string[] names, string name)
    {
        var index = Array.IndexOf(names, name);
        Assert.True(index >= 0, $"{name} is not in the list");
        return index;
    }

    [Fact]
    public void GameLookupHoldsAllComponentsInCaseInsensitiveClassNameOrder()
    {
        // The literal count notices a name dropped from the list and the lookup together, which
        // the comparison on the next line would let through.
        Assert.Equal(137, Game.Length);
        Assert.Equal(GameComponentsLookup.TotalComponents, Game.Length);
        Assert.Equal(Game, GameComponentsLookup.componentNames);
        Assert.Equal(Game.Length, GameComponentsLookup.componentTypes.Length);
        // GeneralId is a class without the Component suffix, the case the name rule in the loop
        // below has to allow for.
        Assert.Equal(typeof(GeneralId), GameComponentsLookup.componentTypes[IndexIn(Game, "GeneralId")]);
        for (var i = 0; i < Game.Length; i++)
        {
            var type = GameComponentsLookup.componentTypes[i];
            Assert.True(typeof(IComponent).IsAssignableFrom(type));
            // The suffix is cut where it exists: SelectableComponent gives Selectable, while
            // GeneralId stays whole.
            var expected = type.Name.EndsWith("Component") ? type.Name[..^"Component".Length] : type.Name;
            Assert.Equal(expected, GameComponentsLookup.componentNames[i]);
        }
    }

    [Fact]
    public void EveryGameConstantIsItsComponentsIndex()
    {
        // IsLiteral keeps the const fields and drops the static arrays. TotalComponents is a const
        // too but holds the count, not an index, so it is left out by name.
        var constants = typeof(GameComponentsLookup).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name != nameof(GameComponentsLookup.TotalComponents))
            .ToDictionary(f => f.Name, f => (int)f.GetRawConstantValue()!);
        // Both sides are sorted the same way because reflection promises no order and the list is
        // sorted by another rule. This compares the sets of names; the next line compares the
        // values.
        Assert.Equal(Game.Order(StringComparer.Ordinal), constants.Keys.Order(StringComparer.Ordinal));
        Assert.All(constants, c => Assert.Equal(IndexIn(Game, c.Key), c.Value));
    }

    [Fact]
    public void InputAndConfigLookupsHoldTheirComponents()
    {
        Assert.Equal(InputComponentsLookup.TotalComponents, Input.Length);
        Assert.Equal(Input, InputComponentsLookup.componentNames);
        // Types are given in index order, so this also ties each input name to its class.
        Assert.Equal(new[] { typeof(PointerDownComponent), typeof(SelectableComponent), typeof(SelectedComponent) },
            InputComponentsLookup.componentTypes);
        Assert.Equal(InputComponentsLookup.Selectable, IndexIn(Input, "Selectable"));
        Assert.True(ConfigComponentsLookup.TotalComponents == Config.Length, $"{ConfigComponentsLookup.TotalComponents} config components");
        Assert.Equal(Config, ConfigComponentsLookup.componentNames);
        Assert.Equal(typeof(ConfigComponent), ConfigComponentsLookup.componentTypes[IndexIn(Config, "Config")]);
    }

    [Fact]
    public void FlagsAreTheThirtySixComponentsWithoutFields()
    {
        Assert.Equal(36, Flags.Length);
        // Names become indexes and are sorted, so the order in which Flags is written does not
        // matter for the comparison with the ascending scan below.
        var flags = Flags.Select(name => IndexIn(Game, name)).Order().ToArray();
        // GetFields and GetProperties without arguments see public members, so a component counts
        // as a flag when it exposes no public field or property.
        var withoutFields = Enumerable.Range(0, Game.Length)
            .Where(i => GameComponentsLookup.componentTypes[i].GetFields().Length == 0
                        && GameComponentsLookup.componentTypes[i].GetProperties().Length == 0)
            .ToArray();
        Assert.Equal(flags, withoutFields);
        var shared = typeof(GameEntity).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static);
        // This comparison is ordered: the public static fields of GameEntity have to come back
        // from reflection in component index order, one per flag, with no other public static
        // field among them.
        Assert.Equal(flags.Select(i => GameComponentsLookup.componentTypes[i]), shared.Select(f => f.FieldType));
        Assert.Contains(shared, f => f.Name == "onMissPieceEventComponent");
        Assert.Contains(shared, f => f.Name == "screenValidatedComponent");
    }
}
