/*
 * Fills a component with collections, tuples, structs, delegates and an event, instantiates its
 * GameObject, and checks that references into the template's tree come out pointing into the copy
 * while the template keeps its own. A second test does the same for the points of a curve. A
 * theory then checks that some field types are refused with an exception that names the component,
 * the field and its type. The components are private nested classes that hold little beyond the
 * fields under test, and the base fixture supplies the engine and scene.
 */
namespace PicturePuzzle.Engine.Tests;

/// <summary>What a copy does with each kind of field: its own collections, re-pointed structs, empty events, refused unknown kinds.</summary>
public class CopyPlanKindsTests : EngineFixture
{
    /// <summary>
    /// Assigning a struct copies the target reference as it stands, so a copied Slot is right only
    /// if the field inside it is re-pointed as well.
    /// </summary>
    private struct Slot
    {
        public GameObject? target;
        public int weight;
    }

    private sealed class Holder : Behaviour
    {
        public HashSet<GameObject> set = new();
        public Stack<GameObject> free = new();
        public Queue<RectTransform> waiting = new();
        public List<(GameObject obj, int order)> pairs = new();
        public (Image image, string name) tuple;
        public Slot slot;
        /// <summary>
        /// A struct read out of an array is a copy, so a re-pointed target has to be written back
        /// into its element to count.
        /// </summary>
        public Slot[] slots = new Slot[1];
        public Dictionary<string, (GameObject, float)> byName = new();
        public List<int> numbers = new();
        public Action? selfBound;
        public Action? outsideBound;
        public event Action? changed;
        public int calls;

        public void Touch() => calls++;
        /// <summary>
        /// C# lets an event be compared with null only inside the type that declares it, so the
        /// test has to ask through this property.
        /// </summary>
        public bool HasSubscribers => changed != null;
    }

    [Fact]
    public void EveryKnownKindIsCopiedIntoTheCopy()
    {
        var a = new GameObject("A").With(new Image());
        var b = new GameObject("B");
        var image = a.GetComponent<Image>()!;
        // This holder is never attached to a GameObject, so it lies outside the copied tree and
        // delegates bound to it have no counterpart to move to.
        var outside = new Holder();
        var holder = new Holder
        {
            set = { a, b },
            waiting = new Queue<RectTransform>([a.Transform, b.Transform]),
            pairs = { (b, 2) },
            tuple = (image, "face"),
            slot = new Slot { target = b, weight = 3 },
            byName = { ["a"] = (a, 0.5f) },
            numbers = { 4, 5 },
        };
        // Pushing A and then B leaves B on top, and ToArray lists from the top: B, A. Filling a
        // new stack from that enumeration would turn the order round, which the check on the copy
        // would catch.
        holder.free.Push(a);
        holder.free.Push(b);
        holder.slots[0] = new Slot { target = a, weight = 1 };
        holder.selfBound = holder.Touch;
        holder.outsideBound = outside.Touch;
        holder.changed += outside.Touch;
        // A and B join the template's tree only here. Without this they would count as outside
        // objects and the copy would keep pointing at them.
        var template = new GameObject("T").With(holder).Children(a, b);

        var copy = GameObject.Instantiate(template, engine.Scene.Add(new GameObject("P")).Transform);

        var h = copy.GetComponent<Holder>()!;
        GameObject ca = copy.Find("A")!, cb = copy.Find("B")!;
        // A HashSet promises no order, so the objects are sorted by name before they are compared.
        Assert.Equal([ca, cb], h.set.OrderBy(o => o.Name));
        Assert.Equal([cb, ca], h.free.ToArray());
        Assert.Equal([ca.Transform, cb.Transform], h.waiting.ToArray());
        Assert.Equal([(cb, 2)], h.pairs);
        Assert.Same(ca.GetComponent<Image>(), h.tuple.image);
        Assert.Equal("face", h.tuple.name);
        Assert.Same(cb, h.slot.target);
        Assert.Equal(3, h.slot.weight);
        Assert.Same(ca, h.slots[0].target);
        Assert.Same(ca, h.byName["a"].Item1);
        // Collections of plain values are the copy's own too.
        h.numbers.Add(6);
        // With a shared list, the 6 added through the copy would show up here as 4, 5, 6.
        Assert.Equal([4, 5], holder.numbers);
        // The template keeps what it had.
        Assert.Equal([b, a], holder.free.ToArray());
        Assert.Same(b, holder.slot.target);
        Assert.Same(a, holder.slots[0].target);
        // A delegate bound to the copied component calls the copy; one bound outside stays.
        h.selfBound!();
        // Touch counts on whichever holder the delegate is bound to, so one call must give 1 on
        // the copy and 0 on the template.
        Assert.Equal((1, 0), (h.calls, holder.calls));
        Assert.Same(outside, h.outsideBound!.Target);
        // The template's subscribers are not the copy's.
        Assert.False(h.HasSubscribers);
        Assert.True(holder.HasSubscribers);
    }

