// Stand-ins of the generated entity model: only the components and accessors the configuration,
// progress and analytics code and its tests use, named as the generator names them.
using PicturePuzzle.Ecs;

public sealed class UIDComponent : IComponent { public string value = ""; }
public sealed class ToggleComponent : IComponent { public bool value; public bool useSerializedValue; }
public sealed class TabComponent : IComponent { public int selectedIndex; public bool useSerializedValue; }
public sealed class ScreenTabsComponent : IComponent { public int selectedIndex; public bool useSerializedValue; }
public sealed class FieldComponent : IComponent { public string value = ""; public bool useSerializedValue; }
public sealed class SerializeKeyComponent : IComponent { public string value = ""; }
public sealed class DebugMenuComponent : IComponent { public string ViewDebugText = ""; }
public sealed class DebugGameCommandComponent : IComponent { public EGameCommand GameCommand; }
public sealed class DebugInputComponent : IComponent { public EScreenState ScreenState; }
public sealed class DifficultyComponent : IComponent { public int value; }
public sealed class LineAbilityComponent : IComponent { public ELineAbilityType value; }
/// <summary>
/// desc may be null even while the component is present, so hasLevel alone does not promise a
/// description.
/// </summary>
public sealed class LevelComponent : IComponent { public string id = ""; public ProgressService.BaseLevelDesc? desc; }
/// <summary>
/// Stays null until ConfigEntity.ReplaceConfig fills it, which happens before the component is
/// attached.
/// </summary>
public sealed class ConfigComponent : IComponent { public ScriptableGameConfig serialized = null!; }

public static class GameComponentsLookup
{
    /// <summary>
    /// Each number is the slot of a component on a GameEntity and also its position in
    /// componentNames and componentTypes. A new component needs the next number, an entry at that
    /// position in both arrays and a higher TotalComponents.
    /// </summary>
    public const int UID = 0, Toggle = 1, Tab = 2, ScreenTabs = 3, Field = 4, SerializeKey = 5, DebugMenu = 6,
        DebugGameCommand = 7, DebugInput = 8, Difficulty = 9, LineAbility = 10, Level = 11;

    /// <summary>
    /// One more than the highest index, 11, and equal to the length of both arrays. GameContext
    /// hands it to its base constructor.
    /// </summary>
    public const int TotalComponents = 12;

    public static readonly string[] componentNames =
    {
        "UID", "Toggle", "Tab", "ScreenTabs", "Field", "SerializeKey", "DebugMenu", "DebugGameCommand", "DebugInput",
        "Difficulty", "LineAbility", "Level",
    };

    /// <summary>
    /// Same order as componentNames: position 9 is "Difficulty" there and DifficultyComponent here,
    /// matching the Difficulty constant.
    /// </summary>
    public static readonly Type[] componentTypes =
    {
        typeof(UIDComponent), typeof(ToggleComponent), typeof(TabComponent), typeof(ScreenTabsComponent),
        typeof(FieldComponent), typeof(SerializeKeyComponent), typeof(DebugMenuComponent),
        typeof(DebugGameCommandComponent), typeof(DebugInputComponent), typeof(DifficultyComponent),
        typeof(LineAbilityComponent), typeof(LevelComponent),
    };
}

/// <summary>
/// Typed access to the component slots of one entity. Each getter casts what is stored at its
/// index, which holds because the matching Add or Replace method creates that same type for that
/// index. Ask the has property before reading a component that may be absent.
/// </summary>
public sealed class GameEntity : Entity
{
    public UIDComponent uID => (UIDComponent)GetComponent(GameComponentsLookup.UID);
    public bool hasUID => HasComponent(GameComponentsLookup.UID);
    public void AddUID(string newValue) => Add<UIDComponent>(GameComponentsLookup.UID, c => c.value = newValue);

    public ToggleComponent toggle => (ToggleComponent)GetComponent(GameComponentsLookup.Toggle);
    public bool hasToggle => HasComponent(GameComponentsLookup.Toggle);
    public void AddToggle(bool newValue, bool newUseSerializedValue) =>
        Add<ToggleComponent>(GameComponentsLookup.Toggle, c => { c.value = newValue; c.useSerializedValue = newUseSerializedValue; });
    /// <summary>
    /// Both values are written into a newly requested component, so a caller changing only one must
    /// pass the other's current value along.
    /// </summary>
    public void ReplaceToggle(bool newValue, bool newUseSerializedValue) =>
        Replace<ToggleComponent>(GameComponentsLookup.Toggle, c => { c.value = newValue; c.useSerializedValue = newUseSerializedValue; });

