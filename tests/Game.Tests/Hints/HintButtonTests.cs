/*
 * Plays out taps on the hint button in a running level and checks the hint balance, the logged
 * events and what the player sees. Each test builds its own HintWorld, sets HintsCount, taps
 * through the game's command path and then moves simulated time with Frame.Run or Frame.Steps, so
 * the waits decide which phase of an animation is looked at. The first class spends hints, the
 * second starts from a balance of zero, where the configured ad amounts pick the way, and the
 * third calls the grant code directly. HintCommands is static, so HintWorld kills its animations
 * both on construction and on disposal.
 */
namespace PicturePuzzle.Game.Tests.Hints;

public sealed class HintButtonSpendsAndShows
{
    [Fact]
    public void OneTapCostsOneHintShowsTheNextPieceAndQuietsTheButtonForThreeSeconds()
    {
        using var w = new HintWorld();
        w.Progress.HintsCount = 5;
        // Both pieces are looked up before the tap. The board piece with the same index as the
        // deck piece marks where the sparkle must appear.
        var next = LevelLogicTools.GetNextPiece()!;
        var board = w.L.BoardPieces.First(b => b.piece.index == next.deckPiece.index);

        w.Tap(EGameCommand.HintButton);
        Assert.Equal(4, w.Progress.HintsCount);
        Assert.True(w.Hint.isUsing);
        Assert.Equal(1, w.Count("use_hint"));
        Assert.Equal(1, w.Game.level.desc.UsedHintsCount);

        // The deck scrolls for a second, then the place sparkles and the piece hops.
        w.Frame.Run(1.1f);
        var fx = w.Hint.blickView.FxObject!;
        Assert.True(fx.ActiveSelf);
        Assert.Equal(new Vector2(board.anchorPosition.value.X, board.anchorPosition.value.Y), fx.Transform.AnchoredPosition);
        Assert.True(w.Hint.blickView.Particle!.IsEmitting);
        // The slot is worked out from the scroll index, because the piece itself is already
        // hopping and its own position no longer tells where it rests.
        var slot = ScrollCommands.GetScrollPositionByIndex(next.scrollIndex.value, w.Game.GetEntityWithScroll(LevelController.scrollName)!);
        w.Frame.Steps(4);
        Assert.True(next.anchorPosition.value.Y > slot.Y + 10);

        // Taps while it plays do nothing.
        w.Tap(EGameCommand.HintButton);
        Assert.Equal(4, w.Progress.HintsCount);
        Assert.Equal(1, w.Count("use_hint"));

        // The hop ends on its slot after three loops; the button is free 3 s after the tap.
        w.Frame.Run(2.1f);
        // About 3.2 s have passed since the tap, so the three-second hold is over and the piece is
        // back within one unit of its slot.
        Assert.True(Math.Abs(slot.Y - next.anchorPosition.value.Y) < 1, $"slot {slot} piece {next.anchorPosition.value}");
        Assert.False(w.Hint.isUsing);
        Assert.True(w.Hint.blickView.Particle!.IsEmitting);
        // The sparkle stops 3 s after it began, and its glow fades with the last sparks.
        var glow = w.Hint.blickView._glow!;
        Assert.True(glow.Alpha > 0.5f);
        // The sparkle began about 1 s after the tap, so it is roughly 2.2 s old here. Another 0.9
        // s takes it past its three seconds, and the 0.7 s after that lets the glow reach exactly
        // zero.
        w.Frame.Run(0.9f);
        Assert.False(w.Hint.blickView.Particle!.IsEmitting);
        w.Frame.Run(0.7f);
        Assert.Equal(0, glow.Alpha);
        w.Tap(EGameCommand.HintButton);
        Assert.Equal(3, w.Progress.HintsCount);
        // The first hint left the glow at alpha 0, so the second one has to bring it back when its
        // own sparkle starts.
        w.Frame.Run(1.1f);
        Assert.True(glow.Alpha > 0.5f, "the next hint's glow stayed dark");
    }

