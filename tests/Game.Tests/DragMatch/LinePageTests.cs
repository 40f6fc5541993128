/*
 * Checks how a page shows, queues and copies the lines it is given. The constructor swaps the
 * rig's level for a challenge level and wires a page to its lines controller and transparent-line
 * renderer by hand. Each test makes hidden lines with Lines, hands them to Play, and then hides a
 * shown line through ReplaceHideView, which stands for a match. The page reacts to that
 * replacement at once, so the assertions follow without a frame in between.
 */
namespace PicturePuzzle.Game.Tests.DragMatch;

/// <summary>A page shows at most the level's limit of lines and shows the next queued one as each is matched.</summary>
public sealed class LinePagesQueueTheirLines : IDisposable
{
    private readonly LevelRig _rig = new();
    private readonly Page _page;
    private readonly RendererTransparentLines _renderer;
    private readonly GameObject _copies;

    public LinePagesQueueTheirLines()
    {
        var desc = new ProgressService.ChallengeLevelDesc("chl", 1);
        desc.Init(1);
        _rig.Game.ReplaceLevel(desc.Id, desc);
        var face = new GameObject("Face") { Rect = RectLayout.Fill };
        _copies = new GameObject("LineCopies") { Rect = RectLayout.Fill };
        var camera = new GameObject("LineCamera").With(new LineCamera()).GetComponent<LineCamera>()!;
        var pageObject = new GameObject("Page") { Rect = RectLayout.Fill }.Child(face).Child(_copies).Child(camera.GameObject);
        // The references are filled in before the components are attached, so they are present
        // from the moment a component joins its object.
        var lines = new LinesController { _faceContainer = face.Transform };
        _renderer = new RendererTransparentLines { _lineRendererCamera = camera, _lineRendererContainer = _copies.Transform };
        pageObject.With(lines).With(_renderer);
        _page = new Page { _linesController = lines, _rendererTransparentLines = _renderer };
        pageObject.With(_page);
        _rig.LevelContainer.Child(pageObject);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Makes one line per argument, which is that line's source section. Lines(1, 1, 1, 2) gives
    /// line_1 to line_4 with layer ids 1 to 4, the last from section 2.
    /// </summary>
    private List<GameEntity> Lines(params int[] sources)
    {
        var list = new List<GameEntity>();
        for (var i = 0; i < sources.Length; i++)
        {
            var obj = new GameObject("line_" + (i + 1)) { Rect = RectLayout.Anchored(Anchor.Centre, size: (50, 50)) }
                .With(new Image { Sprite = new Sprite(new PicturePuzzle.Engine.Headless.RecordingRenderer.Texture(8, 8)) });
            // The object starts inactive to agree with the hide state set below.
            obj.SetActive(false);
            _rig.LevelContainer.Child(obj);
            var e = _rig.Line(i + 1, showed: false);
            e.AddSectionFromPrefab(sources[i]);
            e.AddView(obj.AddComponent<CanvasView>());
            // The rig creates lines as not hidden, so the state is replaced here; the page has to
            // be the one that reveals them.
            e.ReplaceHideView(true, true);
            list.Add(e);
        }
        // Runs the systems once over the new entities before a test plays the page.
        _rig.Frame();
        return list;
    }

    [Fact]
    public void SevenLinesWithALimitOfThreeShowThreeAndQueueTheRestInOrder()
    {
        var lines = Lines(0, 0, 0, 0, 0, 0, 0);
        _page.Play(lines, false);
        Assert.Equal([true, true, true, false, false, false, false], lines.Select(l => l.isLineShowed));
        // Waiting indexes count from 0 within the queue, not within the whole list: the fourth
        // line gets 0 and the seventh gets 3.
        Assert.Equal([0, 1, 2, 3], lines.Skip(3).Select(l => l.lineWaitingIndex.value));

        // Hiding the second line frees a place. The head of the queue takes it and loses its
        // waiting index, so the count of shown lines stays at three.
        lines[1].ReplaceHideView(true, false);
        Assert.False(lines[1].isLineShowed);
        Assert.True(lines[3].isLineShowed);
        Assert.False(lines[3].hasLineWaitingIndex);
        Assert.False(lines[3].hideView.isHide);
        Assert.False(lines[4].isLineShowed);
        Assert.Equal(3, _page._linesController!.ShowedLinesCount);

        // Showing a line again is no match: nothing moves.
        lines[0].ReplaceHideView(false, false);
        Assert.True(lines[0].isLineShowed);
        Assert.False(lines[4].isLineShowed);
    }

    [Fact]
    public void AQueuedLineOfALaterSourceSectionWaitsForTheEarlierOnes()
    {
        var lines = Lines(1, 1, 1, 2);
        _page.Play(lines, false);
        // Matching one line of section 1 leaves two shown, because the only queued line belongs to
        // section 2. It appears once the other two are matched as well, and is then the only one
        // shown.
        lines[0].ReplaceHideView(true, false);
        Assert.False(lines[3].isLineShowed);
        Assert.Equal(2, _page._linesController!.ShowedLinesCount);

        lines[1].ReplaceHideView(true, false);
        lines[2].ReplaceHideView(true, false);
        Assert.True(lines[3].isLineShowed);
        Assert.Equal(1, _page._linesController.ShowedLinesCount);
    }

    [Fact]
    public void OnlyXRayLinesGetCopiesAndAHiddenLineHidesItsCopy()
    {
        var lines = Lines(0, 0);
        lines[0].AddLineAbility(ELineAbilityType.XRay);
        _page.Play(lines, false);
        // Of the two lines only the first has the ability, so there is one pair, and the copy
        // bears the name of its source object.
        Assert.Single(_renderer.Pairs);
        var copy = _renderer.Pairs.Values.Single();
        Assert.Equal("line_1", copy.GameObject.Name);
        // The camera is inactive although it has rendered: the copies are drawn on request, not by
        // a camera left running.
        Assert.False(_renderer._lineRendererCamera!.isActive);
        Assert.True(_renderer._lineRendererCamera.Renders > 0);

        lines[0].ReplaceHideView(true, false);
        Assert.False(copy.GameObject.ActiveSelf);
        Assert.NotNull(_rig.Config.uiConfig.dragPieceMaterial?.GetTexture(DragPieceMaterial.LineTexture));
    }

    [Fact]
    public void ThePageStopsListeningWhenTheLevelIsUnloaded()
    {
        // Four lines against a limit of three leave one queued, so the unload happens while the
        // page still has a line to show.
        var lines = Lines(0, 0, 0, 0);
        _page.Play(lines, false);
        _rig.UnloadLevel();
        Assert.Null(_page.Entity);
        Assert.False(lines[0].isEnabled);
    }
}
