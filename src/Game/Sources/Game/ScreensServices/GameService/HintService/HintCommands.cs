/// <summary>
/// The hint operations: the only in-level writer of the hint balance. A hint scrolls the deck to
/// the next piece, sparkles over its place and makes it hop; it never places it. An empty balance
/// offers hints for an ad instead.
/// </summary>
public static class HintCommands
{
    public const float ScrollDuration = 1;
    public const float BlickDuration = 3;
    public const float UsingDuration = 3;
    public const float BadgeRefreshDelay = 1.5f;
    public const float JumpHeight = 50, JumpUp = 0.1f, JumpDown = 0.3f;
    public const int JumpLoops = 3;

    private static readonly int[] _marketingSteps = { 10, 20, 50, 100 };
    private static readonly Ev[] _hintMarketing = { Ev.m_add_hint_10, Ev.m_add_hint_20, Ev.m_add_hint_50, Ev.m_add_hint_100 };
    private static readonly Ev[] _bonusMarketing = { Ev.m_add_bonus_hint_10, Ev.m_add_bonus_hint_20, Ev.m_add_bonus_hint_50, Ev.m_add_bonus_hint_100 };

    private static Tween? _blickTween;
    private static Tween? _jumpTween;
    private static Tween? _waitTween;
    private static Tween? _addHintTween;
    // Raised by KillAnimations, so a deck scroll that ends after the level went does nothing.
    private static int _generation;
    // An empty-balance offer waiting for its ad's answer: further taps neither log nor ask again.
    private static bool _isOfferPending;

    public static bool IsOfferPending => _isOfferPending;

    /// <summary>The tap on the hint button: charge one hint and play it, or offer hints for an ad.</summary>
    public static void OnHintButton(EScreenState screenState)
    {
        var game = C.Game;
        if (!game.hasHint || game.hint.isUsing || ApplovinService.I.IsShowing()) return;
        var hint = game.hint;
        Alive(hint.iconStateView)?.ClickOnHint();
        var progress = C.Services.ProgressService;
        var isFree = progress.IsFreeAdLevel();
        if (!isFree && progress.HintsCount <= 0)
        {
            OfferForEmptyBalance(screenState);
            MarkAsUsing();
            return;
        }

        // One look-up for the charge and the play, so a charged hint is always shown.
        var next = LevelLogicTools.GetNextPiece();
        if (next == null) return;
        if (!isFree)
        {
            progress.HintsCount -= 1;
            AnalyticService.SpentHints(1, "hint");
            Alive(hint.iconStateView)?.UpdateState();
        }
        PlayHint(next);
    }

    private static void OfferForEmptyBalance(EScreenState screenState)
    {
        var config = C.Config.hintConfig;
        var r = config.hintsForRewarded;
        var i = config.hintsForInterstitial;
        if (r > 0 && i > 0)
        {
            C.Game.Execute(EGameCommand.OpenHintDialog, screenState);
            return;
        }
        if (r <= 0 && i <= 0) return;
        if (_isOfferPending)
        {
            Log.Debug("[HintCommands] an ad for hints is already on its way");
            return;
        }
        ClickAddHint(EAdPlacements.hint);
        if (r > 0) ShowReward(EAdPlacements.hint, r);
        else ShowInterForHint(EAdPlacements.hint, i);
    }

    public static void PlayHint() => PlayHint(LevelLogicTools.GetNextPiece());

    /// <summary>Shows the given deck piece: the deck scrolls to it, its place sparkles and it hops.</summary>
    public static void PlayHint(GameEntity? e)
    {
        var game = C.Game;
        if (e == null || !e.isEnabled || !game.hasHint || !game.hasLevel) return;
        var progress = C.Services.ProgressService;
        var desc = game.level.desc;
        game.hint.isUsing = true;
        desc.UseHint();
        progress.UsedHintsCount += 1;
        AnalyticService.Log(Ev.use_hint, LevelController.LevelParams(desc));
        AnalyticService.Set(Ev.hints_used, progress.UsedHintsCount);
        MarkAsUsing();
        _blickTween?.Kill();

        var generation = _generation;
        var hintEntity = game.hintEntity;
        ScrollCommands.ScrollToEntity(e, ScrollDuration, () =>
        {
            if (generation != _generation || !e.isEnabled || hintEntity is not { isEnabled: true }) return;
            OnScrolledTo(e);
        });
    }

    private static void OnScrolledTo(GameEntity e)
    {
        var game = C.Game;
        if (!e.hasScrollItem || !e.hasScrollIndex || !e.hasDeckPiece) return;
        var scroll = game.GetEntityWithScroll(e.scrollItem.name);
        if (scroll == null) return;
        var p = ScrollCommands.GetScrollPositionByIndex(e.scrollIndex.value, scroll);
        _jumpTween?.Kill(true);

        var board = BoardPiece(e.deckPiece.index);
        var blick = Alive(game.hint.blickView);
        if (board is { hasAnchorPosition: true } && blick != null)
        {
            var at = board.anchorPosition.value;
            blick.Show(at.X, at.Y);
            _blickTween = Tween.Delay(BlickDuration, () => Alive(blick)?.Hide());
        }

        var z = e.hasAnchorPosition ? e.anchorPosition.value.Z : 0;
        _jumpTween = Tween.Sequence()
            .Append(e.DOAnchorMove(new Vector3(p.X, p.Y + JumpHeight, z), JumpUp))
            .Append(e.DOAnchorMove(new Vector3(p.X, p.Y, z), JumpDown))
            .SetLoops(JumpLoops);
    }

