/// <summary>
/// Numbers entities by age and picks the oldest or newest of a group. IdentifiersService keeps the
/// last number of each kind, and the With methods attach the next one to an entity that has none.
/// The group methods then compare those numbers, optionally under a condition.
/// </summary>
public enum EIdentity
{
    General = 0,
    Screen = 1,
    Pool = 2,
}

/// <summary>Numbers that grow with an entity's age, per kind; the first of every kind is 2.</summary>
public sealed class IdentifiersService
{
    private readonly Dictionary<EIdentity, int> _identifiers = new();

    public int Next(EIdentity identity)
    {
        var next = _identifiers.TryGetValue(identity, out var last) ? last + 1 : 2;
        _identifiers[identity] = next;
        return next;
    }
}

public static class IdentityEntityExt
{
    /// <summary>
    /// An entity that already has a number keeps it and uses up no new one, so repeated calls do
    /// not change its age.
    /// </summary>
    public static GameEntity WithGeneralId(this GameEntity e)
    {
        if (!e.hasGeneralId) e.AddGeneralId(C.Services.Identifiers.Next(EIdentity.General));
        return e;
    }

    public static GameEntity WithScreenId(this GameEntity e)
    {
        if (!e.hasScreenId) e.AddScreenId(C.Services.Identifiers.Next(EIdentity.Screen));
        return e;
    }

    public static GameEntity WithPoolId(this GameEntity e)
    {
        if (!e.hasPoolId) e.AddPoolId(C.Services.Identifiers.Next(EIdentity.Pool));
        return e;
    }
}

public static class IdentityGroupExt
{
    public static GameEntity? GetLastIdentifyId(this IGroup<GameEntity> group) => group.GetLastIdentifyId(null);

    /// <summary>
    /// Returns the entity with the highest number that passes the condition, or null. With numbers
    /// 2, 5 and 3 and a condition that rejects 5, the result is 3. An entity without a number
    /// counts as -1 and is not chosen.
    /// </summary>
    public static GameEntity? GetLastIdentifyId(this IGroup<GameEntity> group, Func<GameEntity, bool>? when)
    {
        GameEntity? best = null;
        var bestValue = -1;
        foreach (var e in group)
        {
            var value = IdentityOf(e);
            if (value <= bestValue || (when != null && !when(e))) continue;
            best = e;
            bestValue = value;
        }
        return best;
    }

    public static GameEntity? GetFirstIdentifyId(this IGroup<GameEntity> group) => group.GetFirstIdentifyId(null);

    public static GameEntity? GetFirstIdentifyId(this IGroup<GameEntity> group, Func<GameEntity, bool>? when)
    {
        GameEntity? best = null;
        var bestValue = int.MaxValue;
        foreach (var e in group)
        {
            var value = IdentityOf(e);
            // The number is compared first, so the condition runs only for entities that would
            // beat the best so far.
            if (value >= bestValue || (when != null && !when(e))) continue;
            best = e;
            bestValue = value;
        }
        return best;
    }

    /// <summary>
    /// The first kind present wins, in the order general, screen, pool: general 5 with screen 9
    /// gives 5.
    /// </summary>
    private static int IdentityOf(GameEntity e) =>
        e.hasGeneralId ? e.generalId.value : e.hasScreenId ? e.screenId.value : e.hasPoolId ? e.poolId.value : -1;
}
