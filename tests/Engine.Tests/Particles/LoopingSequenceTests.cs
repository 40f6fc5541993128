namespace PicturePuzzle.Engine.Tests.Particles;

public class LoopingSequencesKeepTheEndOfEachLoop : EngineFixture
{
    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(0.07f)]
    [InlineData(0.25f)]
    public void ACallbackAtTheEndOfTheLoopFiresOncePerLoopWhateverTheFrameLength(float dt)
    {
        var obj = engine.scene.Add(new GameObject("o"));
        var fired = 0;
        Tween.Sequence().AppendInterval(0.5f).AppendCallback(() => fired++).SetLoops(-1);
        var moved = new List<float>();
        Tween.Sequence().Append(obj.transform.AnchorMoveYTo(100, 0.5f).SetEase(Ease.Linear).OnComplete(() => moved.Add(obj.transform.anchoredPosition.Y)))
            .SetLoops(4);
        engine.Run(2.05f, dt);
        Assert.Equal(4, fired);
        Assert.Equal(4, moved.Count);
        Assert.All(moved, y => Assert.Equal(100, y, 3));
    }
}
