namespace PicturePuzzle.Ecs.Tests;

public sealed class EntityLinkTests
{
    [Fact]
    public void LinkRetainsAndUnlinkReleases()
    {
        var context = new TestContext();
        var e = context.CreateEntity();
        var owner = new object();
        var link = new EntityLink(owner);

        link.Link(e);
        Assert.True(link.isLinked);
        Assert.True(e.IsRetainedBy(owner));
        Assert.Throws<EcsException>(() => link.Link(context.CreateEntity()));

        e.Destroy();
        Assert.True(link.isLinked);
        link.Unlink();
        Assert.False(link.isLinked);
        Assert.Equal(0, context.retainedEntitiesCount);
        Assert.Throws<EcsException>(() => link.Unlink());
    }
}
