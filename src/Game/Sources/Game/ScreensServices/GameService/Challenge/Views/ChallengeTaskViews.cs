/*
 * Draws the state of a running challenge on the game screen: matched pieces, countdown and hearts,
 * plus small labels filled once when linked. The task views hide themselves on link, check the
 * level's rules and then subscribe to entity groups, so they turn on and redraw from component
 * events and not from polling. ChallengeTaskValueView owns that cycle for the progress and time
 * views, which supply the component to follow, the level check and the drawing. The lives view
 * runs its own cycle, taking its start from the challenge state and its hearts from the lives
 * events. Subscriptions are dropped on unload, unlink or destroy, whichever comes first, and the
 * stop methods can be called repeatedly.
 */
using System.Globalization;

/// <summary>Shared checks of the views that follow a challenge run.</summary>
public static class ChallengeViews
{
    /// <summary>
    /// Null for a level whose descriptor is not a challenge one, as well as when no level is
    /// loaded; the task views then stay hidden and subscribe to nothing.
    /// </summary>
    public static ProgressService.ChallengeLevelDesc? CurrentChallenge =>
        C.Game.hasLevel ? C.Game.level.desc as ProgressService.ChallengeLevelDesc : null;

    public static IGroup<GameEntity> Group(IMatcher<GameEntity> matcher) => C.Game.GetGroup(matcher);

    /// <summary>Hides the object a moment after the level is done, so the last state still shows.</summary>
    public static Sequence HideLater(GameObject obj) =>
        Tween.Sequence().AppendInterval(C.Config.challengeConfig.durationToHideUI).AppendCallback(() =>
        {
            // The delay can outlast the object, so it is checked again when the callback runs.
            if (!obj.IsDestroyed) obj.SetActive(false);
        }).SetTarget(obj);

    /// <summary>
    /// Delegates compare by target and method, so passing the same methods that were subscribed is
    /// enough to remove them. Removing one that is no longer there does nothing.
    /// </summary>
    public static void Unlisten(IGroup<GameEntity>? group, GroupChanged<GameEntity> added, GroupUpdated<GameEntity> updated)
    {
        // A view whose link was refused never fetched its groups.
        if (group == null) return;
        group.OnEntityAdded -= added;
        group.OnEntityUpdated -= updated;
    }
}

/// <summary>
/// A task view that follows one component of the challenge meta: hidden until the component is
/// first added, updated with it, hidden a moment after the level is completed, and deaf from the
/// run's unload on.
/// </summary>
public abstract class ChallengeTaskValueView : EntityView
{
    private IGroup<GameEntity>? _values, _completed, _state;
    /// <summary>
    /// _addedHandler is true while the first value is still awaited; _listening is true while the
    /// subscriptions stand.
    /// </summary>
    private bool _addedHandler, _listening;

    /// <summary>The component followed on the meta entity.</summary>
    protected abstract IMatcher<GameEntity> Followed { get; }

    /// <summary>Whether a level with these rules shows the view at all.</summary>
    protected abstract bool ShowsFor(ProgressService.ChallengeLevelDesc desc);

    /// <summary>The component was added to the meta: the view shows its first value.</summary>
    protected abstract void OnFirstValue(GameEntity meta);

    protected abstract void OnValueChanged(GameEntity meta, IComponent next);

    /// <summary>The level was completed; the view hides a moment later.</summary>
    protected virtual void OnCompleted() { }

    /// <summary>
    /// Hiding comes first, so a failed link, an ordinary level or rules that do not fit leave the
    /// view off with no subscriptions to undo. Subscribing does not replay a value already on the
    /// meta: the view turns on only with an added event that comes after this.
    /// </summary>
    protected override void OnLinked(bool success)
    {
        GameObject.SetActive(false);
        var desc = ChallengeViews.CurrentChallenge;
        if (!success || desc == null || !ShowsFor(desc)) return;
        _values = ChallengeViews.Group(Followed);
        _completed = ChallengeViews.Group(GameMatcher.LevelCompleted);
        _state = ChallengeViews.Group(GameMatcher.ChallengeState);
        _values.OnEntityAdded += OnValueAdded;
        _values.OnEntityUpdated += OnValueUpdated;
        _completed.OnEntityAdded += OnLevelCompleted;
        _state.OnEntityAdded += OnStateChanged;
        _state.OnEntityUpdated += OnStateUpdated;
        _addedHandler = _listening = true;
    }

