/// <summary>The stored-settings store as the serialize systems see it.</summary>
internal static class SerializeStore
{
    public static IStoredSettings Store => GameHost.Current.StoredSettings;

    public static int ToStored(bool value) => value ? 1 : 0;

    // Only 1 is on; any other stored number reads as off.
    public static bool FromStored(int value) => value == 1;
}
