using PicturePuzzle.Engine;

namespace PicturePuzzle.Desktop.Tests;

/// <summary>A seeded player who has unlocked the challenges, the content server and the way into a challenge run.</summary>
internal static class ChallengeSeed
{
    /// <summary>A player past the unlocking level (eight gallery levels passed) on a later session, at the given challenge.</summary>
    public static void Write(string _folder, int challengeLevel)
    {
        var version = (int)new ScriptableGameConfig().adsConfig.privacyVersion;
        File.WriteAllText(Path.Combine(_folder, ProgressService.SaveFileName),
            "{\"StringData\":[],\"IntData\":[{\"Key\":\"prv_v\",\"Value\":" + version + "},{\"Key\":\"ss\",\"Value\":1},{\"Key\":\"chl_lvl\",\"Value\":"
            + challengeLevel + "}],\"FloatData\":[],\"BoolData\":[{\"Key\":\"prv_acc\",\"Value\":true}]}");
        for (var n = 1; n <= 8; n++)
            File.WriteAllText(Path.Combine(_folder, $"lvl_reg_{n:00000}"),
                "{\"isCompleted\":false,\"number\":" + n + ",\"tag\":\"reg\",\"startedCount\":1,\"completedCount\":0,\"_matchedPieces\":[],"
                + "\"usedHintsCount\":0,\"isSkipped\":true,\"duration\":0,\"earnedHintsCount\":0,\"_difficulty\":0,\"_bundleId\":\"\"}");
    }

    public static async Task<PicturePuzzle.ContentServer.ContentServerHost> Server()
    {
        var server = PicturePuzzle.ContentServer.ContentServerHost.Create(new PicturePuzzle.ContentServer.ContentServerOptions
        {
            Port = 0, Root = Path.Combine(RepoRoot(), "content", "server"),
        }, Microsoft.Extensions.Logging.LogLevel.Warning);
        await server.StartAsync();
        return server;
    }

    /// <summary>The shipped desktop settings, pointed at the given content server.</summary>
    public static DesktopSettings SettingsFor(PicturePuzzle.ContentServer.ContentServerHost server)
    {
        var settings = DesktopSettings.Read(Path.Combine(AppContext.BaseDirectory, GameApp.SettingsFileName));
        settings.ContentServerBase = server.BaseAddress.ToString();
        return settings;
    }

    private static bool LoadingExists() =>
        C.Game.GetGroup(GameMatcher.Screen).GetEntities().Any(e => e.isEnabled && e.screen.screen == EScreenState.LoadingFast);

    /// <summary>A click on the object: real X events, or a scripted tap.</summary>
    public static void Click(Player player, GameObject obj, bool real)
    {
        var box = player.ScreenBox(obj);
        if (!real)
        {
            player.Tap(box.Center);
            return;
        }
        XInput.Click(box.X + box.Width / 2, box.Y + box.Height / 2);
        player.Settle();
    }


    /// <summary>The gallery, then the challenge tab by a real click, then its play button: until the run started.</summary>
    /// <summary>Every line of that challenge level an x-ray line, so the first ones on show are.</summary>
    public static void AllLinesXRay(string levelId)
    {
        var list = C.Config.challengeConfig.levelsSettings;
        var i = list.FindIndex(p => p.Key == levelId);
        var old = list[i].Value;
        list[i] = new(levelId, new ChallengeInfo(old.Index, levelId, old.TimeS, old.LinesToShow, old.PiecesInDeck, old.PrematchedPieces, old.IsMarkedAsHard,
            Enumerable.Range(0, 64).ToArray(), old.HiddenLines, old.HardLines, old.MediumLines, old.EasyLines, old.DifficultyMix, old.IsWaitForSection,
            (int)old.Tutorial, old.IsAutoSticking, old.Lives));
    }

    public static void StartFromTheTab(Player player, bool real = true)
    {
        // The loading screen takes taps until its fade-out ends and it is gone.
        Assert.True(player.RunUntil(() => Player.Screen(EScreenState.MenuScreen) != null && !LoadingExists(), 20), "no gallery");
        player.Frames(10);
        var menu = Player.Screen(EScreenState.MenuScreen)!.instance.value;
        Click(player, menu.Find(MenuTabsTemplate.ChallengeTabPath)!, real);
        Assert.True(UntilWall(player, () => menu.Find(MenuTabsTemplate.ChallengePagePath)!.ActiveSelf, 3), "the challenge tab did not open");
        var play = menu.Find(MenuTabsTemplate.PlayButtonPath)!;
        Assert.True(play.ActiveInHierarchy, "the unlocked tab shows no play button");
        player.Frames(10);
        Click(player, play, real);
        Assert.True(player.RunUntil(() => C.Game.challengeMetaEntity is { hasChallengeState: true } m
            && m.challengeState.state == EChallengeStates.Started && !Player.IsLoading && Player.IsPlaying(), 30), "the challenge did not start");
    }

    private static bool UntilWall(Player player, Func<bool> condition, float wallSeconds)
    {
        var end = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Thread.Sleep(5);
            player.Frames(1);
        }
        return condition();
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "PicturePuzzle.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root was not found");
    }
}
