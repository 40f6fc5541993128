/*
 * Checks that the streak screen grants hints for newly reached tiers once and survives being
 * closed midway, and that its tiers agree with the streak dialog. Each test builds a ScreensWorld
 * whose thresholds are 0, 2, 5 and 20 days, sets the streak through the progress service or the
 * debug command, opens views through commands and steps the frame to set points of the animation.
 * Two pieces of state matter: the day count last shown, held in C.Game.streak, and the number of
 * tiers already rewarded, saved under "str_rw". Hints are compared in memory and in the save file,
 * because a grant has to reach the disk before the screen unlocks.
 */
namespace PicturePuzzle.Game.Tests.Screens;

public sealed class StreakRewardTests : IDisposable
{
    // Thresholds such that 2 days reach the first tier and 5 the second.
    private readonly ScreensWorld _w = new(configure: c => c.streakConfig.streakDaysForGroup = [0, 2, 5, 20]);

    public void Dispose() => _w.Dispose();

    private StreakScreenView OpenScreen() => _w.Open<StreakScreenView>(new OpenStreakScreenCommand());

    /// <summary>
    /// Closes through the command, as the streak screen's own state, and steps on before checking,
    /// since the view must be gone before a test may open the screen again and find a new one.
    /// </summary>
    private void Close(StreakScreenView view)
    {
        ScreensWorld.Run(new CloseScreenCommand(), EScreenState.StreakScreen);
        _w.Frame.Run(1);
        Assert.Null(ScreensWorld.View<StreakScreenView>());
    }

    /// <summary>A rise from 2 to 5 days, as the debug row sets the days and a first opening showed 2.</summary>
    private void RiseFromTwoToFive(int rewardedTiers)
    {
        // The command reads the debug field's text, so the field must be filled first. It sets the
        // progress to 5 days but leaves the shown count at 4, which would make the rise 4 to 5.
        _w.Progress.Entities.TestStreakEnt.ReplaceField("5", false);
        ScreensWorld.Run(new ApplyStreakDaysCommand(), EScreenState.OptionsScreen);
        Assert.Equal(5, _w.Progress.DaysStreak);
        Assert.Equal(4, C.Game.streak.days);
        // Overwriting the shown count with 2 makes the next opening animate from 2 to 5 and so
        // cross the second threshold.
        C.Game.ReplaceStreak(2);
        // This counts the tiers already paid out: with 1, only the second tier is still owed; with
        // 0, both are.
        _w.Progress.StreakRewardsToShow = rewardedTiers;
        _w.Progress.Save();
    }

    [Fact]
    public void ARiseShowsTheNewTierThenGrantsItsHintsOnceSaved()
    {
        RiseFromTwoToFive(rewardedTiers: 1);
        var hints = _w.Progress.HintsCount;

        var view = OpenScreen();
        Assert.True(view.IsBusy, "the rise runs with the screen locked");
        // The shown count moves to 5 as soon as the screen opens, not when the animation ends, so
        // a later opening sees no rise.
        Assert.Equal(5, C.Game.streak.days);
        Assert.Equal("2", view._streakPreviousDaysText!.Text);
        Assert.Equal("5", view._streakDaysText!.Text);
        Assert.Equal(StreakLook.Main(1), view._backImage!.Color);

        // The extra 0.1 s lands just past the end of the colour blend, where the background has
        // the exact colour of group 2.
        _w.Frame.Run(StreakScreenView.RiseColorsAt + StreakScreenView.ColorSeconds + 0.1f);
        Assert.Equal(StreakLook.Main(2), view._backImage.Color);
        // The rewards start 1.35 s after the colours; the first tier was rewarded before and lights at once.
        _w.Frame.Run(StreakScreenView.RiseRewardsAfter);
        Assert.True(view._streakView[0].IsSelected);
        // The first tier is lit but was paid before, so the hint count has not moved yet.
        Assert.Equal(hints, _w.Progress.HintsCount);

        _w.Frame.Run(StreakScreenView.RewardsDelay + 0.5f);
        // The second tier is worth two hints. Reading the same total back from the file proves
        // that the grant was saved, together with the new tier count, while the screen is still
        // locked.
        Assert.Equal(hints + 2, _w.Progress.HintsCount);
        Assert.Equal(hints + 2, _w.Saved("hint_cnt"));
        Assert.Equal(2, _w.Saved("str_rw"));
        Assert.True(view.IsBusy);

        // The lock is released only after one more tier step, when the second tier has lit; the
        // third needs 20 days and stays dark.
        _w.Frame.Run(StreakScreenView.TierStep);
        Assert.False(view.IsBusy, "the screen stayed locked");
        Assert.True(view._streakView[1].IsSelected);
        Assert.False(view._streakView[2].IsSelected);

        // Seen again without a rise: the reached tiers light at once and nothing more is given.
        Close(view);
        var again = OpenScreen();
        _w.Frame.Run(5);
        Assert.False(again.IsBusy);
        Assert.True(again._streakView[1].IsSelected);
        Assert.Equal(hints + 2, _w.Progress.HintsCount);
    }