    /// <summary>
    /// Works once per link. The flag drops before the view is shown, so later added events are
    /// ignored and new values arrive through OnValueUpdated. The group can report other entities,
    /// hence the reference check.
    /// </summary>
    private void OnValueAdded(IGroup<GameEntity> group, GameEntity entity, int index, IComponent component)
    {
        if (!_addedHandler || !ReferenceEquals(entity, _entity)) return;
        _addedHandler = false;
        OnFirstValue(entity);
    }

    private void OnValueUpdated(IGroup<GameEntity> group, GameEntity entity, int index, IComponent previous, IComponent next)
    {
        if (ReferenceEquals(entity, _entity)) OnValueChanged(entity, next);
    }

    /// <summary>
    /// Unsubscribes itself first, so a second completion cannot schedule another hide. OnCompleted
    /// then draws the final state, which stays visible for the configured delay.
    /// </summary>
    private void OnLevelCompleted(IGroup<GameEntity> group, GameEntity entity, int index, IComponent component)
    {
        if (_completed != null) _completed.OnEntityAdded -= OnLevelCompleted;
        OnCompleted();
        // The id ties the pending hide to this view, so Tween.Kill(this) on unlink or destroy
        // cancels it.
        ChallengeViews.HideLater(GameObject).SetId(this);
    }

    private void OnStateChanged(IGroup<GameEntity> group, GameEntity entity, int index, IComponent component)
    {
        if (component is ChallengeStateComponent { state: EChallengeStates.Unload }) StopListening();
    }

    /// <summary>
    /// The state may be added or replaced, so both events lead to the same Unload check, here with
    /// the new component.
    /// </summary>
    private void OnStateUpdated(IGroup<GameEntity> group, GameEntity entity, int index, IComponent previous, IComponent next) =>
        OnStateChanged(group, entity, index, next);

    /// <summary>
    /// Reached from unload, completion of the progress view, unlink and destroy; the flag makes
    /// repeats return at once. It leaves tweens alone, so a subclass may call it from OnCompleted
    /// without losing the hide that follows.
    /// </summary>
    protected void StopListening()
    {
        if (!_listening) return;
        _listening = _addedHandler = false;
        ChallengeViews.Unlisten(_values, OnValueAdded, OnValueUpdated);
        if (_completed != null) _completed.OnEntityAdded -= OnLevelCompleted;
        ChallengeViews.Unlisten(_state, OnStateChanged, OnStateUpdated);
    }

    protected override void OnUnlink()
    {
        Tween.Kill(this);
        StopListening();
    }

    protected override void OnDestroy()
    {
        Tween.Kill(this);
        StopListening();
        base.OnDestroy();
    }
}

/// <summary>The matched pieces of a time level as numbers and a bar.</summary>
public sealed class ChallengeTaskProgressView : ChallengeTaskValueView
{
    public const float AlmostFull = 0.95f;

    // Set on the template.
    public CanvasGroup? _cavasGroup;
    public Label? _goalText;
    public Label? _currentText;
    public ProgressSlider? _slider;
    public EffectView? _completeEffect;
    public EffectView? _increaseEffect;

    protected override IMatcher<GameEntity> Followed => GameMatcher.ChallengeProgress;

    /// <summary>
    /// Only levels without lives show the bar, whether or not they have a time limit.
    /// </summary>
    protected override bool ShowsFor(ProgressService.ChallengeLevelDesc desc) => desc.Settings.Lives == 0;

    /// <summary>
    /// The numbers are filled in before the object turns on, so the template's text does not show.
    /// </summary>
    protected override void OnFirstValue(GameEntity meta)
    {
        Log.Debug("MatchedPiecesOnOnEntityAdded");
        Show(meta.challengeProgress.matchedPiecesCount);
        GameObject.SetActive(true);
    }

    protected override void OnValueChanged(GameEntity meta, IComponent next)
    {
        if (next is ChallengeProgressComponent progress) Show(progress.matchedPiecesCount);
    }

    /// <summary>
    /// Draws the goal as the matched count, so the bar ends full even if the last progress update
    /// has not arrived. Listening stops at once, so a late update cannot pull it back.
    /// </summary>
    protected override void OnCompleted()
    {
        if (_entity is { hasChallengeProgress: true } meta) Show(meta.challengeProgress.piecesCount);
        _completeEffect?.Play();
        StopListening();
    }

