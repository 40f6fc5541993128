/// <summary>The one way in to the contexts, the configuration asset and the two registries. Nothing is cached here.</summary>
public static class C
{
    public static GameContext Game => Contexts.sharedInstance.game;
    public static InputContext Input => Contexts.sharedInstance.input;
    public static ScriptableGameConfig Config => Contexts.sharedInstance.config.config.serialized;
    public static Services Services => Contexts.sharedInstance.game.services.value;
    public static Systems Systems => Contexts.sharedInstance.game.systems.value;
}
