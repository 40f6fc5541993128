// Hint operations arrive with the hints work; until then dragging calls this.

/// <summary>The hint operations; the real ones replace this stand-in.</summary>
public static class HintCommands
{
    public static void OnStartDragged()
    {
    }
}
