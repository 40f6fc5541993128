/// <summary>
/// Runs an optional action on a value and returns that value, so calls can be chained; a struct is
/// passed by copy, so the action's changes to it are lost.
/// </summary>
public static class FunctionalExtensions
{
    public static T Do<T>(this T self, Action<T>? obj, bool when)
    {
        if (obj != null && when) obj(self);
        return self;
    }

    public static T With<T>(this T self, Action<T> set)
    {
        set(self);
        return self;
    }

    public static T With<T>(this T self, Action<T>? apply, Func<bool> when)
    {
        if (when() && apply != null) apply(self);
        return self;
    }

    public static T With<T>(this T self, Action<T>? apply, Func<T, bool> when)
    {
        // The condition is evaluated even when apply is null.
        if (when(self) && apply != null) apply(self);
        return self;
    }

    public static T With<T>(this T self, Action<T>? apply, bool when) => self.Do(apply, when);
}
