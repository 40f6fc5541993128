namespace PicturePuzzle.Engine.Tests.Particles;

public class LoopingSequencesKeepTheEndOfEachLoop : EngineFixture
{
    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(0.07f)]
    [InlineData(0.25f)]
    public void ACallbackAtTheEndOfTheLoopFiresOncePerLoopWhateverTheFrameLength(float dt)
    {
        var obj = engine.Scene.Add(new GameObject("o"));
        var fired = 0;
        Tween.Sequence().AppendInterval(0.5f).AppendCallback(() => fired++).SetLoops(-1);
        var moved = new List<float>();
        Tween.Sequence().Append(obj.Transform.AnchorMoveYTo(100, 0.5f).SetEase(Ease.Linear).OnComplete(() => moved.Add(obj.Transform.AnchoredPosition.Y)))
            .SetLoops(4);
        engine.Run(2.05f, dt);
        Assert.Equal(4, fired);
        Assert.Equal(4, moved.Count);
        Assert.All(moved, y => Assert.Equal(100, y, 3));
    }

    [Fact]
    public void ARestartedLoopTakesNestedStepsBackToTheirStart()
    {
        var obj = engine.Scene.Add(new GameObject("o"));
        var t = obj.Transform;
        var inner = Tween.Sequence().AppendInterval(1).Append(t.AnchorMoveYTo(100, 1).SetEase(Ease.Linear));
        Tween.Sequence().Append(inner).SetLoops(-1);
        engine.Run(1.9f, 0.05f);
        Assert.Equal(90, t.AnchoredPosition.Y, 1);
        engine.Run(0.4f, 0.05f); // 2.3 s: the second round waits again from the start value
        Assert.Equal(0, t.AnchoredPosition.Y, 3);
    }
}