    public TabComponent tab => (TabComponent)GetComponent(GameComponentsLookup.Tab);
    public bool hasTab => HasComponent(GameComponentsLookup.Tab);
    public void AddTab(int newSelectedIndex, bool newUseSerializedValue) =>
        Add<TabComponent>(GameComponentsLookup.Tab, c => { c.selectedIndex = newSelectedIndex; c.useSerializedValue = newUseSerializedValue; });

    public ScreenTabsComponent screenTabs => (ScreenTabsComponent)GetComponent(GameComponentsLookup.ScreenTabs);
    public bool hasScreenTabs => HasComponent(GameComponentsLookup.ScreenTabs);
    public void AddScreenTabs(int newSelectedIndex, bool newUseSerializedValue) =>
        Add<ScreenTabsComponent>(GameComponentsLookup.ScreenTabs, c => { c.selectedIndex = newSelectedIndex; c.useSerializedValue = newUseSerializedValue; });

    public FieldComponent field => (FieldComponent)GetComponent(GameComponentsLookup.Field);
    public bool hasField => HasComponent(GameComponentsLookup.Field);
    public void AddField(string newValue, bool newUseSerializedValue) =>
        Add<FieldComponent>(GameComponentsLookup.Field, c => { c.value = newValue; c.useSerializedValue = newUseSerializedValue; });

    public SerializeKeyComponent serializeKey => (SerializeKeyComponent)GetComponent(GameComponentsLookup.SerializeKey);
    public bool hasSerializeKey => HasComponent(GameComponentsLookup.SerializeKey);
    public void AddSerializeKey(string newValue) => Add<SerializeKeyComponent>(GameComponentsLookup.SerializeKey, c => c.value = newValue);

    public DebugMenuComponent debugMenu => (DebugMenuComponent)GetComponent(GameComponentsLookup.DebugMenu);
    public bool hasDebugMenu => HasComponent(GameComponentsLookup.DebugMenu);
    public void AddDebugMenu(string newViewDebugText) => Add<DebugMenuComponent>(GameComponentsLookup.DebugMenu, c => c.ViewDebugText = newViewDebugText);

    public DebugGameCommandComponent debugGameCommand => (DebugGameCommandComponent)GetComponent(GameComponentsLookup.DebugGameCommand);
    public bool hasDebugGameCommand => HasComponent(GameComponentsLookup.DebugGameCommand);
    public void AddDebugGameCommand(EGameCommand newGameCommand) =>
        Add<DebugGameCommandComponent>(GameComponentsLookup.DebugGameCommand, c => c.GameCommand = newGameCommand);

    public DebugInputComponent debugInput => (DebugInputComponent)GetComponent(GameComponentsLookup.DebugInput);
    public bool hasDebugInput => HasComponent(GameComponentsLookup.DebugInput);
    public void AddDebugInput(EScreenState newScreenState) => Add<DebugInputComponent>(GameComponentsLookup.DebugInput, c => c.ScreenState = newScreenState);

    public DifficultyComponent difficulty => (DifficultyComponent)GetComponent(GameComponentsLookup.Difficulty);
    public bool hasDifficulty => HasComponent(GameComponentsLookup.Difficulty);
    public void AddDifficulty(int newValue) => Add<DifficultyComponent>(GameComponentsLookup.Difficulty, c => c.value = newValue);

    public LineAbilityComponent lineAbility => (LineAbilityComponent)GetComponent(GameComponentsLookup.LineAbility);
    public bool hasLineAbility => HasComponent(GameComponentsLookup.LineAbility);
    public void AddLineAbility(ELineAbilityType newValue) => Add<LineAbilityComponent>(GameComponentsLookup.LineAbility, c => c.value = newValue);

    public LevelComponent level => (LevelComponent)GetComponent(GameComponentsLookup.Level);
    public bool hasLevel => HasComponent(GameComponentsLookup.Level);

    /// <summary>
    /// Sets the component on this entity only. Going through GameContext.ReplaceLevel also records
    /// the entity as the context's level, which levelEntity, level and hasLevel depend on.
    /// </summary>
    internal void ReplaceLevel(string newId, ProgressService.BaseLevelDesc? newDesc) =>
        Replace<LevelComponent>(GameComponentsLookup.Level, c => { c.id = newId; c.desc = newDesc; });

