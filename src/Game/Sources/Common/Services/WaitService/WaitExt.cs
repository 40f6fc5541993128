/// <summary>
/// Adding a wait where the entity already carries one of that kind is a caller's mistake that the
/// entity model refuses with an exception; here it is a logged warning and the new wait is dropped.
/// </summary>
public static class WaitExt
{
    public static bool TryAddWaitCondition(this GameEntity entity, Func<bool> condition, Action? callback)
    {
        if (!entity.isEnabled)
        {
            Log.Warning($"Wait on a destroyed entity is dropped {entity}");
            return false;
        }
        if (entity.hasWaitCondition)
        {
            Log.Warning($"A second condition wait on {entity} is dropped; the pending one stays");
            return false;
        }
        entity.AddWaitCondition(condition, callback!);
        return true;
    }

    public static bool TryAddWaitAllSystems(this GameEntity entity, Action? callback)
    {
        if (!entity.isEnabled)
        {
            Log.Warning($"Wait on a destroyed entity is dropped {entity}");
            return false;
        }
        if (entity.hasWaitAllSystems)
        {
            Log.Warning($"A second end-of-frame wait on {entity} is dropped; the pending one stays");
            return false;
        }
        entity.AddWaitAllSystems(callback!);
        return true;
    }
}
