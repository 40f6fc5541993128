/// <summary>
/// Checks a level's description object: the ids built from its tag and number, its start state, its
/// matched pieces, and the rules it takes from the configuration. The identity test builds a
/// LevelDesc directly, while the state tests take theirs from a GameWorld's progress, which
/// supplies the configuration. Settings are taken in when UpdateSettingsFromConfig is called, so
/// tests about them change the configuration first and call it afterwards.
/// </summary>
public sealed class LevelDescIdentityTests
{
    [Theory]
    [InlineData(1, "reg_00001", "lvl_reg_00001", "prv_reg_00001", "prvl_reg_00001", 1)]
    [InlineData(10, "reg_00010", "lvl_reg_00010", "prv_reg_00010", "prvl_reg_00010", 1)]
    [InlineData(11, "reg_00011", "lvl_reg_00011", "prv_reg_00011", "prvl_reg_00011", 2)]
    [InlineData(201, "reg_00201", "lvl_reg_00201", "prv_reg_00201", "prvl_reg_00201", 21)]
    public void IdsAndGroupComeFromTagAndNumber(int number, string id, string levelId, string previewId, string lockId, int group)
    {
        var desc = new ProgressService.LevelDesc("reg", number);
        // Integer division puts ten numbers in a group: 10 gives 9 / 10 + 1 = 1, 11 gives 10 / 10
        // + 1 = 2 and 201 gives 200 / 10 + 1 = 21. The group is passed in, not worked out by the
        // LevelDesc.
        desc.Init((number - 1) / 10 + 1);

        Assert.Equal((id, levelId, previewId, lockId, group), (desc.Id, desc.LevelId, desc.PreviewId, desc.PreviewLockId, desc.GroupNumber));
        Assert.Equal(levelId, ProgressService.BaseLevelDesc.GetLevelId("reg", number));
    }
}

public sealed class LevelDescStateTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void StateFollowsMatchedPiecesAndCompletions()
    {
        var desc = _world.NewProgress().LevelDescs[0];
        Assert.Equal(ProgressService.BaseLevelDesc.EStartState.New, desc.GetLevelState());

        desc.SetCompleted(30);
        Assert.Equal(ProgressService.BaseLevelDesc.EStartState.Restart, desc.GetLevelState());

        // The same piece matched twice counts once. One matched piece is enough to turn Restart
        // into Continue, so pieces on the board outrank an earlier completion.
        desc.SetMatchedPiece("p");
        desc.SetMatchedPiece("p");
        Assert.Equal(1, desc.GetMatchedCount());
        Assert.Equal(ProgressService.BaseLevelDesc.EStartState.Continue, desc.GetLevelState());

        // Resetting clears isCompleted but keeps the duration of 30, and the state falls back to
        // Restart, not New. The state therefore cannot rest on isCompleted alone.
        desc.ResetProgress();
        Assert.Equal((false, 30, ProgressService.BaseLevelDesc.EStartState.Restart), (desc.isCompleted, desc.duration, desc.GetLevelState()));
    }

    [Fact]
    public void OnlyANewBundleDropsTheMatchedPieces()
    {
        var desc = _world.NewProgress().LevelDescs[0];
        desc.SetBundleId("b1");
        desc.SetMatchedPiece("p");
        var pieces = new List<PieceInfo> { new() { layerId = 4, IsMatched = true } };

        // Setting the id that the level already has must not count as an update, or a player would
        // lose matched pieces each time the same bundle is loaded.
        desc.SetBundleId("b1");
        desc.TryResetMatchedPieces(pieces);
        Assert.False(desc.IsBundleUpdated);
        Assert.Equal(1, desc.GetMatchedCount());

        // A different id clears both records of a match: the level's own list and the IsMatched
        // flag on the pieces passed in.
        desc.SetBundleId("b2");
        desc.TryResetMatchedPieces(pieces);
        Assert.Equal(0, desc.GetMatchedCount());
        Assert.False(pieces[0].IsMatched);
    }

    /// <summary>
    /// Out-of-range values move to the nearest end, so -3 becomes 0 and 9 becomes 2. The result
    /// also picks the deck size out of 25, 35 and 55, where an unclamped value would fall outside
    /// the three.
    /// </summary>
    [Theory]
    [InlineData(-3, 0, 25)]
    [InlineData(1, 1, 35)]
    [InlineData(9, 2, 55)]
    public void DifficultyIsClampedWhereverItComesFrom(int stored, int difficulty, int deck)
    {
        var desc = _world.NewProgress().LevelDescs[0];
        desc.SetDifficulty(stored);
        Assert.Equal((difficulty, deck), (desc.Difficulty, desc.PiecesInDeck));
    }

    [Fact]
    public void UnlistedLevelsTakeTheDefaultRules()
    {
        var progress = _world.NewProgress();
        var classic = progress.LevelDescs[0];
        var challenge = progress.LevelChallengeDescs[0];
        classic.UpdateSettingsFromConfig();
        challenge.UpdateSettingsFromConfig();

        Assert.Equal(new[] { 25, 35, 55 }, classic.Settings.CountInDeck);
        Assert.Empty(classic.Settings.PlayEffectSettings);
        Assert.Equal(1000, classic.LinesToShowCount());
        Assert.Equal(new[] { 100, 0, 0 }, classic.GetDifficultyMix());
        // Two calls must give two arrays, so a caller that changes the mix it was given cannot
        // change what the next caller gets.
        Assert.NotSame(classic.GetDifficultyMix(), classic.GetDifficultyMix());
        Assert.Equal(ELevelTarget.Lives, challenge.LevelTarget);
        Assert.Equal((300, 3, 4, 5), (challenge.GetLevelTargetValue(ELevelTarget.Time), challenge.LinesToShowCount(), challenge.PiecesInDeck, challenge.Settings.Lives));
        // Only a time target has a value; lives are not a target value.
        Assert.Equal((0, 0, 0), (challenge.GetLevelTargetValue(ELevelTarget.Lives), challenge.GetLevelTargetValue(ELevelTarget.None), classic.GetLevelTargetValue(ELevelTarget.Time)));
        Assert.Equal(new[] { 0, 50, 50 }, challenge.GetDifficultyMix());
        Assert.True(challenge.IsJustCompleted() && challenge.IsV2Level());
    }

    [Fact]
    public void AChallengeWithoutLivesOrTimeKeepsItsTarget()
    {
        var config = new ScriptableGameConfig();
        var progress = _world.NewProgress(config);
        var challenge = progress.LevelChallengeDescs[0];
        // The entry is found by the challenge's LevelId. It is added after the run has started, so
        // it has no effect until UpdateSettingsFromConfig is called.
        config.challengeConfig.levelsSettings.Add(new(challenge.LevelId, new ChallengeInfo(0, challenge.LevelId, 0, 3, 4,
            new[] { 7 }, false, Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(),
            new[] { 0, 50, 50 }, true, 0, false, 0)));

        challenge.UpdateSettingsFromConfig();
        // Layer 7 is listed in the entry above and layer 8 is not, so only the first piece is
        // marked as matched.
        var pieces = new List<PieceInfo> { new() { layerId = 7 }, new() { layerId = 8 } };
        challenge.SetPrematchedPieces(pieces);

        Assert.Equal(ELevelTarget.None, challenge.LevelTarget);
        Assert.Equal(new[] { true, false }, pieces.Select(p => p.IsMatched));
    }
}
