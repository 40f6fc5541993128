/*
 * Checks what GameObject.Instantiate does with a component's references when it copies a tree:
 * those to objects inside the tree move to their copies, and those to objects outside stay. Linker
 * offers fields of several shapes for this. Entry and Shared show the split among plain objects,
 * where implementing ICopiedWithComponent means being copied along with the component and not
 * implementing it means staying shared. Further tests cover a copied subtree, the name, the
 * placement and the active flags.
 */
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
        /// <summary>
        /// Being readonly must not leave the copy with the template's array; it needs one of its
        /// own here too.
        /// </summary>
        public readonly GameObject?[] fixedSlots = new GameObject?[2];
        public Dictionary<string, Component> byName = new();
        /// <summary>
        /// Both fields are given the same entry, to show that the copy keeps them equal and does
        /// not end up with two entries.
        /// </summary>
        public Entry? entry, sameEntry;
        public Shared? shared;
        /// <summary>
        /// The declared type says nothing about what is held, so re-pointing has to go by the
        /// value: an Image from the tree must become the copied Image.
        /// </summary>
        public object? anything;
        public int hookCalls;
        public GameObject? seenByHook;

        // What code written against the old hook still does: a second remap must change nothing.
        protected internal override void OnCloned(CloneMap map)
        {
            // The copy starts from the template's count of 0, so a 1 after copying means a single
            // call.
            hookCalls++;
            // The field already points into the copy when the hook runs, so Remap has to give back
            // an object that is itself a copy unchanged.
            inside = map.Remap(inside);
            map.RemapAll(list);
            seenByHook = inside;
        }
    }

    /// <summary>A plain object a component owns.</summary>
    private sealed class Entry : ICopiedWithComponent
    {
        public Image? target;
        public List<RectTransform> follow = new();
        public bool playing;

        /// <summary>
        /// Runs on the copied entry, so the copy starts with playing off while the template's entry
        /// keeps its true.
        /// </summary>
        void ICopiedWithComponent.OnCopied() => playing = false;
    }

    /// <summary>A plain object components only point at: settings, say.</summary>
    private sealed class Shared
    {
        public GameObject? holder;
    }

    [Fact]
    public void ReferencesIntoTheCopiedTreeAreRemappedAndOthersKept()
    {
        var outside = new GameObject("Elsewhere");
        var child = new GameObject("Child").With(new Image());
        var image = child.GetComponent<Image>()!;
        var entry = new Entry { target = image, follow = { child.Transform }, playing = true };
        var shared = new Shared { holder = child };
        var linker = new Linker { number = 7, outside = outside, entry = entry, sameEntry = entry, shared = shared, anything = image };
        // Attaching the child puts it inside the tree to be copied. The linker's fields can still
        // be filled below, since they are only read at Instantiate.
        var template = new GameObject("Tile").With(linker).Child(child);
        linker.inside = child;
        linker.insideImage = image;
        linker.list.Add(child);
        linker.fixedSlots[1] = child;
        linker.byName["image"] = image;

        var copy = GameObject.Instantiate(template, engine.Scene.Add(new GameObject("Parent")).Transform);

        var cl = copy.GetComponent<Linker>()!;
        var copiedChild = copy.Find("Child")!;
        var copiedImage = copiedChild.GetComponent<Image>()!;
        Assert.NotSame(child, copiedChild);
        Assert.Same(copiedChild, cl.inside);
        Assert.Same(copiedImage, cl.insideImage);
        // Elsewhere was never put under the template, so there is no copy of it to point to.
        Assert.Same(outside, cl.outside);
        Assert.Equal(7, cl.number);
        Assert.Same(copiedImage, cl.anything);
        // Collections: the copy has its own, pointing into the copy; the template's are untouched.
        Assert.NotSame(linker.list, cl.list);
        Assert.Same(copiedChild, cl.list[0]);
        Assert.Same(child, linker.list[0]);
        Assert.NotSame(linker.fixedSlots, cl.fixedSlots);
        Assert.Same(copiedChild, cl.fixedSlots[1]);
        Assert.Same(child, linker.fixedSlots[1]);
        Assert.Same(copiedImage, cl.byName["image"]);
        Assert.Same(image, linker.byName["image"]);
        // An owned entry is copied once for both fields that held it, and cleans its play state.
        Assert.NotSame(entry, cl.entry);
        Assert.Same(cl.entry, cl.sameEntry);
        Assert.Same(copiedImage, cl.entry!.target);
        Assert.Same(copiedChild.Transform, cl.entry.follow[0]);
        Assert.False(cl.entry.playing);
        Assert.Same(image, entry.target);
        Assert.True(entry.playing);
        // A plain object that is not owned stays shared, as it was.
        Assert.Same(shared, cl.shared);
        // The hook runs once, after the references were already re-pointed.
        Assert.Equal(1, cl.hookCalls);
        Assert.Same(copiedChild, cl.seenByHook);
        Assert.Same(template, linker.GameObject);
        // The copy enters the scene through its parent, while the template was never added to one
        // and copying must not change that.
        Assert.NotNull(copy.Scene);
        Assert.Null(template.Scene);
    }

    [Fact]
    public void ASubtreeCopyKeepsReferencesToObjectsAboveIt()
    {
        var child = new GameObject("Child");
        var top = new GameObject("Top").Child(child);
        // Top is the parent of the object being copied and not part of the copy, so the reference
        // upwards has to stay on the original Top.
        var linker = new Linker { inside = top };
        child.AddComponent(linker);

        var copy = GameObject.Instantiate(child, engine.Scene.Add(new GameObject("P")).Transform);

        Assert.Same(top, copy.GetComponent<Linker>()!.inside);
    }

    [Theory]
    [InlineData(true, "Tile")]
    [InlineData(false, "Tile (Clone)")]
    public void TheCopyKeepsOrDropsTheTemplateName(bool keepName, string expected)
    {
        var template = new GameObject("Tile").Child(new GameObject("Label"));
        // With null for the parent the copy becomes a root of the scene, which the last assertion
        // checks.
        var copy = GameObject.Instantiate(template, null, keepName);
        Assert.Equal(expected, copy.Name);
        // The suffix goes on the copied root only; the child is found under its plain name in both
        // cases.
        Assert.NotNull(copy.Find("Label"));
        Assert.Contains(copy, engine.Scene.Roots);
    }

    [Fact]
    public void CopiesKeepLocalPlacementAndActiveFlags()
    {
        var template = new GameObject("T") { Rect = RectLayout.Anchored(Anchor.TopLeft, (50, 60), (5, -5)) }
            .Child(new GameObject("Off").Active(false));
        // Sets all three axes to 0.9, so a copy that fell back to a scale of one would be noticed.
        template.Transform.LocalScale = new System.Numerics.Vector3(0.9f);
        var copy = GameObject.Instantiate(template, engine.Scene.Add(new GameObject("P")).Transform, true);
        Assert.Equal(template.Rect, copy.Rect);
        Assert.Equal(template.Transform.LocalScale, copy.Transform.LocalScale);
        // ActiveSelf is the child's own flag. Its parent is active, so the false can only have
        // come from the template's child.
        Assert.False(copy.Find("Off")!.ActiveSelf);
    }
}