    [Fact]
    public void OnAFreeAdLevelTheBalanceIsNeitherTestedNorChanged()
    {
        // With freeAd set, HintWorld leaves the store request count and the first paying level
        // untouched, which keeps level 1 free.
        using var w = new HintWorld(freeAd: true);
        w.Progress.HintsCount = 0;
        w.Tap(EGameCommand.HintButton);
        Assert.Equal(0, w.Progress.HintsCount);
        // The event shows that the hint was really played although the balance is zero.
        Assert.Equal(1, w.Count("use_hint"));
        Assert.Null(w.Screen(EScreenState.HintDialogScreen));
        Assert.False(w.Hint.iconStateView._countObject!.ActiveSelf);
        Assert.False(w.Hint.iconStateView._adObject!.ActiveSelf);
    }

    [Fact]
    public void WithNoNextPieceATapChargesNothingAndShowsNothing()
    {
        using var w = new HintWorld();
        w.Progress.HintsCount = 3;
        // Without a section or a scroll index no deck piece can be chosen as the next one. The
        // index is tested first because a piece may not have it.
        foreach (var deck in w.L.DeckPieces)
        {
            deck.RemoveSection();
            if (deck.hasScrollIndex) deck.RemoveScrollIndex();
        }
        Assert.Null(LevelLogicTools.GetNextPiece());
        w.Tap(EGameCommand.HintButton);
        Assert.Equal(3, w.Progress.HintsCount);
        Assert.Equal(0, w.Count("use_hint"));
        Assert.False(w.Hint.isUsing);
    }

    [Fact]
    public void ADragStopsTheHopWhereItIsAndLeavingTheLevelDropsThePendingScroll()
    {
        using var w = new HintWorld();
        w.Progress.HintsCount = 2;
        var next = LevelLogicTools.GetNextPiece()!;
        w.Tap(EGameCommand.HintButton);
        // 1.05 s passes the scroll and three more frames put the piece in the middle of its hop,
        // so an exact match half a second later means it froze there and neither finished nor went
        // back.
        w.Frame.Run(1.05f);
        w.Frame.Steps(3);
        HintCommands.OnStartDragged();
        var held = next.anchorPosition.value;
        w.Frame.Run(0.5f);
        Assert.Equal(held, next.anchorPosition.value);

        // Three seconds free the button again, and the starting balance of 2 pays for this second
        // hint. The kill comes while its one-second scroll is still pending, so the sparkle due at
        // the end of that scroll must not start.
        w.Frame.Run(3);
        w.Tap(EGameCommand.HintButton);
        HintCommands.KillAnimations();
        w.Frame.Run(1.5f);
        Assert.False(w.Hint.blickView.Particle!.IsEmitting);
    }
}

public sealed class EmptyBalanceOffersHintsForAds
{
    /// <summary>
    /// With hints set for both ads the player chooses in a dialog, with only one set that ad starts
    /// directly, and with two zeros the tap leads nowhere.
    /// </summary>
    [Theory]
    [InlineData(4, 2, "dialog")]
    [InlineData(4, 0, "reward")]
    [InlineData(0, 2, "inter")]
    [InlineData(0, 0, "nothing")]
    public void EachPairOfCountsHasItsOwnWay(int r, int i, string way)
    {
        using var w = new HintWorld(config: c =>
        {
            c.hintConfig.hintsForRewarded = r;
            c.hintConfig.hintsForInterstitial = i;
        });
        w.Progress.HintsCount = 0;
        w.Tap(EGameCommand.HintButton);
        w.Frame.Step();

        Assert.Equal(way == "dialog", w.Screen(EScreenState.HintDialogScreen) != null);
        Assert.Equal(0, w.Count("use_hint"));
        var shown = w.Ads.Sdk!.Showing;
        Assert.Equal(way is "reward" or "inter", shown != null);
        if (shown != null)
        {
            Assert.Equal(way == "reward" ? PicturePuzzle.Sdks.AdFormat.Rewarded : PicturePuzzle.Sdks.AdFormat.Interstitial, shown.Format);
            // Repeated taps while the ad is pending ask no second time.
            w.Tap(EGameCommand.HintButton);
            Assert.Equal(1, w.Count("click_add_hint"));
            w.Watch();
            // The grant follows the ad that was shown: the pair (4, 0) gives 4 and the pair (0, 2)
            // gives 2.
            Assert.Equal(way == "reward" ? r : i, w.Progress.HintsCount);
            Assert.Equal(1, w.Progress.AddedHintsCount);
            Assert.Equal(1, w.Count("hint_added"));
            // The badge shows the new balance once the icons arrived.
            w.Frame.Run(1.6f);
            Assert.Equal((way == "reward" ? r : i).ToString(), w.Hint.iconStateView._textMeshProUGUI!.Text);
        }
    }

