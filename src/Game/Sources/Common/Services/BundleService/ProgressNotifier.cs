/// <summary>Download progress from 0 to 1; it only grows.</summary>
public sealed class ProgressNotifier : IProgress<float>
{
    public float Value { get; private set; }

    public event Action<float>? Changed;

    public void Report(float value)
    {
        if (value <= Value) return;
        Value = Math.Min(1, value);
        Changed?.Invoke(Value);
    }
}