    /// <summary>The numbers for m matched pieces; the bar reaches its end only with the last piece.</summary>
    public void Show(int matched)
    {
        if (_entity is not { hasChallengeProgress: true } meta) return;
        var goal = meta.challengeProgress.piecesCount;
        if (_goalText != null) _goalText.Text = goal.ToString(CultureInfo.InvariantCulture);
        if (_currentText != null) _currentText.Text = matched.ToString(CultureInfo.InvariantCulture);
        // With 80 pieces, 40 matched give 0.5 * 0.95 = 0.475 and 79 give about 0.938; only 80 give
        // 1. The equality test runs first, so 0 of 0 counts as full, and the goal check avoids a
        // division by zero.
        if (_slider != null) _slider.Value = matched == goal ? 1 : goal > 0 ? (float)matched / goal * AlmostFull : 0;
    }
}

/// <summary>The countdown of a time level as "mm:ss".</summary>
public sealed class ChallengeTaskTimeView : ChallengeTaskValueView
{
    // Set on the template.
    public Label? _timeText;

    private int _timeSeconds;

    public int TimeSeconds => _timeSeconds;

    protected override IMatcher<GameEntity> Followed => GameMatcher.ChallengeTime;

    /// <summary>
    /// Lives take precedence: a level with both a time and lives shows no clock here.
    /// </summary>
    protected override bool ShowsFor(ProgressService.ChallengeLevelDesc desc) => desc.Settings.TimeS != 0 && desc.Settings.Lives == 0;

    protected override void OnFirstValue(GameEntity meta)
    {
        GameObject.SetActive(true);
        ShowTime();
    }

    /// <summary>
    /// ShowTime reads the entity and not next, so it relies on the entity already holding the new
    /// value when the update is reported.
    /// </summary>
    protected override void OnValueChanged(GameEntity meta, IComponent next) => ShowTime();

    private void ShowTime()
    {
        if (_entity is not { hasChallengeTime: true } meta) return;
        _timeSeconds = meta.challengeTime.time;
        if (_timeText != null) _timeText.Text = _timeSeconds.ToTime();
    }
}

/// <summary>The hearts of a lives level: one goes with each life lost, a revive brings them back.</summary>
public sealed class ChallengeTaskLivesView : EntityView, IAnyOnLivesDecreasedEventListener, IAnyOnLivesIncreasedEventListener
{
    // Set on the template.
    public EffectEventView[] _lives = [];
    public EffectView? _completeEffect;

    /// <summary>
    /// The hearts still standing, in the order of _lives; the last one is the next to go.
    /// </summary>
    private readonly List<EffectEventView> _currentLives = new();
    private int _levelsCount;
    private IGroup<GameEntity>? _completed, _state;
    /// <summary>
    /// Kept apart from _entity so that the listeners are removed from the very entity they were
    /// added to.
    /// </summary>
    private GameEntity? _listenerEntity;
    private bool _listening;

    public IReadOnlyList<EffectEventView> CurrentLives => _currentLives;

    /// <summary>
    /// Linking only subscribes; the hearts stay hidden until the state becomes Started.
    /// </summary>
    protected override void OnLinked(bool success)
    {
        GameObject.SetActive(false);
        var desc = ChallengeViews.CurrentChallenge;
        if (!success || desc == null || desc.Settings.Lives == 0 || _entity == null) return;
        _completed = ChallengeViews.Group(GameMatcher.LevelCompleted);
        _state = ChallengeViews.Group(GameMatcher.ChallengeState);
        _completed.OnEntityAdded += OnLevelCompleted;
        _state.OnEntityAdded += OnStateAdded;
        _state.OnEntityUpdated += OnStateUpdated;
        _listenerEntity = _entity;
        _entity.AddAnyOnLivesDecreasedEventListener(this);
        _entity.AddAnyOnLivesIncreasedEventListener(this);
        _listening = true;
    }

    private void OnStateAdded(IGroup<GameEntity> group, GameEntity entity, int index, IComponent component) => OnState(component);

    private void OnStateUpdated(IGroup<GameEntity> group, GameEntity entity, int index, IComponent previous, IComponent next) => OnState(next);

    /// <summary>
    /// Revived is not handled here, because the hearts of a revive come back through the lives
    /// increased event.
    /// </summary>
    private void OnState(IComponent component)
    {
        if (component is not ChallengeStateComponent state) return;
        if (state.state == EChallengeStates.Started) Init();
        else if (state.state == EChallengeStates.Unload) StopUpdate();
    }

