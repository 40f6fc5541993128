/*
 * Checks two kinds of movement on the headless engine's manual clock: tweens that write to an
 * entity's components, and the entrance a button plays when it is first shown. The entity tests
 * attach a view to a canvas node, start a tween and read the component back after stepping, so the
 * view serves only as a source of start values. The button tests read the alpha and the anchored
 * position straight from the object. Time advances only through engine.Run, Step and Steps, and
 * exceptions raised in the loop are collected in reported.
 */
namespace PicturePuzzle.Game.Tests.Effects;

public class ComponentTweensMoveTheEntityNotTheView : EffectsFixture
{
    private readonly Contexts _contexts = new();

    /// <summary>
    /// The entity gets a view but no position or size component, so a tween started on it has to
    /// take its start from the view's node.
    /// </summary>
    private GameEntity WithView(Vector2 anchored, Vector2 size)
    {
        var view = new TestCanvasView();
        Node("view", canvas, anchored, size).AddComponent(view);
        var e = _contexts.game.CreateEntity();
        e.AddView(view);
        return e;
    }

    [Fact]
    public void AMissingAnchorPositionIsTakenFromTheViewWithZeroDepth()
    {
        var e = WithView(new Vector2(30, 40), new Vector2(10, 10));
        e.DOAnchorMove(new Vector3(130, 40, 5), 1).SetEase(Ease.Linear);
        Assert.Equal(new Vector3(30, 40, 0), e.anchorPosition.value);
        Assert.False(e.anchorPosition.back);
        engine.Run(0.5f, 0.05f);
        // Halfway through a linear second: x is 30 + 100 * 0.5 = 80 and z is 0 + 5 * 0.5 = 2.5.
        Assert.Equal(80, e.anchorPosition.value.X, 2);
        Assert.Equal(2.5f, e.anchorPosition.value.Z, 2);
        engine.Run(0.6f, 0.05f);
        Assert.Equal(new Vector3(130, 40, 5), e.anchorPosition.value);
        // The tween wrote to the component alone, so the node still stands at its first place.
        Assert.Equal(new Vector2(30, 40), e.view.value is Component c ? c.Transform.AnchoredPosition : default);
    }

    [Fact]
    public void AnExistingComponentKeepsItsValuesAsTheStartAndSnappingRounds()
    {
        var e = WithView(Vector2.Zero, new Vector2(100, 50));
        e.AddAnchorPosition(new Vector3(0, 0, 7), true);
        e.DOAnchorMove(new Vector3(10, 0, 7), 1, snapping: true).SetEase(Ease.Linear);
        e.DOSizeDelta(new Vector2(200, 50), 1).SetEase(Ease.Linear);
        engine.Run(0.33f, 0.01f);
        // A third of the way x is 3.3, which snapping rounds to 3. The depth of 7 comes from the
        // existing component and not from the view. The size had no component, so it starts at the
        // view's 100 and reaches 133.
        Assert.Equal(new Vector3(3, 0, 7), e.anchorPosition.value);
        Assert.Equal(133, e.sizeDelta.value.X, 0);
    }

    [Fact]
    public void AMoveOfAnEntityWithoutPositionStartsAtItsViewsWorldPlace()
    {
        var e = WithView(new Vector2(100, 0), new Vector2(10, 10));
        var replaced = 0;
        e.OnComponentReplaced += (_, _, _, _) => replaced++;
        e.DOMove(new Vector3(0, 0, 0), 1);
        Assert.Equal(1f, e.position.value.X, 3); // 100 canvas units are one world unit
        engine.Run(1.05f, 0.1f);
        Assert.Equal(Vector3.Zero, e.position.value);
        // The component is replaced as the tween steps, about ten times in a second of 0.1 steps,
        // so whoever listens for replacements can follow the movement.
        Assert.True(replaced >= 10);
    }

    [Fact]
    public void ATweenOfADestroyedEntityEndsQuietly()
    {
        var e = _contexts.game.CreateEntity();
        e.AddSizeDelta(Vector2.Zero);
        var done = 0;
        var tween = e.DOSizeDelta(new Vector2(100, 100), 1).OnComplete(() => done++);
        engine.Run(0.3f);
        e.Destroy();
        engine.Run(1f);
        Assert.False(tween.IsActive);
        // A tween cut off by its entity's end becomes inactive without running its OnComplete.
        Assert.Equal(0, done);
        Assert.Empty(reported);

        // Not yet started when its entity died: it never touches it.
        var late = _contexts.game.CreateEntity();
        var t2 = late.DOAnchorMove(Vector3.One, 1).SetDelay(0.5f);
        late.Destroy();
        engine.Run(1f);
        Assert.False(t2.IsActive);
        Assert.Empty(reported);
    }
}

public class ButtonEntranceRunsOnce : EffectsFixture
{
    /// <summary>
    /// The button rests at y 200. The animation is added last, when the group and the active state
    /// are already in place.
    /// </summary>
    private (GameObject button, CanvasGroup group) Button(float duration, bool active = true)
    {
        var group = new CanvasGroup();
        var button = Node("Continue", canvas, new Vector2(0, 200)).With(group).Active(active);
        button.AddComponent(new ButtonShowAnimation { Duration = duration });
        return (button, group);
    }

    [Fact]
    public void TheFadeTakesItsOwnTimeAndTheRiseTheButtonsDuration()
    {
        var (button, group) = Button(1.0f);
        Assert.Equal(0, group.Alpha);
        // Adding the component is enough to hide the button and put it 100 units below its resting
        // place; no frame has run yet.
        Assert.Equal(100, button.Transform.AnchoredPosition.Y);
        engine.Step(0.001f);   // start: the entrance is built
        engine.Run(0.61f, 0.01f);
        Assert.Equal(1, group.Alpha);
        Assert.True(button.Transform.AnchoredPosition.Y < 200);
        engine.Run(0.4f, 0.01f);
        Assert.Equal(200, button.Transform.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void ADelaySetBeforeActivationHoldsTheEntranceAndALaterOneIsIgnored()
    {
        var (button, group) = Button(0.6f, active: false);
        engine.Run(1f);
        var show = button.GetComponent<ButtonShowAnimation>()!;
        show.SetDelay(0.5f);
        button.SetActive(true);
        engine.Step(0.001f);
        // The entrance was built in the step before, so these 5 seconds no longer count. With the
        // first delay the fade has not begun at 0.45 s, and all is over by 0.5 + 0.6 = 1.1 s.
        show.SetDelay(5f);
        engine.Run(0.45f, 0.01f);
        Assert.Equal(0, group.Alpha);
        engine.Run(0.7f, 0.01f);
        Assert.Equal(1, group.Alpha);
        Assert.Equal(200, button.Transform.AnchoredPosition.Y, 3);

        // Switching the button off and on would bring the alpha back to 0 if the entrance played a
        // second time.
        button.SetActive(false);
        engine.Step();
        button.SetActive(true);
        engine.Steps(3);
        Assert.Equal(1, group.Alpha);
        Assert.Equal(200, button.Transform.AnchoredPosition.Y, 3);
    }
}
