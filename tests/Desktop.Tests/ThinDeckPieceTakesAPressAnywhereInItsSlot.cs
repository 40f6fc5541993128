using System.Numerics;
using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>
/// A long thin piece fitted into its deck slot is a hairline there (the snowman's ground, 2000 x 232
/// picture units): a real X press in the slot beside the drawn strip takes it, and it fills its place.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ThinDeckPieceTakesAPressAnywhereInItsSlot(WindowFixture window) : IDisposable
{
    private readonly string _folder = PrivacyNotice.AcceptedFolder("picturepuzzle-slot-");

    public void Dispose()
    {
        window.Run(Player.ForgetTheRun);
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void APressInTheSlotBesideTheStripLiftsThePieceOntoItsPlace()
    {
        var (drawnShare, pressBelow, lifted, matched) = window.Run(host =>
        {
            Player.ForgetTheRun();
            using var game = GameApp.Start(host, host.Input, _folder);
            var player = new Player(host, game, new ScriptedInput(host.Input));
            XInput.Focus();
            Assert.True(player.RunUntil(Player.IsPlaying, 30), "the first level never started");
            player.Frames(150);

            static float Aspect(GameEntity d) => d.view.value.GameObject.GetComponent<Image>()!.Sprite!.Aspect;
            var deck = C.Game.GetGroup(GameMatcher.DeckPiece).GetEntities().FirstOrDefault(d => d.isEnabled && d.hasView && Aspect(d) >= 4)
                ?? throw new Xunit.Sdk.XunitException("no long thin piece in the first level's deck");
            bool InView() => player.PlayableDeckPieces().Contains(deck);
            if (!InView()) ScrollCommands.ScrollToEntity(deck, 0.2f, () => { });
            Assert.True(player.RunUntil(InView, 8), "the thin piece did not come into view");
            player.Frames(40);

            // The slot is square; the strip drawn in it is as high as the slot's width over the sprite's aspect.
            var slot = player.ScreenBox(deck.view.value.GameObject);
            var drawnShare = 1 / Aspect(deck);
            var start = slot.Center + new Vector2(0, slot.Height * 0.35f);
            var target = player.PlaceOnScreen(player.BoardPieceOf(deck)) + new Vector2(0, C.Config.levelConfig.pieceYOffset * player.camera.PixelsPerWorldUnit);
            player.XLiftAndCarry(start, target);
            player.Settle(40);
            var lifted = deck.isOutOfScrollItem || deck.hasMatched;
            XInput.ButtonUp();
            player.Settle(30);
            return (drawnShare, 0.35f, lifted, deck.hasMatched);
        });

        // The press lies outside the drawn strip: half the strip's height is less than the distance from the slot's middle.
        Assert.True(drawnShare / 2 < pressBelow, $"the strip fills {drawnShare:P0} of its slot's height");
        Assert.True(lifted, "a press in the slot beside the strip did not take the piece");
        Assert.True(matched, "the piece did not fill its place");
    }
}
