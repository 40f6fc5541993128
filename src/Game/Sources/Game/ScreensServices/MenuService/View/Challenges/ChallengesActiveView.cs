using System.Globalization;

/// <summary>The challenge tab once unlocked: the next challenge with its path, or the completed face with its percent.</summary>
public sealed class ChallengesActiveView : EntityView
{
    // Set on the template.
    public GameObject? _inProgressContainer;
    public GameObject? _inCompletedContainer;
    public Label? _textLevelNumber;
    public Label? _completedDescriptionText;
    public GameObject? _hardLabel;
    public ChallengeProgressTableView? _levelsTable;

    // The face is the meta as it was when the menu was built; a later change shows at the next build.
    protected override void OnLinked(bool success)
    {
        _viewContainer?.SetActive(false);
        if (!success || _entity is not { hasChallengeMeta: true } entity) return;
        var m = entity.challengeMeta;
        Log.Debug($"[Challenges] galleryLevel: {m.galleryLevel}");
        if (!m.IsActivated()) return;
        _viewContainer?.SetActive(true);
        _levelsTable?.Init(m.challengeLevel);
        var completed = m.IsCompleted();
        _inProgressContainer?.SetActive(!completed);
        _inCompletedContainer?.SetActive(completed);
        if (!completed)
        {
            if (_textLevelNumber != null) _textLevelNumber.Text = (m.challengeLevel + 1).ToString(CultureInfo.InvariantCulture);
            _hardLabel?.SetActive(m.isMarkedUsHard);
        }
        else if (_completedDescriptionText != null)
            _completedDescriptionText.Text = ChallengeFormat.Apply(_completedDescriptionText.Text, m.completedPercent);
    }
}