    [Fact]
    public void AScreenClosedMidwayGivesTheRestOnceAtTheNextOpening()
    {
        RiseFromTwoToFive(rewardedTiers: 0);
        var hints = _w.Progress.HintsCount;

        var view = OpenScreen();
        // Past the first tier's grant, before the second's.
        _w.Frame.Run(StreakScreenView.RiseColorsAt + StreakScreenView.RiseRewardsAfter + StreakScreenView.RewardsDelay + 0.5f);
        // One hint for the first tier is already on disk with a tier count of 1, so an
        // interruption here can neither lose it nor pay it twice.
        Assert.Equal(hints + 1, _w.Saved("hint_cnt"));
        Assert.Equal(1, _w.Saved("str_rw"));
        Close(view);
        // Waiting well past the second tier's turn shows that closing the screen stops the
        // remaining grants.
        _w.Frame.Run(5);
        Assert.Equal(hints + 1, _w.Progress.HintsCount);

        var next = OpenScreen();
        // The first opening already moved the shown count to 5, so there is no rise this time; the
        // owed tier is found from the saved tier count alone.
        Assert.Equal("5", next._streakPreviousDaysText!.Text);
        Assert.True(next._streakView[0].IsSelected, "the rewarded tier lights at once");
        // Without a rise the colour phase is skipped, so the wait holds only the rewards delay and
        // one tier step.
        _w.Frame.Run(StreakScreenView.RewardsDelay + StreakScreenView.TierStep + 0.5f);
        // One hint from the first opening plus two for the second tier gives three.
        Assert.Equal(hints + 3, _w.Saved("hint_cnt"));
        Assert.Equal(2, _w.Saved("str_rw"));
        Close(next);

        OpenScreen();
        _w.Frame.Run(5);
        Assert.Equal(hints + 3, _w.Progress.HintsCount);
    }

    [Fact]
    public void WithNoStreakYetTheScreenOpensAtZeroAndGivesNothing()
    {
        var hints = _w.Progress.HintsCount;
        var view = OpenScreen();
        _w.Frame.Run(5);
        Assert.Equal("0", view._streakDaysText!.Text);
        Assert.False(view.IsBusy);
        // Zero days is below the first tier's threshold of 2, so no tier lights up.
        Assert.All(view._streakView, tier => Assert.False(tier.IsSelected));
        Assert.Equal(hints, _w.Progress.HintsCount);
        Assert.False(MenuController.GetEntities().Any(e => e.isLocked), "the gallery stayed locked");
    }

    [Fact]
    public void TheDialogNamesTheDaysOfTheLevelsStreakGroup()
    {
        var level = _w.Progress.LevelDescs[0];
        // The group is an index into the thresholds: entry 2 of 0, 2, 5, 20 is 5, the number the
        // dialog must show.
        level.SetStreakGroup(2);
        C.Game.ReplaceLevel(level.id, level);
        var view = _w.Open<StreakDialogView>(new OpenStreakDialogCommand());
        Assert.Equal("5", view._smallFireText!.Text);
        Assert.Equal("Complete 5 days streak and unlock the exclusive level", view._descriptionText!.Text);
        Assert.Equal(StreakLook.Main(2), view._smallFireImage!.Color);
    }
}

/// <summary>What the streak screen's tiers offer and what the streak dialog promises agree, tier by tier.</summary>
public sealed class StreakTiersAndDialogAgree : IDisposable
{
    private readonly ScreensWorld _w = new(configure: c => c.streakConfig.streakDaysForGroup = [0, 2, 5, 20]);

    public void Dispose() => _w.Dispose();

    private StreakDialogView OpenDialog(int streakGroup)
    {
        var level = _w.Progress.LevelDescs[0];
        level.SetStreakGroup(streakGroup);
        // The dialog takes its level from the game context, so the changed level has to be put
        // there before the dialog opens.
        C.Game.ReplaceLevel(level.id, level);
        return _w.Open<StreakDialogView>(new OpenStreakDialogCommand());
    }

    [Theory]
    [InlineData(1, "2")]
    [InlineData(2, "5")]
    [InlineData(3, "20")]
    public void TheTierAtTheDialogsDayCountOffersTheExclusiveLevel(int group, string days)
    {
        var dialog = OpenDialog(group);
        Assert.Equal(days, dialog._smallFireText!.Text);
        Assert.Equal($"Complete {days} days streak and unlock the exclusive level", dialog._descriptionText!.Text);
        ScreensWorld.Run(new CloseScreenCommand(), EScreenState.StreakDialog);
        _w.Frame.Run(1);

        var screen = _w.Open<StreakScreenView>(new OpenStreakScreenCommand());
        // The tier is looked up by its day text, not by position, so the test fails if the two
        // views disagree on which group a day count belongs to.
        var tier = Assert.Single(screen._streakView, t => t._fireText!.Text == days);
        Assert.Equal(group, tier.Group);
        Assert.Contains("exclusive level", tier._description!.Text, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void ALevelOfNoStreakGroupIsPromisedTheNextTiersDays()
    {
        // Kept from before: a level outside the streak groups would read "Complete 0 days streak".
        _w.Progress.DaysStreak = 3;
        // With 3 days, the first threshold not yet reached is 5, and that replaces the group's own
        // 0.
        var dialog = OpenDialog(0);
        Assert.Equal("Complete 5 days streak and unlock the exclusive level", dialog._descriptionText!.Text);
    }

    [Fact]
    public void AReachedTiersTextTurnsOpaqueBlackAndTheOthersKeepTheirColour()
    {
        _w.Progress.DaysStreak = 5;
        var screen = _w.Open<StreakScreenView>(new OpenStreakScreenCommand());
        // Five days reach the thresholds 2 and 5, the latter exactly, but not 20, hence two black
        // texts and one unchanged.
        Assert.Equal([Color.Black, Color.Black, Palette.SoftInk], screen._streakView.Select(t => t._description!.Color));
    }
}
