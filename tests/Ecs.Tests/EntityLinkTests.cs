/*
 * Checks that an entity link retains its entity for the owner until unlinked, and refuses double
 * linking or unlinking.
 */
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
        Assert.True(link.IsLinked);
        Assert.True(e.IsRetainedBy(owner));
        Assert.Throws<EcsException>(() => link.Link(context.CreateEntity()));

        // Destruction does not break the link; the entity stays retained until Unlink releases it.
        e.Destroy();
        Assert.True(link.IsLinked);
        link.Unlink();
        Assert.False(link.IsLinked);
        Assert.Equal(0, context.RetainedEntitiesCount);
        Assert.Throws<EcsException>(() => link.Unlink());
    }
}
