/*
 * Puts extreme settings into the game, one per case, and checks that what is computed from them
 * stays usable. The force-hint cases change the config before the world starts and the
 * notification case changes it on a running world. The challenge lines and mix go through
 * ChangeChallenges, which feeds edited JSON to the remote-config loader, while the last case
 * clears the loaded list directly. In each case the value must be in place before the call that
 * computes from it.
 */
using System.Text.Json.Nodes;
using PicturePuzzle.Game.Tests.Challenge;
using PicturePuzzle.Game.Tests.LevelPlay;

namespace PicturePuzzle.Game.Tests.Robustness;

/// <summary>
/// Remote values that are written as they come but once broke what was computed from them: every
/// computation saturates or clamps, the level still plays, the challenge list still holds its
/// challenges, and an empty one shows the tab's all-done face.
/// </summary>
public sealed class HostileRemoteValues
{
    public static TheoryData<string> Cases => new()
    {
        "force_hint.delay_min 1e10",
        "force_hint.first_delay_min 1e10",
        "notifications.first_notification_days 1e7",
        "challenge lines 0",
        "challenge lines -1",
        "challenge mix of three int limits",
        "challenge list emptied while the gallery shows",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheGameStillPlays(string value)
    {
        switch (value)
        {
            case "force_hint.delay_min 1e10":
            case "force_hint.first_delay_min 1e10":
            {
                using var world = new LevelWorld(beforeStart: f =>
                {
                    var hint = f.Controller.gameConfig.hintConfig;
                    // Both cases share this block, so the case name decides which of the two
                    // delays is changed.
                    if (value.Contains("first", StringComparison.Ordinal)) hint.hintForceFirstDelayMin = 1e10f;
                    else hint.hintForceDelayMin = 1e10f;
                });
                world.UntilPlaying();
                ApplovinService.I.UpdateTimers(EAdPlacements.forced);
                // Read as minutes, 1e10 is about 19,000 years, past the year 9999 where DateTime
                // ends, so adding it unclamped would throw. Any result over a thousand years ahead
                // is accepted.
                Assert.True(C.Services.ProgressService.TimeToShowForceHint > DateTime.Now.AddYears(1000));
                break;
            }
            case "notifications.first_notification_days 1e7":
            {
                // Going to the background plans the notifications: the pause and the exit.
                using var world = new LevelWorld();
                C.Config.notificationsConfig.FirstNotificationDaysCount = 1e7f;
                NotificationService.I.OnApplicationPause(true);
                var scheduled = NotificationService.I.Sdk.GetScheduled();
                // 1e7 days is about 27,000 years, so the first notification must land on the last
                // calendar date, and it must not keep the second from being planned.
                Assert.Contains(scheduled, n => n.IntentData == "notification_1" && n.FireTime.Date == DateTime.MaxValue.Date);
                Assert.Contains(scheduled, n => n.IntentData == "notification_2");
                break;
            }
            case "challenge lines 0":
            case "challenge lines -1":
            {
                // The last word of the case name is the number: "challenge lines -1" gives -1.
                var lines = int.Parse(value.Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture);
                using var w = new ChallengeWorld(galleryPassed: 0, configure: c => c.firebaseConfig.localLevelsCount = 10);
                w.RunUntil(() => w.Frame.Engine.Loop.Time.UnscaledTime > 4 && !C.Services.ScreenService.IsLoadingShowing(), what: "the gallery");
                ChangeChallenges(w, s => s["lines"] = lines);
                // Both 0 and -1 must be raised to 1, while the warning below reports the number as
                // it came.
                Assert.All(C.Config.challengeConfig.levelsSettings, p => Assert.Equal(1, p.Value.LinesToShow));
                Assert.Contains(w.Frame.Events(), e => e.Name == "warning" && e.Params.GetProperty("reason").GetString() == "challenge_lines_below_one " + lines);
                var challenges = w.Progress.LevelChallengeDescs.Where(ChallengeWorld.HasBundle).ToList();
                // Without this check the loop could pass with no challenge to play.
                Assert.NotEmpty(challenges);
                foreach (var desc in challenges) w.PlayToTheEnd(desc, asThePlayerSees: true);
                break;
            }
            case "challenge mix of three int limits":
            {
                using var w = new ChallengeWorld();
                var count = C.Config.challengeConfig.levelsSettings.Count;
                // Two of these already wrap a 32-bit sum to -2, so a plain int total of the mix
                // would be wrong. The list must keep its length and a level must still complete.
                ChangeChallenges(w, s => s["mix"] = new JsonArray(int.MaxValue, int.MaxValue, int.MaxValue));
                Assert.Equal(count, C.Config.challengeConfig.levelsSettings.Count);
                w.Start();
                w.CompleteLevel();
                break;
            }
            case "challenge list emptied while the gallery shows":
            {
                using var w = new ChallengeWorld(galleryPassed: 8);
                var canvas = w.Frame.AddCanvas();
                var page = GameObject.Instantiate(MenuTabsTemplate.ChallengePage(0), canvas.Transform);
                page.SetActive(true);
                w.Frame.Steps(2);
                // Checked before the list is cleared, so the Completed face later is known to come
                // from the empty list.
                Assert.True(page.Find("Card/Active/InProgress")!.ActiveSelf);

                C.Config.challengeConfig.levelsSettings.Clear();
                w.Game.Execute(EGameCommand.ChallengePlayButton, EScreenState.MenuScreen);
                w.Frame.Steps(3);
                // With no challenge left, the play command must not start a level.
                Assert.Null(LevelController.I);
                // The shown tab keeps its face; the next build of the menu shows every challenge done.
                Assert.True(page.Find("Card/Active/InProgress")!.ActiveSelf);
                var rebuilt = GameObject.Instantiate(MenuTabsTemplate.ChallengePage(0), canvas.Transform);
                rebuilt.SetActive(true);
                w.Frame.Steps(2);
                Assert.False(rebuilt.Find("Card/Active/InProgress")!.ActiveSelf);
                Assert.True(rebuilt.Find("Card/Active/Completed")!.ActiveSelf);
                break;
            }
            default:
                throw new ArgumentException(value);
        }
    }

    /// <summary>Reads the challenge list again from the packed settings with each challenge's settings changed.</summary>
    private static void ChangeChallenges(ChallengeWorld w, Action<JsonObject> change)
    {
        var text = File.ReadAllText(Path.Combine(Repo.Root, "content", "Resources", RemoteConfigService.ChallengeAsset + ".json"));
        var list = JsonNode.Parse(text)!.AsArray();
        // The edit starts from the packed file, not from the loaded config, so it goes through the
        // same parsing and correction as any loaded list.
        foreach (var element in list) change(element!["settings"]!.AsObject());
        w.Frame.Host.TextResources[RemoteConfigService.ChallengeAsset] = list.ToJsonString();
        C.Services.RemoteConfigService.LoadChallengeSettings(false);
        // Assert.All passes on an empty list, so a load that dropped every challenge has to be
        // caught here.
        Assert.NotEmpty(C.Config.challengeConfig.levelsSettings);
    }
}