    /// <summary>
    /// With 3 lives and 5 hearts on the template, the first three are reset and tracked and the
    /// other two turned off. Lives beyond the array get no heart.
    /// </summary>
    private void Init()
    {
        Log.Debug("Init");
        GameObject.SetActive(true);
        var lives = C.Game.hasChallengeCore ? C.Game.challengeCore.lives : 0;
        _levelsCount = lives;
        _currentLives.Clear();
        for (var i = 0; i < _lives.Length; i++)
        {
            if (i < lives)
            {
                _lives[i].GetComponent<ResetableView>()?.Reset();
                _currentLives.Add(_lives[i]);
            }
            else _lives[i].GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Takes one heart per event without reading the life count. The heart stays in _lives, so a
    /// later start or revive can reset it.
    /// </summary>
    public void OnAnyOnLivesDecreasedEvent(GameEntity entity)
    {
        Log.Debug("OnAnyOnLivesDecreasedEvent");
        if (_currentLives.Count == 0) return;
        var heart = _currentLives[^1];
        if (C.Services.ProgressService.Entities.TapticOn is { hasToggle: true, toggle.value: true }) PicturePuzzle.Sdks.Haptics.Success();
        _currentLives.RemoveAt(_currentLives.Count - 1);
        heart.Destroy();
    }

    /// <summary>
    /// Rebuilds the row from the current life count instead of adding to it, so challengeCore.lives
    /// must already be raised when the event arrives.
    /// </summary>
    public void OnAnyOnLivesIncreasedEvent(GameEntity entity)
    {
        _currentLives.Clear();
        var lives = C.Game.hasChallengeCore ? C.Game.challengeCore.lives : 0;
        for (var i = 0; i < lives && i < _lives.Length; i++)
        {
            _lives[i].GetComponent<ResetableView>()?.Reset();
            _currentLives.Add(_lives[i]);
        }
    }

    /// <summary>
    /// Listening ends before the delay, so the hearts no longer change while the view waits to be
    /// hidden.
    /// </summary>
    private void OnLevelCompleted(IGroup<GameEntity> group, GameEntity entity, int index, IComponent component)
    {
        StopUpdate();
        ChallengeViews.HideLater(GameObject);
    }

    private void StopUpdate()
    {
        if (!_listening) return;
        _listening = false;
        Log.Debug("ChallengeTaskLivesView StopUpdate");
        Tween.Kill(this);
        if (_completed != null) _completed.OnEntityAdded -= OnLevelCompleted;
        ChallengeViews.Unlisten(_state, OnStateAdded, OnStateUpdated);
        // An entity destroyed earlier takes its listener components with it, so they are removed
        // only while it is enabled and still has them.
        if (_listenerEntity is { isEnabled: true } e)
        {
            if (e.hasAnyOnLivesDecreasedEventListener) e.RemoveAnyOnLivesDecreasedEventListener(this);
            if (e.hasAnyOnLivesIncreasedEventListener) e.RemoveAnyOnLivesIncreasedEventListener(this);
        }
    }

    protected override void OnUnlink() => StopUpdate();

    protected override void OnDestroy()
    {
        StopUpdate();
        base.OnDestroy();
    }
}

/// <summary>The level's time as "mm:ss".</summary>
public sealed class ChallengeIconTimeView : EntityView
{
    public Label? _timeText;
    private int _timeSeconds;

    public int TimeSeconds => _timeSeconds;

    /// <summary>
    /// Written once per link from the level's settings, so it shows the full time and does not
    /// count down. Without a challenge controller the label keeps its template text.
    /// </summary>
    protected override void OnLinked(bool success)
    {
        if (ChallengeLevelController.Current is not { } controller) return;
        _timeSeconds = controller.ChallengeDesc.Settings.TimeS;
        if (_timeText != null) _timeText.Text = _timeSeconds.ToTime();
    }
}

/// <summary>The seconds a revive adds.</summary>
public sealed class ChallengeIconTimeAddView : EntityView
{
    public Label? _timeText;

    protected override void OnLinked(bool success)
    {
        // 30 seconds read "+ 30s".
        if (_timeText != null) _timeText.Text = string.Format(CultureInfo.InvariantCulture, "+ {0}s", C.Config.challengeConfig.timeToAddS);
    }
}

/// <summary>The lives a revive adds.</summary>
public sealed class ChallengeIconLivesAddView : EntityView
{
    public Label? _livesText;

    protected override void OnLinked(bool success)
    {
        if (_livesText != null) _livesText.Text = string.Format(CultureInfo.InvariantCulture, "+{0}", C.Config.challengeConfig.livesToAdd);
    }
}
