/*
 * Tests when an effect layer appears: on the match of the piece on its own layer, or through a
 * dependency record naming other layers or a section. Effect builds hidden effect entities, some
 * with a record; a test then matches board pieces with AddMatched, moves the section index or
 * turns an effect, and runs a frame for the systems to react. Visibility is read from hideView, a
 * fired record from isPieceDependsCompleted and the actual playing from the log.
 */
namespace PicturePuzzle.Game.Tests.DragMatch;

/// <summary>Dependency records fire when their layers are done or their section comes, and never after the level is gone.</summary>
public sealed class ForceAnimationDependenciesFire : IDisposable
{
    /// <summary>
    /// Not readonly, because one test swaps in a rig with another group number; Dispose then
    /// releases the replacement.
    /// </summary>
    private LevelRig _rig = new(groupNumber: 1);

    public void Dispose() => _rig.Dispose();

    private GameEntity Effect(string name, int layerId, PlayEffectSettings? record = null, EAnimationFX? kind = null)
    {
        var obj = new GameObject(name) { Rect = RectLayout.Fill };
        _rig.LevelContainer.Child(obj);
        if (kind is { } k) obj.AddComponent<LayerFX>().OnAdd().EAnimationFX = k;
        var e = _rig.Game.CreateEntity();
        e.AddContainsIn("GameScreen");
        e.AddView(obj.AddComponent<CanvasView>());
        e.AddEffect(name, 0, false, EEffectModeInfo.None);
        e.AddSection(0);
        e.AddLayerId(layerId);
        // Starts hidden, so an isHide of false later proves that something fired.
        e.AddHideView(true, true);
        if (record != null) e.AddPieceDepends(record);
        return e;
    }

    /// <summary>
    /// Compares the whole log line, so a name that merely begins with this one doesn't count.
    /// </summary>
    private bool Played(string name) => _rig.LogLines.Any(l => l == "Play " + name);

    [Fact]
    public void ARecordFiresWhenTheLastOfItsLayersIsMatched()
    {
        var own = Effect("fx_12", 12);
        var waiting = Effect("fx_wait", 30, new PlayEffectSettings { Name = "fx_wait", Depends = [12, 14] });
        // Listing layer 12 twice must not count as two matches: the single match of p12 completes
        // it, while fx_wait still lacks layer 14.
        var twice = Effect("fx_twice", 31, new PlayEffectSettings { Name = "fx_twice", Depends = [12, 12] });
        var p12 = _rig.BoardPiece(1, 12, Vector2.Zero);
        var p14 = _rig.BoardPiece(2, 14, Vector2.Zero);
        _rig.Frame();

        p12.AddMatched(Vector2.Zero, false);
        _rig.Frame();
        Assert.False(own.hideView.isHide);
        Assert.False(own.hideView.isForce);
        Assert.False(p12.hideView.isHide);
        Assert.True(twice.isPieceDependsCompleted);
        Assert.False(twice.hideView.isHide);
        Assert.False(waiting.isPieceDependsCompleted);
        Assert.True(waiting.hideView.isHide);

        p14.AddMatched(Vector2.Zero, false);
        _rig.Frame();
        Assert.True(waiting.isPieceDependsCompleted);
        Assert.False(waiting.hideView.isHide);
        Assert.False(waiting.hideView.isForce);
    }

    [Fact]
    public void ASectionRecordFiresWhenItsSectionIsReached()
    {
        // No piece is on layer 99, so only the section can fire this record.
        var effect = Effect("fx_s2", 40, new PlayEffectSettings { Name = "fx_s2", Section = 2, Depends = [99] });
        var piece = _rig.BoardPiece(1, 41, Vector2.Zero);
        piece.AddPieceDepends(new PlayEffectSettings { LayerId = 41, Section = 2 });
        _rig.Frame();
        _rig.Game.levelEntity!.ReplaceLevelSectionIndex(1);
        _rig.Frame();
        Assert.False(effect.isPieceDependsCompleted);

        _rig.Game.levelEntity!.ReplaceLevelSectionIndex(2);
        _rig.Frame();
        Assert.True(effect.isPieceDependsCompleted);
        Assert.False(effect.hideView.isForce);
        Assert.True(piece.isPieceDependsCompleted);
        Assert.True(piece.hideView.isForce);
    }

    [Fact]
    public void ATurnedFromPieceEffectCountsAsDoneAndPlaysItsLayer()
    {
        var turned = Effect("fx_turned", 50);
        var sibling = Effect("fx_sibling", 50);
        var waiting = Effect("fx_after", 51, new PlayEffectSettings { Name = "fx_after", Depends = [50] });
        _rig.Frame();
        // No piece is placed or matched on layer 50 here; the turned effect alone has to complete
        // the layer for its sibling and for fx_after.
        turned.ReplaceHideView(false, false);
        turned.isEffectFromPieceAdded = true;
        _rig.Frame();
        Assert.False(sibling.hideView.isHide);
        Assert.True(waiting.isPieceDependsCompleted);
    }

    [Fact]
    public void ATransformLayerShowsAtOnceAndPlaysASecondLater()
    {
        var effect = Effect("fx_move", 60, kind: EAnimationFX.Transform);
        var piece = _rig.BoardPiece(1, 60, Vector2.Zero);
        _rig.Frame();
        piece.AddMatched(Vector2.Zero, false);
        _rig.Frame();
        Assert.False(effect.hideView.isHide);
        Assert.False(Played("fx_move"));
        // 1.05 s takes the clock just past the one-second delay.
        _rig.Engine.Run(1.05f);
        Assert.True(Played("fx_move"));
    }

    [Fact]
    public void LatePlaysDoNothingOnceTheLevelIsGone()
    {
        Effect("fx_move", 60, kind: EAnimationFX.Transform);
        Effect("fx_hide", 61, kind: EAnimationFX.Hide);
        var moving = _rig.BoardPiece(1, 60, Vector2.Zero);
        var hiding = _rig.BoardPiece(2, 61, Vector2.Zero);
        _rig.Frame();
        moving.AddMatched(Vector2.Zero, false);
        hiding.AddMatched(Vector2.Zero, false);
        _rig.Frame();

        _rig.UnloadLevel();
        // Long enough for the delayed plays to come due, so a callback that outlived the level
        // would show in the log.
        _rig.Engine.Run(1.5f);
        Assert.False(Played("fx_move"));
        Assert.False(Played("fx_hide"));
    }

    [Fact]
    public void OnALevelAboveGroupTenNothingPlays()
    {
        // The default rig is released before its replacement is made, so that two levels aren't
        // alive together.
        _rig.Dispose();
        _rig = new LevelRig(groupNumber: 11);
        var effect = Effect("fx_12", 12);
        var piece = _rig.BoardPiece(1, 12, Vector2.Zero);
        _rig.Frame();
        piece.AddMatched(Vector2.Zero, false);
        _rig.Frame();
        Assert.True(effect.hideView.isHide);
    }
}