    /// <summary>
    /// Shared path of the Add methods: the component is requested for its index, filled, and only
    /// then attached, so it never sits on the entity half filled. T must be the type listed at that
    /// index, or the getter's cast fails.
    /// </summary>
    private void Add<T>(int index, Action<T> fill) where T : IComponent, new()
    {
        var component = CreateComponent<T>(index);
        fill(component);
        AddComponent(index, component);
    }

    /// <summary>
    /// Same order as Add, but ends in ReplaceComponent, for slots that may already be filled.
    /// </summary>
    private void Replace<T>(int index, Action<T> fill) where T : IComponent, new()
    {
        var component = CreateComponent<T>(index);
        fill(component);
        ReplaceComponent(index, component);
    }
}

public sealed class GameContext : Context<GameEntity>
{
    /// <summary>
    /// May still point at an entity that was destroyed elsewhere, so the other members read it
    /// through levelEntity.
    /// </summary>
    private GameEntity? _levelEntity;

    public GameContext()
        : base(GameComponentsLookup.TotalComponents, 0,
            new ContextInfo("Game", GameComponentsLookup.componentNames, GameComponentsLookup.componentTypes), () => new GameEntity())
    {
    }

    /// <summary>
    /// Gives the remembered entity only while it is enabled and still carries a level; otherwise
    /// null, as before the first ReplaceLevel.
    /// </summary>
    public GameEntity? levelEntity => _levelEntity is { isEnabled: true } e && e.hasLevel ? e : null;
    /// <summary>
    /// The ! only quiets the compiler: with no current level this throws a NullReferenceException,
    /// so check hasLevel first.
    /// </summary>
    public LevelComponent level => levelEntity!.level;
    public bool hasLevel => levelEntity != null;

    public GameEntity ReplaceLevel(string newId, ProgressService.BaseLevelDesc? newDesc)
    {
        // Reuses the live level entity or creates one, keeping a single current level. Replacing
        // level "a" with "b" returns the same entity with new values; after RemoveLevel the next
        // call creates another.
        _levelEntity = levelEntity ?? CreateEntity();
        _levelEntity.ReplaceLevel(newId, newDesc);
        return _levelEntity;
    }

    public void RemoveLevel()
    {
        // Destroys the whole entity, not just its level component. With no current level this does
        // nothing, so repeated calls are harmless.
        levelEntity?.Destroy();
        _levelEntity = null;
    }
}

/// <summary>
/// The config context has a single component kind, so its index is written as 0 throughout and must
/// match the one-entry arrays given to ConfigContext's base constructor.
/// </summary>
public sealed class ConfigEntity : Entity
{
    public ConfigComponent config => (ConfigComponent)GetComponent(0);
    public bool hasConfig => HasComponent(0);

    public void ReplaceConfig(ScriptableGameConfig newSerialized)
    {
        var component = CreateComponent<ConfigComponent>(0);
        component.serialized = newSerialized;
        ReplaceComponent(0, component);
    }
}

public sealed class ConfigContext : Context<ConfigEntity>
{
    /// <summary>
    /// Created by the first ReplaceConfig and kept from then on; nothing in this class sets it back
    /// to null.
    /// </summary>
    private ConfigEntity? _configEntity;

    public ConfigContext()
        : base(1, 0, new ContextInfo("Config", new[] { "Config" }, new[] { typeof(ConfigComponent) }), () => new ConfigEntity())
    {
    }

    /// <summary>
    /// Throws a NullReferenceException before the first ReplaceConfig, so test hasConfig where the
    /// order of start-up is not certain.
    /// </summary>
    public ConfigComponent config => _configEntity!.config;
    public bool hasConfig => _configEntity != null;

    public ConfigEntity ReplaceConfig(ScriptableGameConfig newSerialized)
    {
        // Later calls keep the same entity and swap only its component, so a held ConfigEntity
        // shows the new configuration, while a held ConfigComponent may not.
        _configEntity ??= CreateEntity();
        _configEntity.ReplaceConfig(newSerialized);
        return _configEntity;
    }
}

public sealed class Contexts
{
    private static Contexts? _sharedInstance;

    /// <summary>
    /// Created on first read. Assigning another instance replaces the game and config contexts
    /// together for later readers; code that kept a reference to the earlier instance goes on using
    /// that one.
    /// </summary>
    public static Contexts sharedInstance
    {
        get => _sharedInstance ??= new Contexts();
        set => _sharedInstance = value;
    }

    /// <summary>
    /// Both contexts are built with their Contexts object and cannot be reassigned, so a fresh
    /// state needs a new Contexts.
    /// </summary>
    public GameContext game { get; } = new();
    public ConfigContext config { get; } = new();
}
