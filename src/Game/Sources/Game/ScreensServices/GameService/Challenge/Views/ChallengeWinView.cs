using System.Globalization;

/// <summary>
/// The win panel of a challenge on the game screen: the number of the challenge just won, the
/// time left on a time level, the hard label of the next one, and the next button, which leads
/// back to the gallery after the last challenge.
/// </summary>
public sealed class ChallengeWinView : EntityView
{
    public const string DefaultClip = "Show";

    // Set on the template.
    public Label? _textLevelNumber;
    public Label? _textTime;
    public ButtonView? _nextButton;
    public ClipPlayer? _animation;
    public ParticleSystem? _particleSystem;
    public GameObject? _hardLabel;
    public GameObject? _panel;

    private IGroup<GameEntity>? _states;
    private bool _shown;

    private GameObject Panel => _panel ?? GameObject;

    protected override void OnLinked(bool success)
    {
        Panel.SetActive(false);
        if (!success || ChallengeViews.CurrentChallenge == null || _entity is not { hasChallengeMeta: true }) return;
        _states = ChallengeViews.Group(GameMatcher.ChallengeState);
        _states.OnEntityUpdated += OnStateUpdated;
    }

    private void OnStateUpdated(IGroup<GameEntity> group, GameEntity entity, int index, IComponent previous, IComponent next)
    {
        if (_shown || IsDestroyed || !ReferenceEquals(entity, _entity) || next is not ChallengeStateComponent { state: EChallengeStates.WinContinue }) return;
        Activate(entity.challengeMeta);
    }

    private void Activate(ChallengeMetaComponent meta)
    {
        _shown = true;
        Log.Info($"[ChallengeWinView] WinContinue {meta.challengeLevel}/{meta.levelsCount}");
        if (meta.challengeLevel < meta.levelsCount) _hardLabel?.SetActive(meta.isMarkedUsHard);
        else
        {
            // The last challenge is won: the next button goes back to the gallery.
            _nextButton?.Init(EGameCommand.NextButton, _nextButton._screenState, null, null);
            _hardLabel?.SetActive(false);
        }
        Panel.SetActive(true);
        if (_textLevelNumber != null) _textLevelNumber.Text = ChallengeFormat.Apply(_textLevelNumber.Text, meta.challengeLevel);
        var lives = C.Game.hasChallengeCore ? C.Game.challengeCore.lives : 0;
        if (_textTime != null)
        {
            if (lives <= 0)
            {
                var left = LevelController.I?.GetLevelTimeLeft() ?? 0;
                _textTime.Text = ChallengeFormat.Apply(_textTime.Text, left.ToTime());
            }
            else _textTime.GameObject.SetActive(false);
        }
        _animation?.Play(DefaultClip);
        _particleSystem?.Play();
    }

    private void Unsubscribe()
    {
        if (_states != null) _states.OnEntityUpdated -= OnStateUpdated;
        _states = null;
    }

    protected override void OnUnlink() => Unsubscribe();

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }
}