    [Fact]
    public void ACopiedCurveOwnsItsPoints()
    {
        var curve = new BezierCurve();
        curve.AddPoint(new System.Numerics.Vector2(0, 0));
        curve.AddPoint(new System.Numerics.Vector2(100, 0));
        var template = new GameObject("Path").With(curve);
        Assert.Equal(100, curve.Length, 1);

        var copied = GameObject.Instantiate(template, new GameObject("P").Transform).GetComponent<BezierCurve>()!;
        // Moving the copy's end point from 100 to 200 must change only the copy's length. A point
        // object shared by both curves would make both of them 200 long.
        copied.Points[1].Position = new System.Numerics.Vector2(200, 0);

        Assert.NotSame(curve.Points[1], copied.Points[1]);
        Assert.Equal(200, copied.Length, 1);
        Assert.Equal(100, curve.Length, 1);
    }

    /// <summary>
    /// Hides a list inside a struct. The refusal is expected to name the struct, the declared type
    /// of the field, and not the list within.
    /// </summary>
    private struct WithList(List<GameObject> items)
    {
        public List<GameObject> items = items;
    }

    private sealed class Linked : Behaviour { public LinkedList<GameObject> items = new(); }
    private sealed class Sorted : Behaviour { public SortedSet<int> items = new(); }
    private sealed class Grid : Behaviour { public GameObject[,] cells = new GameObject[1, 1]; }
    private sealed class Nested : Behaviour { public List<List<GameObject>> rows = new(); }
    private sealed class Viewed : Behaviour { public IList<GameObject> items = new List<GameObject>(); }
    private sealed class Boxed : Behaviour { public WithList box = new([]); }

    [Theory]
    [InlineData(typeof(Linked), "items", "LinkedList<GameObject>")]
    [InlineData(typeof(Sorted), "items", "SortedSet<Int32>")]
    [InlineData(typeof(Grid), "cells", "GameObject[,]")]
    [InlineData(typeof(Nested), "rows", "List<List<GameObject>>")]
    [InlineData(typeof(Viewed), "items", "IList<GameObject>")]
    [InlineData(typeof(Boxed), "box", "WithList")]
    public void AKindTheCopyCannotMakeItsOwnOfIsRefusedByName(Type component, string field, string kind)
    {
        // The types arrive as Type values, so the instance is made through its parameterless
        // constructor and cast to the common base class.
        var template = new GameObject("T").With((Component)Activator.CreateInstance(component)!);

        var error = Assert.Throws<NotSupportedException>(() => GameObject.Instantiate(template, new GameObject("P").Transform));

        // For Nested the message must contain "Nested.rows (List<List<GameObject>>)". Type names
        // are the runtime ones, hence Int32 and not int for the sorted set.
        Assert.Contains(component.Name + "." + field + " (" + kind + ")", error.Message);
    }
}