    [Fact]
    public void WithNoRewardedVideoReadyAnInterstitialIsOfferedForTheSameHints()
    {
        // A fill rate of 0 leaves the network without rewarded videos. The interstitial amount is
        // 0 too, so the four hints granted can only come from the rewarded amount.
        using var w = new HintWorld(ads: s => s.Rewarded.FillRate = 0, config: c =>
        {
            c.hintConfig.hintsForRewarded = 4;
            c.hintConfig.hintsForInterstitial = 0;
        });
        w.Progress.HintsCount = 0;
        w.Tap(EGameCommand.HintButton);
        Assert.Equal(PicturePuzzle.Sdks.AdFormat.Interstitial, w.Ads.Sdk!.Showing!.Format);
        w.Watch();
        Assert.Equal(4, w.Progress.HintsCount);
    }

    [Fact]
    public void AVideoClosedEarlyGrantsNothing()
    {
        using var w = new HintWorld(config: c =>
        {
            c.hintConfig.hintsForRewarded = 3;
            c.hintConfig.hintsForInterstitial = 0;
        });
        w.Progress.HintsCount = 0;
        w.Tap(EGameCommand.HintButton);
        w.Watch(toTheEnd: false);
        Assert.Equal(0, w.Progress.HintsCount);
        Assert.Equal(0, w.Count("hint_added"));
        // The pending mark has to go after a failed ad as well as after a good one.
        Assert.False(HintCommands.IsOfferPending);
    }
}

public sealed class GrantsCountAndSave
{
    [Fact]
    public void TheTenthGrantAtHintLogsItsMilestoneOnceAndGrantsAreSavedBeforeViews()
    {
        using var w = new HintWorld();
        w.Progress.HintsCount = 0;
        // Eleven grants of 2 make 22 hints. Going one past the tenth shows that the milestone is
        // logged at ten and not again at eleven.
        for (var n = 0; n < 11; n++) HintCommands.AddHintsInsideLevel(2, EAdPlacements.hint);
        Assert.Equal(22, w.Progress.HintsCount);
        Assert.Equal(11, w.Progress.AddedHintsCount);
        Assert.Equal(1, w.Count("m_add_hint_10"));
        Assert.Equal(22, w.Game.level.desc.EarnedHintsCount);

        // A grant from the pause dialog raises the balance to 23 but neither of the two grant
        // counters.
        HintCommands.AddHintsInsideLevel(1, EAdPlacements.pause);
        Assert.Equal(11, w.Progress.AddedHintsCount);
        Assert.Equal(0, w.Progress.AddedBonusHintsCount);

        // The gallery has no Hint: the grant still lands and nothing throws.
        w.Game.hintEntity!.RemoveHint();
        HintCommands.AddHintsInsideLevel(5, EAdPlacements.bonus_hint);
        // 22 from the loop, 1 from the pause and 5 from the bonus make 28.
        Assert.Equal(28, w.Progress.HintsCount);
        Assert.Equal(1, w.Progress.AddedBonusHintsCount);
        // No frame runs between the grant and this read, so the save must be written inside the
        // call.
        var saved = File.ReadAllText(Path.Combine(w.Frame.Folder, ProgressService.SaveFileName));
        Assert.Contains("28", saved);
    }

    [Fact]
    public void AGrantOfFiveFliesThreeIconsAndAGrantOfOneFliesOne()
    {
        using var w = new HintWorld();
        var reward = w.Hint.rewardView;
        reward.Show(5);
        w.Frame.Steps(2);
        // The icons leave one after another: one is out after two frames, and all three after
        // another 0.45 s.
        Assert.Equal(1, reward.Icons.Count(i => i.ActiveSelf));
        w.Frame.Run(0.45f);
        Assert.Equal(3, reward.Icons.Count(i => i.ActiveSelf));
        var arrived = 0;
        // The handler is added while all three icons are still flying, so it counts each arrival.
        reward.IconArrived += () => arrived++;
        w.Frame.Run(2);
        Assert.Equal(3, arrived);
        Assert.All(reward.Icons, i => Assert.False(i.ActiveSelf));

        reward.Show(1);
        w.Frame.Run(0.5f);
        Assert.Equal(1, reward.Icons.Count(i => i.ActiveSelf));
    }
}
