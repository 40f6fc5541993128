/// <summary>Starts the level afresh at the chosen difficulty.</summary>
public sealed class LevelPreviewStartCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        var d = C.Game.level.desc;
        d.ResetProgress();
        var tab = services.ProgressService.Entities.DifficultyTabEnt;
        // A damaged store may hold any number; only easy, medium and hard exist.
        var difficulty = ProgressService.BaseLevelDesc.ClampDifficulty(tab.hasTab ? tab.tab.selectedIndex : 0);
        d.SetDifficulty(difficulty);
        C.Game.Execute(EGameCommand.PlayButton, screenState);
    }
}
