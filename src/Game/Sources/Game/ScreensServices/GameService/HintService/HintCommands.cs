/// <summary>The hint operations that level play calls; the hints work fills them.</summary>
public static class HintCommands
{
    /// <summary>A piece was lifted from the deck: a running hint would stop here.</summary>
    public static void OnStartDragged()
    {
    }
}
