namespace PicturePuzzle.Game.Tests;

public sealed class ComponentIndexTableTests
{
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

    [Fact]
    public void GameLookupHoldsAllComponentsInCaseInsensitiveClassNameOrder()
    {
        Assert.Equal(137, GameComponentsLookup.TotalComponents);
        Assert.Equal(GameNames.Split(", "), GameComponentsLookup.componentNames);
        Assert.Equal(137, GameComponentsLookup.componentTypes.Length);
        Assert.Equal(typeof(GeneralId), GameComponentsLookup.componentTypes[38]);
        for (var i = 0; i < 137; i++)
        {
            var type = GameComponentsLookup.componentTypes[i];
            Assert.True(typeof(IComponent).IsAssignableFrom(type));
            var expected = type.Name.EndsWith("Component") ? type.Name[..^"Component".Length] : type.Name;
            Assert.Equal(expected, GameComponentsLookup.componentNames[i]);
        }
    }

    [Theory]
    [InlineData(GameComponentsLookup.AnchorPosition, 0, "AnchorPosition")]
    [InlineData(GameComponentsLookup.GeneralId, 38, "GeneralId")]
    [InlineData(GameComponentsLookup.WaitCondition, 136, "WaitCondition")]
    [InlineData(GameComponentsLookup.LevelCompleted, 54, "LevelCompleted")]
    [InlineData(GameComponentsLookup.Level, 55, "Level")]
    [InlineData(GameComponentsLookup.Draggable, 29, "Draggable")]
    [InlineData(GameComponentsLookup.DragPiece, 30, "DragPiece")]
    [InlineData(GameComponentsLookup.LoadingScreen, 65, "LoadingScreen")]
    [InlineData(GameComponentsLookup.LoadSpriteCompleted, 66, "LoadSpriteCompleted")]
    [InlineData(GameComponentsLookup.Serialized, 116, "Serialized")]
    [InlineData(GameComponentsLookup.SerializeKey, 117, "SerializeKey")]
    [InlineData(GameComponentsLookup.ScreenValidated, 105, "ScreenValidated")]
    [InlineData(GameComponentsLookup.Selectable, 115, "Selectable")]
    public void GameConstantsNameTheirComponents(int constant, int index, string name)
    {
        Assert.Equal(index, constant);
        Assert.Equal(name, GameComponentsLookup.componentNames[index]);
    }

    [Fact]
    public void InputAndConfigLookupsHoldTheirComponents()
    {
        Assert.Equal(3, InputComponentsLookup.TotalComponents);
        Assert.Equal(new[] { "PointerDown", "Selectable", "Selected" }, InputComponentsLookup.componentNames);
        Assert.Equal(new[] { typeof(PointerDownComponent), typeof(SelectableComponent), typeof(SelectedComponent) },
            InputComponentsLookup.componentTypes);
        Assert.Equal(1, InputComponentsLookup.Selectable);
        Assert.Equal(1, ConfigComponentsLookup.TotalComponents);
        Assert.Equal(new[] { "Config" }, ConfigComponentsLookup.componentNames);
        Assert.Equal(typeof(ConfigComponent), ConfigComponentsLookup.componentTypes[0]);
    }

    [Fact]
    public void FlagsAreTheThirtySixComponentsWithoutFields()
    {
        int[] flags = { 10, 26, 32, 35, 36, 39, 40, 41, 48, 52, 54, 62, 65, 66, 68, 69, 70, 72, 77, 79, 80, 81, 82, 83, 87, 95, 105,
            107, 110, 112, 115, 116, 119, 120, 133, 134 };
        var withoutFields = Enumerable.Range(0, 137)
            .Where(i => GameComponentsLookup.componentTypes[i].GetFields().Length == 0
                        && GameComponentsLookup.componentTypes[i].GetProperties().Length == 0)
            .ToArray();
        Assert.Equal(flags, withoutFields);
        var shared = typeof(GameEntity).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static);
        Assert.Equal(flags.Select(i => GameComponentsLookup.componentTypes[i]), shared.Select(f => f.FieldType));
        Assert.Contains(shared, f => f.Name == "onMissPieceEventComponent");
        Assert.Contains(shared, f => f.Name == "screenValidatedComponent");
    }
}
