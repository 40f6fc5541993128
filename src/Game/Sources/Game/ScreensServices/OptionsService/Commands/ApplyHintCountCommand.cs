/// <summary>The debug row "Hints Count": sets the hint balance to the field's number (never below 0) and saves.</summary>
public sealed class ApplyHintCountCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        Log.Debug("ApplyHintCountCommand");
        var progress = services.ProgressService;
        if (OptionsCommands.FieldNumber(progress.Entities.TestHintCountEnt) is not { } n) return;
        progress.HintsCount = Math.Max(0, n);
        progress.Save();
    }
}
