/// <summary>A 64-bit id; unused.</summary>
[Game]
public sealed class UniqueIdComponent : IComponent
{
    private static long _lastVal;

    public long value;

    // Runs only when the component pool is empty, so an add's own argument is what counts.
    public UniqueIdComponent()
    {
        value = ++_lastVal;
    }
}
