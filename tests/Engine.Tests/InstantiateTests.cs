namespace PicturePuzzle.Engine.Tests;

public class InstantiateTests : EngineFixture
{
    private sealed class Linker : Behaviour
    {
        public GameObject? inside;
        public Image? insideImage;
        public GameObject? outside;
        public int number;
        public List<GameObject> list = new();

        protected internal override Component Clone()
        {
            var copy = (Linker)base.Clone();
            copy.list = new List<GameObject>(list);
            return copy;
        }

        protected internal override void OnCloned(CloneMap map)
        {
            inside = map.Remap(inside);
            insideImage = map.Remap(insideImage);
            outside = map.Remap(outside);
            map.RemapAll(list);
        }
    }

    [Fact]
    public void ReferencesIntoTheCopiedTreeAreRemappedAndOthersKept()
    {
        var outside = new GameObject("Elsewhere");
        var child = new GameObject("Child").With(new Image());
        var linker = new Linker { number = 7, outside = outside };
        var template = new GameObject("Tile").With(linker).Child(child);
        linker.inside = child;
        linker.insideImage = child.GetComponent<Image>();
        linker.list.Add(child);

        var copy = GameObject.Instantiate(template, engine.scene.Add(new GameObject("Parent")).transform);

        var cl = copy.GetComponent<Linker>()!;
        var copiedChild = copy.Find("Child")!;
        Assert.NotSame(child, copiedChild);
        Assert.Same(copiedChild, cl.inside);
        Assert.Same(copiedChild.GetComponent<Image>(), cl.insideImage);
        Assert.Same(outside, cl.outside);
        Assert.Equal(7, cl.number);
        Assert.Same(copiedChild, cl.list[0]);
        Assert.Same(child, linker.list[0]);
        Assert.Same(template, linker.gameObject);
        Assert.NotNull(copy.scene);
        Assert.Null(template.scene);
    }

    [Theory]
    [InlineData(true, "Tile")]
    [InlineData(false, "Tile (Clone)")]
    public void TheCopyKeepsOrDropsTheTemplateName(bool keepName, string expected)
    {
        var template = new GameObject("Tile").Child(new GameObject("Label"));
        var copy = GameObject.Instantiate(template, null, keepName);
        Assert.Equal(expected, copy.name);
        Assert.NotNull(copy.Find("Label"));
        Assert.Contains(copy, engine.scene.roots);
    }

    [Fact]
    public void CopiesKeepLocalPlacementAndActiveFlags()
    {
        var template = new GameObject("T") { Rect = RectLayout.Anchored(Anchor.TopLeft, (50, 60), (5, -5)) }
            .Child(new GameObject("Off").Active(false));
        template.transform.localScale = new System.Numerics.Vector3(0.9f);
        var copy = GameObject.Instantiate(template, engine.scene.Add(new GameObject("P")).transform, true);
        Assert.Equal(template.Rect, copy.Rect);
        Assert.Equal(template.transform.localScale, copy.transform.localScale);
        Assert.False(copy.Find("Off")!.activeSelf);
    }
}
