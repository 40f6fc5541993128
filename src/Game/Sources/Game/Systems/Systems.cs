/// <summary>Every system of the frame, in frame order: initialized once, executed and cleaned up each frame.</summary>
public class Systems : Feature
{
    public Systems(Contexts contexts, Services services) : base("Systems")
    {
        // The frame order is fixed; systems of later subsystems join at their numbered place.
        Add(new TickUpdateSystem(contexts));                // 1
        Add(new CommandsSystem(contexts, services));        // 2
        // 3  RegisterMenuPoolSystem(contexts, services)
        Add(new LaunchSystem(contexts));                    // 4
        // 5  LevelProgressSystem
        MatchedSystem = new MatchSystem(contexts, services);
        Add(MatchedSystem);                                 // 6
        // 7  UpdateLastMatchedSystem
        Add(new DragSystem(contexts, EngineLoop.current ?? throw new InvalidOperationException("Systems are built inside the running engine loop."))); // 8
        Add(new LoadAssetSystem(contexts));                 // 9
        Add(new AddViewSystem(contexts));                   // 10
        Add(new InstantiateSystem(contexts));               // 11
        Add(new SetParentSystem(contexts));                 // 12
        Add(new HideViewSystem(contexts));                  // 13
        // 14 TabSystem
        // 15 ButtonSystem
        // 16 ScreenTabsSystem
        // 17 LockScrollSystem
        // 18 OutOffScrollSystem
        // 19 AddScrollItemSystem
        // 20 ChangeScrollIndexSystem
        // 21 ChangeScrollSystem
        // 22 AddScrollSystem
        // 23 PoolTrySetScrollIndexSystem
        Add(new TryHideScreensSystem(contexts, services));  // 24
        Add(new LoadScreenSystem(contexts, services));      // 25
        Add(new AfterOpenScreenSystem(contexts, services)); // 26
        // 27 TestHandAnimationSystem
        Add(new AddInputHandlerSystem(contexts));           // 28
        Add(new SelectSystem(contexts, services));          // 29
        // 30 LoadFirebaseSpriteSystem
        // 31 LoadSpriteSystem
        // 32 MenuPreviewSystem
        // 33 MenuPreviewLoadedSystem
        // 34 MenuPreviewKillSystem
        // 35 SetToggleSerializeSystem
        // 36 SetFieldSerializeSystem
        // 37 ChangeToggleSerializeSystem
        // 38 ChangeFieldSerializeSystem
        // 39 SetTabSerializeSystem
        // 40 ChangeTabSerializeSystem
        Add(new OnMissPieceEventSystem(contexts));          // 41
        Add(new DecreaseLivesSystem(contexts));             // 42
        Add(new CheckSectionDependenciesSystem(contexts, services.ForceAnimationService));        // 43
        Add(new CheckPieceDependencesSystem(contexts, services.ForceAnimationService));           // 44
        Add(new CheckEffectFromPieceDependenciesSystem(contexts, services.ForceAnimationService)); // 45
        Add(new RemoveViewSystem(contexts));                // 46
        // 47 FreeObjectPoolsPoolSystem
        Add(new PreDestroySystem(contexts));                // 48
        Add(new GameEventSystems(contexts));                // 49
        Add(new GameCleanupSystems(contexts));              // 50
        Add(new WaitSystemsSystem(contexts));               // 51
        Add(new WaitConditionSystem(contexts));             // 52
    }

    /// <summary>The match system, for the debug auto-match.</summary>
    public MatchSystem MatchedSystem { get; }
}
