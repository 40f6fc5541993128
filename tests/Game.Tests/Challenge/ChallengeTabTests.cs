/*
 * Checks what the challenge tab shows for a given progress, how graphics switch groups apply their
 * elements, and that a tap in the menu opens the tab. The tab tests create a `ChallengeWorld` with
 * a number of gallery levels passed and a challenge index, then `Build` puts the page and tab bar
 * on a canvas and the test reads objects by path. The page takes its values from the challenge
 * meta when it is built, so a later change of the meta shows only on a newly built page. The
 * switch group tests need no world, and the tap test uses the real menu screen instead of `Build`.
 */
using Utilities.GraphicsGroup;

namespace PicturePuzzle.Game.Tests.Challenge;

/// <summary>The challenge tab's faces come from the meta: locked progress, the next challenge with its path, or completed.</summary>
public sealed class ChallengeTabFaces
{
    /// <summary>
    /// The page is created first because the tab bar is built around its `ChallangesTabView`. Two
    /// frames then let the views fill in before anything is read. Each call adds another canvas
    /// with a fresh page, which leaves earlier pages in place.
    /// </summary>
    private static (GameObject page, GameObject badge) Build(ChallengeWorld w)
    {
        var canvas = w.Frame.AddCanvas();
        var page = GameObject.Instantiate(MenuTabsTemplate.ChallengePage(0), canvas.Transform);
        page.SetActive(true);
        var tabs = GameObject.Instantiate(MenuTabsTemplate.TabBar(new GalleryTabView(), page.GetComponent<ChallangesTabView>()!), canvas.Transform);
        w.Frame.Steps(2);
        return (page, tabs.Find("ChallengeTab/New")!);
    }

    /// <summary>
    /// The page holds its locked, active and completed faces side by side, so labels under inactive
    /// objects are dropped; otherwise the text of a hidden face could satisfy a check.
    /// </summary>
    private static string[] Texts(GameObject root)
    {
        var labels = new List<Label>();
        root.GetComponentsInChildren(labels);
        return labels.Where(l => l.GameObject.ActiveInHierarchy).Select(l => l.Text).ToArray();
    }

    /// <summary>
    /// One level short of the threshold of 8: the slider stands at 7 / 8 = 0.875, compared to three
    /// decimals.
    /// </summary>
    [Fact]
    public void SevenGalleryLevelsBehindShowTheLockedProgressAndNoNewLabel()
    {
        using var w = new ChallengeWorld(galleryPassed: 7);
        var (page, badge) = Build(w);

        Assert.Equal((7, 8), (w.Meta.challengeMeta.galleryLevel, w.Meta.challengeMeta.levelToUnlock));
        Assert.True(page.Find("Card/Locked")!.ActiveSelf);
        Assert.False(page.Find("Card/Active")!.ActiveSelf);
        Assert.Contains("7/8", Texts(page));
        Assert.Contains("Pass 8 gallery levels to open the challenges", Texts(page));
        Assert.Equal(0.875f, page.Find("Card/Locked/Progress")!.GetComponent<ProgressSlider>()!.Value, 3);
        Assert.False(badge.ActiveSelf);
    }

    /// <summary>
    /// Exactly at the threshold the tab is open. Challenge index 0 is shown as number 1, and only
    /// the first cell of the path has the ring of the current challenge.
    /// </summary>
    [Fact]
    public void EightBehindShowTheFirstChallengeCurrentOnThePathAndTheNewLabel()
    {
        using var w = new ChallengeWorld(galleryPassed: 8);
        var (page, badge) = Build(w);

        Assert.False(page.Find("Card/Locked")!.ActiveSelf);
        Assert.True(page.Find("Card/Active/InProgress")!.ActiveSelf);
        Assert.False(page.Find("Card/Active/Completed")!.ActiveSelf);
        Assert.Equal("1", page.Find("Card/Active/InProgress/Number")!.GetComponent<Label>()!.Text);
        Assert.True(page.Find("Card/Active/InProgress/Path/Cell0/Ring")!.ActiveSelf);
        Assert.False(page.Find("Card/Active/InProgress/Path/Cell1/Ring")!.ActiveSelf);
        Assert.True(badge.ActiveSelf);
    }

