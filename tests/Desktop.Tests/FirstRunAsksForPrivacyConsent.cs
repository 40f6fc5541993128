/*
 * Starts the game with the consent not yet accepted and checks that the notice holds back both the
 * first level and the ads until Agree is tapped. State before the tap is stored in held and ads,
 * since the tap changes both, and is asserted once the run has returned. The screenshot is also
 * taken before the tap, and the analytics file in the session's folder then confirms the order of
 * events.
 */
using static PicturePuzzle.Desktop.Tests.PaletteShades;
using System.Text.Json;

namespace PicturePuzzle.Desktop.Tests;

public sealed class FirstRunAsksForPrivacyConsent(WindowFixture fixture) : GameWindowTest(fixture, "picturepuzzle-privacy-", accepted: false)
{
    [Fact]
    public void TheNoticeHoldsTheFirstLevelUntilTheRealPointerTapsAgree()
    {
        var (shot, heldLevel, adsHeld) = window.Run(host =>
        {
            Player.ForgetTheRun();
            using var game = GameApp.Start(host, folder);
            var player = new Player(host, game, new ScriptedInput(host.Input));
            Assert.True(player.RunUntil(() => PrivacyConsent.Current?.Dialog is { IsShowing: true }, 30), "the privacy notice never showed");
            // It waits for the player: a while later no level has begun and the ads are still held.
            player.Frames(120);
            // A level still loading counts as begun too, so neither a level nor the loading screen
            // may be there.
            var held = !C.Game.hasLevel && !Player.IsLoading;
            var ads = ApplovinService.I.Sdk == null;
            var picture = window.Screenshot(host);

            new XInput(player.Frames).Tap(player, "Agree");
            Assert.True(player.RunUntil(Player.IsPlaying, 40), "agreeing did not lead on to the first level");
            Assert.Equal(1, C.Game.level.desc.MenuNumber);
            Assert.True(C.Services.ProgressService.IsPrivacyAccepted);
            Assert.Equal((int)C.Config.adsConfig.privacyVersion, C.Services.ProgressService.LastPrivacyVersion);
            Assert.NotNull(ApplovinService.I.Sdk);
            return (picture, held, ads);
        });

        Assert.True(heldLevel, "the first level started behind the notice");
        Assert.True(adsHeld, "the ads started before the player agreed");
        // The card in the middle and its green agree button in the lower part.
        Assert.True(shot[55, shot.height / 2].IsNear(Card, 12), $"card pixel {shot[55, shot.height / 2]}");
        var green = 0;
        for (var y = shot.height / 2; y < shot.height; y++)
            for (var x = 0; x < shot.width; x++)
                if (shot[x, y].IsNear(Green, 16)) green++;
        Assert.True(green > 4000, $"green button pixels: {green}");

        // The game is disposed by now. Each line is its own JSON object, and the filter keeps file
        // order, so the indexes compared below tell which event was logged first.
        var events = File.ReadAllLines(Path.Combine(folder, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "event")
            .Select(e => e.GetProperty("name").GetString())
            .ToList();
        // Single fails on a missing event as well as on a repeated one.
        Assert.Single(events, e => e == "privacy_dialog_show");
        Assert.Single(events, e => e == "privacy_dialog_agree");
        Assert.True(events.IndexOf("privacy_dialog_show") < events.IndexOf("privacy_dialog_agree"));
    }
}
