/// <summary>Attribution: marketing milestones.</summary>
public static partial class SingularService
{
    public static bool IsInitialized { get; set; }
    private static readonly List<string> _sent = new();

    public static IReadOnlyList<string> Sent => _sent;

    public static void SendEvent(string name) => _sent.Add(name);
}