    [Fact]
    public void AMetaChangeWhileTheMenuShowsWaitsForTheNextBuildOfTheTab()
    {
        using var w = new ChallengeWorld(galleryPassed: 8);
        var (page, _) = Build(w);
        string Number(GameObject p) => p.Find("Card/Active/InProgress/Number")!.GetComponent<Label>()!.Text;
        Assert.Equal("1", Number(page));

        // As remote settings re-ordering the list would: the meta is replaced under the shown tab.
        var m = w.Meta.challengeMeta;
        // Only the challenge index changes, from 0 to 2; the other values are passed on as they
        // were, so a changed number can only come from the index.
        w.Game.ReplaceChallengeMeta(2, m.galleryLevel, m.levelToUnlock, m.levelsCount, m.completedPercent, m.isMarkedUsHard);
        w.Frame.Steps(2);
        Assert.Equal("1", Number(page));
        Assert.True(page.Find("Card/Active/InProgress/Path/Cell0/Ring")!.ActiveSelf);

        // A second build reads the replaced meta: index 2 is shown as number 3, while the first
        // page kept showing 1.
        var (rebuilt, _) = Build(w);
        Assert.Equal("3", Number(rebuilt));
    }

    [Fact]
    public void AfterTwoWinsThePathShowsTwoPassedAndTheThirdCurrentWithoutTheNewLabel()
    {
        using var w = new ChallengeWorld(galleryPassed: 9, challengeLevel: 2);
        var (page, badge) = Build(w);

        Assert.Equal("3", page.Find("Card/Active/InProgress/Number")!.GetComponent<Label>()!.Text);
        var faces = Enumerable.Range(0, MenuTabsTemplate.PathCells)
            .Select(i => page.Find($"Card/Active/InProgress/Path/Cell{i}/Face")!.GetComponent<Image>()!.Color).ToArray();
        // With index 2, cells 0 and 1 are passed, cell 2 is the current one and the last two are
        // still to come. Comparing whole arrays also fixes the number of cells at five.
        Assert.Equal([Palette.Green, Palette.Green, Palette.Card, Palette.Track, Palette.Track], faces);
        Assert.False(badge.ActiveSelf);
    }

    [Fact]
    public void WithEveryChallengeWonTheCompletedFaceShowsTheSavedPercent()
    {
        using var w = new ChallengeWorld(galleryPassed: 12, challengeLevel: 5);
        var (page, _) = Build(w);

        // The percent is read back from the progress and not fixed in the test; it only has to lie
        // between 70 and 90, and the sentence must show that same number.
        var percent = w.Progress.ChallengeCompletedPercent;
        Assert.InRange(percent, 70, 90);
        Assert.True(w.Meta.challengeMeta.IsCompleted());
        Assert.Equal(5, w.Meta.challengeMeta.levelsCount);
        Assert.True(page.Find("Card/Active/Completed")!.ActiveSelf);
        Assert.Contains($"Ahead of {percent}% of players", Texts(page));
        // The key must also be in the progress file, so that the percent outlives the session.
        Assert.Contains("\"chl_prc\"", File.ReadAllText(Path.Combine(w.Frame.Folder, "progress.json")));
    }