    private static GameEntity? BoardPiece(int index)
    {
        foreach (var piece in C.Game.GetGroup(GameMatcher.Piece).GetEntities())
            if (piece.piece.index == index) return piece;
        return null;
    }

    /// <summary>The button stays quiet for a while after the last hint or offer.</summary>
    public static void MarkAsUsing()
    {
        _waitTween?.Kill();
        _waitTween = Tween.Delay(UsingDuration, () =>
        {
            if (C.Game.hasHint) C.Game.hint.isUsing = false;
        });
    }

    public static void ClickAddHint(EAdPlacements placement)
    {
        var props = LevelProps();
        props["placement"] = placement.ToString();
        AnalyticService.Log(Ev.click_add_hint, props);
    }

    /// <summary>A choice in the hint dialog: logged, its ad offered, and the dialog closed at once.</summary>
    public static void ChooseInDialog(string option, Action offer, EScreenState screenState)
    {
        if (ApplovinService.I.IsShowing()) return;
        var props = LevelProps();
        props["option"] = option;
        AnalyticService.Log(Ev.click_hintdialog, props);
        ClickAddHint(EAdPlacements.hint);
        offer();
        C.Game.Execute(EGameCommand.CloseScreen, screenState);
    }

    /// <summary>A rewarded video for n hints; an interstitial instead when none is ready.</summary>
    public static void ShowReward(EAdPlacements placement, int n)
    {
        var ads = ApplovinService.I;
        if (!ads.IsRewardedVideoReady())
        {
            ShowInterForHint(placement, n);
            return;
        }
        _isOfferPending = true;
        ads.TryShowRewardedVideo(success =>
        {
            _isOfferPending = false;
            if (success) AddHintsInsideLevel(n, placement);
        }, placement);
    }

    public static void ShowInterForHint(EAdPlacements placement, int n)
    {
        _isOfferPending = true;
        ApplovinService.I.TryShowInterstitial((state, _) =>
        {
            _isOfferPending = false;
            if (state == ApplovinService.EAdShowState.Success) AddHintsInsideLevel(n, placement);
        }, placement);
    }

    /// <summary>Grants n hints during a level; saved before any view is touched, views only when they still exist.</summary>
    public static void AddHintsInsideLevel(int n, EAdPlacements placement)
    {
        var progress = C.Services.ProgressService;
        var game = C.Game;
        var desc = game.hasLevel ? game.level.desc : null;
        progress.HintsCount += n;
        desc?.EarnHints(n);
        if (placement == EAdPlacements.bonus_hint)
        {
            progress.AddedBonusHintsCount += 1;
            LogMarketingStep(progress.AddedBonusHintsCount, _bonusMarketing);
        }
        else if (placement == EAdPlacements.hint)
        {
            progress.AddedHintsCount += 1;
            LogMarketingStep(progress.AddedHintsCount, _hintMarketing);
        }
        progress.Save();
        desc?.SaveLevel();

        var props = LevelProps();
        props["hints_added"] = n;
        props["placement"] = placement.ToString();
        props["status"] = "success";
        AnalyticService.Log(Ev.hint_added, props);
        AnalyticService.EarnHints(n, placement);

        if (!game.hasHint) return;
        Alive(game.hint.rewardView)?.Show(n);
        _addHintTween?.Kill();
        _addHintTween = Tween.Delay(BadgeRefreshDelay, () =>
        {
            if (C.Game.hasHint) Alive(C.Game.hint.iconStateView)?.UpdateState();
        });
    }

    private static void LogMarketingStep(int count, Ev[] events)
    {
        for (var i = 0; i < _marketingSteps.Length; i++)
            if (count == _marketingSteps[i]) AnalyticService.LogMarketing(events[i]);
    }

    /// <summary>Hints granted outside a level (the streak rewards).</summary>
    public static void AddHints(int n)
    {
        var progress = C.Services.ProgressService;
        progress.HintsCount += n;
        progress.Save();
    }

    public static void ShowNoAdDialog(EAdPlacements placement)
    {
        var props = LevelProps();
        props["placement"] = placement.ToString();
        props["status"] = "fail";
        props["description"] = "no_add_to_show";
        AnalyticService.Log(Ev.hint_added, props);
        CommonDialogCommands.ShowNoAdDialog(placement.ToString());
    }

    /// <summary>A piece was lifted from the deck: its hop stops where it is.</summary>
    public static void OnStartDragged() => _jumpTween?.Kill();

    /// <summary>The level goes: every hint tween stops, none completed, a pending deck scroll is dropped.</summary>
    public static void KillAnimations()
    {
        _generation++;
        // An ad still out answers on its own; the next level's button must not wait for it.
        _isOfferPending = false;
        _blickTween?.Kill();
        _jumpTween?.Kill();
        _waitTween?.Kill();
        _addHintTween?.Kill();
        _blickTween = _jumpTween = _waitTween = _addHintTween = null;
    }

    /// <summary>The level trio; empty outside a level.</summary>
    public static Dictionary<string, object?> LevelProps() =>
        C.Game.hasLevel ? LevelController.LevelParams(C.Game.level.desc) : new Dictionary<string, object?>();

    private static T? Alive<T>(T? view) where T : Component =>
        view is { IsDestroyed: false, GameObject: not null } ? view : null;
}
