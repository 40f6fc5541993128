/// <summary>The debug row "Mediation Debugger": the ad network's own overlay of its ad units.</summary>
public sealed class ShowMediationDebuggerCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        ApplovinService.I.ShowMediationDebugger();
}