    [Fact]
    public void AMetaReplacedWhileTheMenuShowsLeavesTheCompletedSentenceWithOnePercent()
    {
        using var w = new ChallengeWorld(galleryPassed: 12, challengeLevel: 5);
        var (page, _) = Build(w);
        var m = w.Meta.challengeMeta;

        // Settings fetched while the gallery shows replace the meta with the same values.
        w.Meta.ReplaceChallengeMeta(m.challengeLevel, m.galleryLevel, m.levelToUnlock, m.levelsCount, m.completedPercent, m.isMarkedUsHard);
        w.Frame.Steps(2);

        // The whole label is compared, not searched, so a percent filled in or appended a second
        // time would fail the test.
        var sentence = page.Find("Card/Active/Completed/Description")!.GetComponent<Label>()!.Text;
        Assert.Equal($"Ahead of {m.completedPercent}% of players", sentence);
    }
}

/// <summary>A switch group applies its elements in order; destroyed ones drop out.</summary>
public sealed class GraphicsSwitchGroups
{
    /// <summary>
    /// Each row lists the states in element order and the result expected: with `[false, true]` the
    /// later `true` wins, and with no elements the target stays active as it was created.
    /// </summary>
    public static TheoryData<bool[], bool> States => new()
    {
        { [], true },
        { [false], false },
        { [false, true], true },
        { [true, false], false },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void TheLastElementForAnObjectWins(bool[] states, bool active)
    {
        var target = new GameObject("Target");
        var elements = states.Select(s => new GraphicsSwitchState { _state = s }).ToList();
        foreach (var e in elements) target.With(e);
        // The elements sit on the target and the group on an object of its own, so switching the
        // target off does not switch off the group as well.
        var group = new GraphicsSwitchGroup { _elements = [.. elements] };
        new GameObject("Group").With(group);

        group.Switch();

        Assert.Equal(active, target.ActiveSelf);
    }

    [Fact]
    public void AddKeepsOneEntryPerElementAndAMissingListDoesNothing()
    {
        var image = new Image { Color = Color.White };
        var element = new ImageColorSwitchState { _image = image, _color = Palette.Red };
        new GameObject("Image").With(image).With(element);
        var group = new GraphicsSwitchGroup { _elements = null };
        new GameObject("Group").With(group);

        // With a null list the switch must simply return. The first `Add` then has to create the
        // list, and the second must find the element already there.
        group.Switch();
        group.Add(element);
        group.Add(element);

        Assert.True(group.Contains(element));
        Assert.Single(group._elements!);
        group.Switch();
        Assert.Equal(Palette.Red, image.Color);
        group.Remove(element);
        Assert.False(group.Contains(element));
    }
}

/// <summary>The menu's tab bar switches to the challenge page on a tap and logs it.</summary>
public sealed class ChallengeTabOpensFromTheGallery
{
    [Fact]
    public void TappingTheChallengeTabShowsItsPageAndLogsTheClick()
    {
        // `menuScreen` registers the real menu template, and the default of 8 passed gallery
        // levels means the challenges are unlocked.
        using var w = new ChallengeWorld(menuScreen: true);
        // Until the loading screen, which takes taps while it fades, is gone.
        w.RunUntil(() => w.Screen(EScreenState.MenuScreen) is { hasInstance: true }
            && !w.Game.GetGroup(GameMatcher.Screen).GetEntities().Any(e => e.isEnabled && e.screen.screen == EScreenState.LoadingFast), what: "the gallery");
        w.Frame.Steps(5);
        var menu = w.Screen(EScreenState.MenuScreen)!.instance.value;
        var tab = menu.Find(MenuTabsTemplate.ChallengeTabPath)!;
        // The tab's position is in world units, while the tap is given in canvas units, hence the
        // factor in the next line.
        var c = tab.Transform.Position;
        w.Frame.Tap(new System.Numerics.Vector2(c.X, c.Y) * PicturePuzzle.Engine.Units.CanvasPerWorld);
        w.Frame.Steps(3);

        // The pages exclude each other: opening the challenge page must also hide the gallery.
        Assert.True(menu.Find(MenuTabsTemplate.ChallengePagePath)!.ActiveSelf);
        Assert.False(menu.Find("Gallery")!.ActiveSelf);
        Assert.Contains(w.Frame.Events(), e => e.Name == "click_challenge_tab");
    }
}
