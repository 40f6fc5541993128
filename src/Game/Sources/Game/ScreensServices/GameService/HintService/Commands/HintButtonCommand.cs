/// <summary>
/// Passes the hint button's press on to HintCommands.OnHintButton, along with the screen it came
/// from.
/// </summary>
public sealed class HintButtonCommand : IGameCommand
{
    public static readonly EAdPlacements _placement = EAdPlacements.hint;

    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Info("HintButtonCommand");
        HintCommands.OnHintButton(screenState);
    }
}
