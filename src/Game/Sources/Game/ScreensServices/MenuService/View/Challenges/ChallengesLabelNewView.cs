/// <summary>The "new" mark of the challenge tab: on once the mode is open and before the first challenge is won.</summary>
public sealed class ChallengesLabelNewView : EntityView
{
    protected override void OnLinked(bool success)
    {
        var show = success && _entity is { hasChallengeMeta: true } entity && entity.challengeMeta.IsActivated()
            && C.Services.ProgressService.ChallengeLevel == 0;
        GameObject.SetActive(show);
    }
}
