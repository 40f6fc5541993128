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

    private GameEntity? _listened;
    // The template's sentence, kept before the first fill: filling the filled text again would add the percent twice.
    private string? _completedFormat;

    protected override void OnLinked(bool success)
    {
        if (success && _entity != null && _listened == null)
        {
            // Settings fetched while the gallery shows can empty the list: the face follows the meta.
            _listened = _entity;
            _listened.OnComponentReplaced += OnMetaReplaced;
        }
        ShowFace();
    }

    protected override void OnUnlink()
    {
        if (_listened != null) _listened.OnComponentReplaced -= OnMetaReplaced;
        _listened = null;
    }

    private void OnMetaReplaced(IEntity entity, int index, IComponent previous, IComponent replaced)
    {
        if (index == GameComponentsLookup.ChallengeMeta && !IsDestroyed) ShowFace();
    }

    private void ShowFace()
    {
        _viewContainer?.SetActive(false);
        if (_entity is not { isEnabled: true, hasChallengeMeta: true } entity) return;
        var m = entity.challengeMeta;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "[Challenges] galleryLevel: {0}", m.galleryLevel));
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
        {
            _completedFormat ??= _completedDescriptionText.Text;
            _completedDescriptionText.Text = ChallengeFormat.Apply(_completedFormat, m.completedPercent);
        }
    }
}
