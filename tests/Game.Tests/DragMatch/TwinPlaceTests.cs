using PicturePuzzle.Engine.Headless;

namespace PicturePuzzle.Game.Tests.DragMatch;

/// <summary>
/// Two pieces with the same pixels (a car's wheels): laid on the shown place of its twin, the carried
/// piece fills that place instead of costing a life, and the twin's deck copy takes over its own place.
/// </summary>
public sealed class ADropOnATwinsPlaceMatches : IDisposable
{
    private static readonly Vector2 Deck = new(0, -700);
    private static readonly Vector2 MyPlace = new(-300, 300);
    private static readonly Vector2 TwinPlace = new(300, 300);
    private readonly LevelRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private sealed record Level(GameEntity Mine, GameEntity Twin, GameEntity Carried, GameEntity Other, GameEntity MyLine, GameEntity TwinLine);

    /// <summary>
    /// Only the twin's outline is shown; the deck holds both wheels. A challenge level matches on release
    /// and wants a shown outline; the rig's classic level sticks while carried.
    /// </summary>
    private Level Build(bool challenge, Sprite? carriedSprite = null, bool twinShown = true)
    {
        if (challenge)
        {
            var desc = new ProgressService.ChallengeLevelDesc("chl", 22);
            desc.Init(3);
            _rig.Game.ReplaceLevel(desc.Id, desc);
        }
        var wheel = new Sprite(new RecordingRenderer.Texture(64, 64), name: "wheel");
        var mine = _rig.BoardPiece(1, 11, MyPlace);
        var twin = _rig.BoardPiece(2, 12, TwinPlace);
        foreach (var board in new[] { mine, twin }) board.view.value.GameObject.AddComponent(new Image { Sprite = wheel });
        var carried = _rig.DeckPiece(1, 11, Deck);
        carried.AddImage(carriedSprite ?? wheel);
        var other = _rig.DeckPiece(2, 12, new Vector2(400, -700));
        other.AddImage(wheel);
        var myLine = _rig.Line(11, showed: false);
        var twinLine = _rig.Line(12, showed: twinShown);
        _rig.Game.SetChallengeCore(0, 3, 0);
        _rig.Game.SetChallengeMeta(1, 1, 1, 1, 0, false).AddChallengeState(EChallengeStates.Started);
        _rig.Frame();
        return new Level(mine, twin, carried, other, myLine, twinLine);
    }

    private void DropAt(Vector2 place)
    {
        _rig.PressAndLift(Deck);
        _rig.CarryTo(place);
        _rig.PointerAt(place, false);
        _rig.Frames(3);
    }

    private ProgressService.BaseLevelDesc Desc => _rig.Game.level.desc;

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void TheCarriedPieceTakesTheTwinsPlaceAndNoLifeIsLost(bool challenge, bool releaseOnly)
    {
        if (releaseOnly) ABTestService.EnableFeatureManually(ABTestService.Feature.wrong_match_cross_v1);
        var level = Build(challenge);
        Assert.Equal(challenge, Desc.IsV2Level() && !Desc.IsAutoSticking);

        DropAt(TwinPlace);

        Assert.Equal(3, _rig.Game.challengeCore.lives);
        Assert.True(level.Carried.hasMatched);
        Assert.True(level.Twin.hasMatched);
        Assert.False(level.Twin.hideView.isHide);
        Assert.False(level.Mine.hasMatched);
        Assert.True(level.TwinLine.hideView.isHide);
        Assert.False(level.MyLine.isLineShowed);
        // The saved name is the place's, so a restart shows this wheel where it was laid.
        Assert.True(Desc.IsPieceMatched("piece_2"));
        Assert.False(Desc.IsPieceMatched("piece_1"));
        Assert.Equal((2, 12), (level.Carried.deckPiece.index, level.Carried.layerId.value));
        // The wheel left in the deck now fills the other place.
        Assert.Equal((1, "piece_1", 11), (level.Other.deckPiece.index, level.Other.deckPiece.name, level.Other.layerId.value));
        Assert.Contains(level.Other, _rig.Game.GetEntitiesWithDeckPiece(1));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void APieceThatOnlyLooksAlikeOrAPlaceWithNoOutlineStillCostsALife(bool lookalike, bool twinShown)
    {
        // Another texture of the same size is other pixels: the bundle builder shares identical ones.
        var sprite = lookalike ? new Sprite(new RecordingRenderer.Texture(64, 64), name: "wheel") : null;
        var level = Build(true, sprite, twinShown);
        DropAt(TwinPlace);
        Assert.Equal(2, _rig.Game.challengeCore.lives);
        Assert.False(level.Twin.hasMatched);
        Assert.Equal(1, level.Carried.deckPiece.index);
    }
}
