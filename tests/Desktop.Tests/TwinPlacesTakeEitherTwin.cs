using System.Numerics;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// The lives challenges with twins in the real window (the little car's wheels, the owl's eyes): a twin dragged with
/// the real X pointer onto the other twin's outline fills that place, and no heart is lost.
/// </summary>
public sealed class TwinPlacesTakeEitherTwin(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-twins-", accepted: false)
{
    [Theory]
    [InlineData(1, "lvl_reg_00022")]
    [InlineData(2, "lvl_reg_00023")]
    public async Task ATwinLaidOnTheOtherTwinsOutlineMatchesThereWithoutCostingAHeart(int challenge, string levelId)
    {
        ChallengeSeed.Write(folder, challenge);
        await using var server = await ChallengeSeed.Server();
        var settings = ChallengeSeed.SettingsFor(server);

        window.Run(host =>
        {
            GameReset.All();
            using var game = GameApp.Start(host, host.Input, folder, settings);
            var player = new Player(host, game, new ScriptedInput(host.Input));
            XInput.Focus();
            Assert.True(player.RunUntil(() => C.Game.hasServices && C.Game.challengeMetaEntity != null, 20), "no challenge meta");
            NoNewElement(levelId);
            ChallengeSeed.StartFromTheTab(player);
            player.Frames(60);

            // An unmatched board piece with the carried one's pixels, its outline on show, its own place elsewhere.
            GameEntity? TwinOf(GameEntity d)
            {
                var own = player.BoardPieceOf(d);
                var sprite = d.hasImage ? d.image.sprite : null;
                return C.Game.GetGroup(GameMatcher.Piece).GetEntities().FirstOrDefault(b => b != own && b.isEnabled && !b.hasMatched
                    && MatchSystem.IsTwin(sprite, b.view.value.GameObject.GetComponent<Image>()?.Sprite)
                    && C.Game.GetEntitiesWithLayerId(b.layerId.value).Any(l => l.hasLine && l.isLineShowed));
            }
            GameEntity? Carried() => C.Game.GetGroup(GameMatcher.DeckPiece).GetEntities()
                .FirstOrDefault(d => d.isEnabled && !d.hasMatched && d.hasView && d.hasImage && TwinOf(d) != null);
            string State() => "deck: " + string.Join(",", C.Game.GetGroup(GameMatcher.DeckPiece).GetEntities().Where(d => d.isEnabled && !d.hasMatched)
                .Select(d => d.deckPiece.name))
                + " shown lines: " + string.Join(",", C.Game.GetGroup(GameMatcher.LineShowed).GetEntities().Select(l => l.layerId.value));
            GameEntity? NextOnShow() => C.Game.GetGroup(GameMatcher.DeckPiece).GetEntities().FirstOrDefault(d =>
                d.isEnabled && !d.hasMatched && d.hasView && !d.isOutOfScrollItem
                && C.Game.GetEntitiesWithLayerId(d.layerId.value).Any(l => l.hasLine && l.isLineShowed));
            // The twins come after the first source section: its pieces are laid first, each on its own place.
            for (var i = 0; i < 12 && Carried() == null; i++)
            {
                // The deck deals its pieces as outlines show: wait until one has its outline on show.
                Assert.True(player.RunUntil(() => NextOnShow() != null, 5), "no deck piece with its outline on show; " + State());
                LayOnItsPlace(player, NextOnShow()!);
                player.Frames(40);
            }
            var deck = Carried();
            Assert.True(deck != null, "no deck piece whose twin's outline is on show; " + State());
            bool InView() => player.PlayableDeckPieces().Contains(deck!);
            if (!InView()) ScrollCommands.ScrollToEntity(deck!, 0.2f, () => { });
            Assert.True(player.RunUntil(InView, 8), "the twin piece did not come into view");
            player.Frames(30);

            var twin = TwinOf(deck!)!;
            var own = player.BoardPieceOf(deck!);
            var lives = C.Game.challengeCore.lives;
            var box = player.ScreenBox(deck!.view.value.GameObject);
            var start = box.Center;
            var target = player.PlaceOnScreen(twin) + new Vector2(0, C.Config.levelConfig.pieceYOffset * player.camera.PixelsPerWorldUnit);
            player.XLiftAndCarry(start, target);
            player.Settle(40);
            var lifted = deck.isOutOfScrollItem;
            XInput.ButtonUp();
            player.Settle(20);

            Assert.True(lifted, "the piece did not lift");
            Assert.Equal(lives, C.Game.challengeCore.lives);
            Assert.True(twin.hasMatched, "the twin's place was not filled");
            Assert.False(own.hasMatched);
            Assert.True(deck.hasMatched);
            Assert.Equal(twin.piece.index, deck.deckPiece.index);
            Assert.True(C.Game.level.desc.IsPieceMatched(twin.view.value.GameObject.Name));
            return true;
        });
    }

    /// <summary>Lays a deck piece on its own place the way the debug auto-match does: carried there, then let go.</summary>
    private static void LayOnItsPlace(Player player, GameEntity d)
    {
        var board = player.BoardPieceOf(d);
        d.ReplaceParent(d.draggable.tempContainer);
        d.isOutOfScrollItem = true;
        d.isScrollItemBusy = true;
        d.ReplacePosition(MatchSystem.PlaceOf(board));
        C.Game.ReplaceDragPiece(d, true);
        C.Systems.MatchedSystem.Execute();
        C.Game.ReplaceDragPiece(d, false);
        C.Systems.MatchedSystem.Execute();
        Assert.True(d.hasMatched, d.deckPiece.name + " did not match on its place");
    }

    /// <summary>No x-ray lines and no tutorial, so no new-element dialog stops the run.</summary>
    private static void NoNewElement(string levelId)
    {
        var list = C.Config.challengeConfig.levelsSettings;
        var i = list.FindIndex(p => p.Key == levelId);
        var old = list[i].Value;
        list[i] = new(levelId, new ChallengeInfo(old.Index, levelId, old.TimeS, old.LinesToShow, old.PiecesInDeck, old.PrematchedPieces, old.IsMarkedAsHard,
            Array.Empty<int>(), old.HiddenLines, old.HardLines, old.MediumLines, old.EasyLines, old.DifficultyMix, old.IsWaitForSection,
            0, old.IsAutoSticking, old.Lives));
    }
}
