/*
 * Turns the debug field's text into a saved challenge position, refusing text that is not a whole
 * number.
 */
using System.Globalization;

/// <summary>Debug: jumps to the challenge whose 1-based number the debug field holds.</summary>
public sealed class TestSetLevelChallengeCommand : IGameCommand
{
    public void Execute(Services services, EScreenState screenState, object[]? parameters)
    {
        var field = services.ProgressService.Entities.TestSetLevelChallengeEnt;
        // Without a field the jump goes to the first challenge.
        var text = field is { hasField: true } ? field.field.value : "1";
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
        {
            Log.Warning($"[Challenge] the challenge number '{text}' is not a whole number");
            return;
        }
        var progress = services.ProgressService;
        var count = ChallengeMetaController.ChallengesCount(progress, C.Config.challengeConfig);
        // With 10 challenges, 3 gives 2, 0 gives 0 and 50 gives 10, meaning all done. Subtracting
        // as long keeps the smallest int from wrapping round.
        progress.ChallengeLevel = (int)Math.Clamp((long)number - 1, 0, count);
        progress.Save();
    }
}
