/// <summary>Every system of the frame, in frame order: initialized once, executed and cleaned up each frame.</summary>
public class Systems : Feature
{
    /// <summary>
    /// Must run while an engine loop is current, since DragSystem needs it. The order of the Add
    /// calls matters because systems share the contexts: what CommandsSystem writes can be seen by
    /// MatchSystem in the same frame, while what MatchSystem writes reaches CommandsSystem in the
    /// next one at the earliest.
    /// </summary>
    public Systems(Contexts contexts, Services services) : base("Systems")
    {
        // The frame order is fixed; systems of later subsystems join at their numbered place.
        Add(new TickUpdateSystem(contexts));                // 1
        Add(new CommandsSystem(contexts, services));        // 2
        Add(new RegisterMenuPoolSystem(contexts, services)); // 3
        Add(new LaunchSystem(contexts));                    // 4
        Add(new LevelProgressSystem(contexts));             // 5
        // Held in the property as well as added, so the debug auto-match works on the very
        // instance that runs in the frame.
        MatchedSystem = new MatchSystem(contexts, services);
        Add(MatchedSystem);                                 // 6
        Add(new UpdateLastMatchedSystem(contexts));         // 7
        // Throws when no loop is running, which ends construction with only the systems above
        // added.
        Add(new DragSystem(contexts, EngineLoop.Current ?? throw new InvalidOperationException("Systems are built inside the running engine loop."))); // 8
        Add(new LoadAssetSystem(contexts));                 // 9
        Add(new AddViewSystem(contexts));                   // 10
        Add(new InstantiateSystem(contexts));               // 11
        Add(new SetParentSystem(contexts));                 // 12
        Add(new HideViewSystem(contexts));                  // 13
        Add(new TabSystem(contexts));                       // 14
        Add(new ButtonSystem(contexts));                    // 15
        Add(new ScreenTabsSystem(contexts));                // 16
        Add(new LockScrollSystem(contexts));                // 17
        Add(new OutOffScrollSystem(contexts));              // 18
        Add(new AddScrollItemSystem(contexts));             // 19
        Add(new ChangeScrollIndexSystem(contexts));         // 20
        Add(new ChangeScrollSystem(contexts));              // 21
        Add(new AddScrollSystem(contexts));                 // 22
        Add(new PoolTrySetScrollIndexSystem(contexts));     // 23
        Add(new TryHideScreensSystem(contexts, services));  // 24
        Add(new LoadScreenSystem(contexts, services));      // 25
        Add(new AfterOpenScreenSystem(contexts, services)); // 26
        Add(new TestHandAnimationSystem(contexts));         // 27
        Add(new AddInputHandlerSystem(contexts));           // 28
        Add(new SelectSystem(contexts, services));          // 29
        Add(new LoadFirebaseSpriteSystem(contexts));        // 30
        Add(new LoadSpriteSystem(contexts));                // 31
        Add(new MenuPreviewSystem(contexts));               // 32
        Add(new MenuPreviewLoadedSystem(contexts));         // 33
        Add(new MenuPreviewKillSystem(contexts));           // 34
        Add(new SetToggleSerializeSystem(contexts));        // 35
        Add(new SetFieldSerializeSystem(contexts));         // 36
        Add(new ChangeToggleSerializeSystem(contexts));     // 37
        Add(new ChangeFieldSerializeSystem(contexts));      // 38
        Add(new SetTabSerializeSystem(contexts));           // 39
        Add(new ChangeTabSerializeSystem(contexts));        // 40
        Add(new OnMissPieceEventSystem(contexts));          // 41
        Add(new DecreaseLivesSystem(contexts));             // 42
        // These three systems take the force animation service itself, read from services at this
        // moment, so it has to be in place before the constructor runs.
        Add(new CheckSectionDependenciesSystem(contexts, services.ForceAnimationService));        // 43
        Add(new CheckPieceDependencesSystem(contexts, services.ForceAnimationService));           // 44
        Add(new CheckEffectFromPieceDependenciesSystem(contexts, services.ForceAnimationService)); // 45
        Add(new RemoveViewSystem(contexts));                // 46
        Add(new FreeObjectPoolsPoolSystem(contexts, services)); // 47
        Add(new PreDestroySystem(contexts));                // 48
        Add(new GameEventSystems(contexts));                // 49
        Add(new GameCleanupSystems(contexts));              // 50
        // The two wait systems stand last, so their Execute comes after that of the systems added
        // above.
        Add(new WaitSystemsSystem(contexts));               // 51
        Add(new WaitConditionSystem(contexts));             // 52
    }

    /// <summary>The match system, for the debug auto-match.</summary>
    public MatchSystem MatchedSystem { get; }

    /// <summary>
    /// Type names matched by index to ExecuteSystems, built on the first Execute and kept, which
    /// avoids reflection and new strings each frame. The list must not change after that: an
    /// inserted system would shift the names, and an added one would run past the end of the array.
    /// </summary>
    private string[]? _executeNames;

    /// <summary>Each system in frame order, marked on the main thread's trail so a hang names its system.</summary>
    public override void Execute()
    {
        var systems = ExecuteSystems;
        var names = _executeNames ??= systems.Select(s => s.GetType().Name).ToArray();
        for (var i = 0; i < systems.Count; i++)
        {
            // Set before the call, so that while a system hangs the trail already holds its name.
            // If a system throws, the loop is left at once: later systems do not run in that call
            // and the name stays on the trail.
            MainThreadTrail.System = names[i];
            systems[i].Execute();
        }
        // Null tells a reader of the trail that the main thread is outside this loop.
        MainThreadTrail.System = null;
    }
}
