/// <summary>How a settings control finds the entity it shows.</summary>
internal static class SettingsBinding
{
    public static GameEntity CreateScope(EScreenState screenState)
    {
        var scope = C.Game.CreateEntity();
        scope.AddContainsIn(screenState.ToString());
        return scope;
    }

    /// <summary>The settings entity of the UID when it carries the wanted value component; otherwise a warning and null.</summary>
    public static GameEntity? Find(string uid, Func<GameEntity, bool> hasValue, string control, string objectName)
    {
        var entity = C.Game.GetEntityWithUID(uid);
        if (entity == null)
        {
            Log.Warning($"{control} {objectName}: no settings entity with uid {uid}");
            return null;
        }
        if (!hasValue(entity))
        {
            Log.Warning($"{control} {objectName}: settings entity {uid} has no value for this control");
            return null;
        }
        return entity;
    }
}
