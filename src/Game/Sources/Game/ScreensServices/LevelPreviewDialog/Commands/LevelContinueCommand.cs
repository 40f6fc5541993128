/// <summary>Goes on with the pieces already matched: the progress is kept.</summary>
public sealed class LevelContinueCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters) =>
        C.Game.Execute(EGameCommand.PlayButton, screenState);
}
