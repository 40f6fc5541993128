/*
 * Exercises the object pool and the scroll lists that borrow from it, inside a started FrameWorld.
 * PoolRig starts the world, captures warnings and offers the pool service. The pool tests follow
 * an object from lending through despawn to its return a frame later, and the list tests scroll a
 * twelve-item list over ten pooled objects to see which items hold one. The ordering test stands
 * apart and calls ChangeScrollSystem.Order on a bare context.
 */
using PicturePuzzle.Game.Tests.AppFrame;
using ScrollConfig = ScriptableGameConfig.ScrollConfig;

/// <summary>A started frame with a log of warnings, for the pool and the scroll lists.</summary>
internal sealed class PoolRig : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the earlier sink, which
    /// Dispose puts back.
    /// </summary>
    private readonly Action<LogLevel, string> _sink = Log.Sink;

    public PoolRig()
    {
        World.StartUp();
        // Checked before the sink is replaced: a failed start is reported with its reason, and
        // messages from startup stay out of Warnings.
        Assert.True(World.Controller.IsInitialized, World.Controller.StartupFailure?.ToString());
        Log.MinimumLevel = LogLevel.Warning;
        // Takes whatever passes the minimum level, so lines above warning level land in the same
        // list.
        Log.Sink = (level, line) => Warnings.Add(line);
        Canvas = World.AddCanvas();
    }

    public FrameWorld World { get; } = new();
    public GameObject Canvas { get; }
    public List<string> Warnings { get; } = new();
    public PoolService Pools => C.Services.PoolService;

    public static GameObject Tile() =>
        new GameObject("Tile") { Rect = RectLayout.Anchored(Anchor.TopLeft, size: (300, 300)) }.With(new Image());

    /// <summary>
    /// The sink goes back first, so messages logged while the world shuts down do not reach this
    /// rig's list.
    /// </summary>
    public void Dispose()
    {
        Log.Sink = _sink;
        World.Dispose();
    }
}

public sealed class PoolLendsAndTakesBack : IDisposable
{
    private readonly PoolRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void ObjectsAreLentFarAwayAndComeBackAfterTheViewIsUnlinked()
    {
        _rig.Pools.InitPool("testPool", PoolRig.Tile(), 2);
        var container = _rig.Pools.GetContainer("testPool")!;
        Assert.Equal(2, container.ChildCount);
        // Filling the pool makes the objects at once, inactive and under the pool's container.
        Assert.All(container.Children, c => Assert.Equal(("Tile", false), (c.GameObject.Name, c.GameObject.ActiveSelf)));

        var list = _rig.Canvas.Transform;
        var a = _rig.World.Game.CreateEntity();
        var b = _rig.World.Game.CreateEntity();
        a.AddPoolItem("testPool");
        b.AddPoolItem("testPool");
        Assert.True(_rig.Pools.SpawnFromPool(a, "testPool", list));
        Assert.True(_rig.Pools.SpawnFromPool(b, "testPool", list));
        var lentToA = a.fromPool.gameObject;
        Assert.True(lentToA.ActiveSelf);
        Assert.Same(list, lentToA.Transform.Parent);
        // far outside the screen until its slot places it
        Assert.True(lentToA.Transform.LocalPosition.Length() > 50000, lentToA.Transform.LocalPosition.ToString());
        Assert.IsType<CanvasView>(a.view.value);

        // The view counts as linked after a frame has run, not at the moment of lending.
        _rig.World.Step();
        Assert.True(a.isViewLinked);

        // Despawning hides the object at once but leaves it with its entity until the next frame
        // has unlinked the view. Until then the free count stays 0, since b still holds the other
        // object.
        _rig.Pools.DespawnToPool(a);
        Assert.False(lentToA.ActiveSelf);
        Assert.True(a.hasFromPool);
        Assert.Equal(0, _rig.Pools.FreeCount("testPool"));

        _rig.World.Step();
        Assert.False(a.hasFromPool);
        Assert.False(a.isViewLinked);
        Assert.Equal(1, _rig.Pools.FreeCount("testPool"));

        // Just one object is free now, so c must get the one a had, and a must have lost its view
        // or two entities would share it.
        var c = _rig.World.Game.CreateEntity();
        c.AddPoolItem("testPool");
        Assert.True(_rig.Pools.SpawnFromPool(c, "testPool", list));
        Assert.Same(lentToA, c.fromPool.gameObject);
        Assert.False(a.hasView);
        Assert.Same(lentToA.GetComponent<IView>(), c.view.value);
    }

    [Fact]
    public void EmptyOrUnknownPoolRefusesWithAWarning()
    {
        _rig.Pools.InitPool("testPool", PoolRig.Tile(), 1);
        var list = _rig.Canvas.Transform;
        var first = _rig.World.Game.CreateEntity();
        var second = _rig.World.Game.CreateEntity();
        Assert.True(_rig.Pools.SpawnFromPool(first, "testPool", list));

        Assert.False(_rig.Pools.SpawnFromPool(second, "testPool", list));
        Assert.False(_rig.Pools.SpawnFromPool(second, "nowhere", list));
        // A refused spawn leaves the entity as it was, without a half-made view or pool link.
        Assert.False(second.hasView || second.hasFromPool);
        Assert.Contains(_rig.Warnings, w => w.Contains("testPool has no free object"));
        Assert.Contains(_rig.Warnings, w => w.Contains("no pool nowhere"));
    }

    [Fact]
    public void SecondWaitOnOneEntityIsDroppedWithAWarning()
    {
        var e = _rig.World.Game.CreateEntity();
        var runs = new List<string>();
        // The condition is true from the start but the action waits for the next Step, so the
        // second call meets a wait that is still pending.
        Assert.True(e.TryAddWaitCondition(() => true, () => runs.Add("first")));
        Assert.False(e.TryAddWaitCondition(() => true, () => runs.Add("second")));
        _rig.World.Step();

        Assert.Equal(["first"], runs);
        Assert.Contains(_rig.Warnings, w => w.Contains("second condition wait"));
    }
}

/// <summary>
/// Twelve items share ten objects, so the list works only if objects left behind are returned.
/// Slots lie 400 apart, with slot i at y = -250 - 400 * i, in a viewport 1000 high.
/// </summary>
public sealed class PooledScrollListFollowsItsContent : IDisposable
{
    private const int Items = 12, PoolSize = 10;
    private readonly PoolRig _rig = new();
    private readonly ScrollRect _scrollView;
    private readonly GameEntity _scroll;
    private readonly List<GameEntity> _items = new();

    public PooledScrollListFollowsItsContent()
    {
        _rig.Pools.InitPool("testPool", PoolRig.Tile(), PoolSize);
        var content = new GameObject("Content") { Rect = RectLayout.Anchored(Anchor.TopLeft, size: (1080, 0)) };
        _scrollView = new ScrollRect { Horizontal = false };
        _rig.Canvas.Child(new GameObject("List") { Rect = RectLayout.Anchored(Anchor.Centre, size: (1080, 1000)) }
            .With(new Image()).With(_scrollView).Child(content));
        _scrollView.Content = content.Transform;
        var config = new ScrollConfig { isVertical = true, lines = 1 };

        var game = _rig.World.Game;
        _scroll = game.CreateEntity();
        _scroll.AddView(content.AddComponent<CanvasView>());
        _scroll.AddScroll("list", _scrollView, config, new Rect(0, 0, 1080, 1000));
        // Marks the list as one that borrows its views from testPool; the items name the same
        // pool, and join this list through the name "list".
        _scroll.AddPooledScroll("testPool");
        for (var i = 0; i < Items; i++)
        {
            var item = game.CreateEntity();
            item.AddPoolItem("testPool");
            item.AddScrollItem("list", i, Vector2.Zero, Vector2.Zero);
            _items.Add(item);
        }
        ScrollCommands.UpdateContainerSize(Items, _scroll);
        // The first lending waits until the list has been moved to item 0 and the other systems
        // have had their turn, so it works from settled positions.
        ScrollCommands.ScrollToEntity(_items[0], 0, () => _scroll.AddWaitAllSystems(() => ScrollCommands.UpdatePooled(_scroll)));
        _rig.World.Steps(3);
        _rig.World.Run(0.5f);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Indexes of the items that hold a pooled object now, ascending because _items was filled in
    /// index order.
    /// </summary>
    private int[] Holding() => _items.Where(i => i.hasFromPool).Select(i => i.scrollItem.index).ToArray();

    private void Wheel(float notches)
    {
        // The pointer is put over the centre of the list, which is where the wheel has to act.
        // Fifty notches move the content by 2000, and the half second lets the movement finish.
        _rig.World.Engine.Input.PointerPosition = _rig.World.Engine.CanvasToScreen(Vector2.Zero);
        _rig.World.Engine.Input.Wheel = notches;
        _rig.World.Step();
        _rig.World.Run(0.5f);
    }

    [Fact]
    public void ItemsNearTheViewportHoldViewsPlacedAtTheirSlots()
    {
        // At the top the band is -2000 < y < 1000: item 4 at -1850 is inside and item 5 at -2250
        // is outside.
        Assert.Equal([0, 1, 2, 3, 4], Holding());
        Assert.Equal(Enumerable.Range(0, Items), _items.Select(i => i.scrollIndex.value));
        Assert.Equal(new Vector2(1080, 2 * 100 + Items * 400), _scroll.sizeDelta.value);
        foreach (var item in _items.Where(i => i.hasFromPool))
            Assert.Equal(-250 - 400 * item.scrollIndex.value, item.fromPool.gameObject.Transform.AnchoredPosition.Y, 0.5f);
        Assert.False(_scroll.isScrollForceMoving);
    }

    [Fact]
    public void ScrollingLendsAheadAndRecyclesWhatItLeftBehind()
    {
        var lent = _items.Where(i => i.hasFromPool).Select(i => i.fromPool.gameObject).ToHashSet();

        Wheel(-50); // content up by 2000: the band is -4000 < y < -1000
        // Item 2 at -1050 and item 9 at -3850 are the outermost inside the band; item 1 at -650
        // and item 10 at -4250 fall outside.
        Assert.Equal([2, 3, 4, 5, 6, 7, 8, 9], Holding());
        Assert.Equal(PoolSize - 8, _rig.Pools.FreeCount("testPool"));
        Assert.Equal(2000, _scroll.anchorPosition.value.Y, 0.5f);

        Wheel(50);
        Assert.Equal([0, 1, 2, 3, 4], Holding());
        Assert.Equal(PoolSize - 5, _rig.Pools.FreeCount("testPool"));
        Assert.Equal(-250 - 400, _items[1].fromPool.gameObject.Transform.AnchoredPosition.Y, 0.5f);
        // item 0 and 1 went back and were lent again: objects are reused, never made
        Assert.Equal(PoolSize, lent.Count + _rig.Pools.FreeCount("testPool"));
        Assert.DoesNotContain(_rig.Warnings, w => w.Contains("no free object"));
    }

    [Fact]
    public void MatchedItemLeavesItsSlotAndTheListClosesUp()
    {
        var matched = _items[1];
        // The item is matched while busy and released afterwards; the list is checked once the
        // release has gone through a frame.
        matched.isScrollItemBusy = true;
        _rig.World.Step();
        matched.AddMatched(Vector2.Zero, false);
        matched.isScrollItemBusy = false;
        _rig.World.Step();

        // The eleven remaining items are numbered 0 to 10 without a gap, so item 2 now has scroll
        // index 1, and the height falls from 5000 to 4600.
        Assert.Equal(Enumerable.Range(0, Items - 1), _items.Where(i => i != matched).Select(i => i.scrollIndex.value));
        Assert.Equal(2 * 100 + (Items - 1) * 400, _scroll.sizeDelta.value.Y);
    }
}

/// <summary>
/// The cases fit inserting preferred items into the plain ones from the lowest value up, with the
/// place limited to the list's ends. For "-1,-5", x2 goes to the front first and x1 then goes
/// before it; for "1,1", x2 is put at place 1 after x1 and pushes it back; 9 ends up last.
/// </summary>
public sealed class ReorderedListPlacesPreferredItems
{
    [Theory]
    // three plain items a b c and the preferred ones with their values
    [InlineData("1,1", "a x2 x1 b c")]
    [InlineData("-1,-5", "x1 x2 a b c")]
    [InlineData("3", "a b c x1")]
    [InlineData("9", "a b c x1")]
    [InlineData("0,2", "x1 a x2 b c")]
    public void PreferredItemsAreInsertedInOrderOfPreference(string preferences, string expected)
    {
        var game = new GameContext();
        var names = new Dictionary<GameEntity, string>();
        var items = new List<GameEntity>();
        foreach (var n in new[] { "a", "b", "c" })
        {
            var e = game.CreateEntity();
            names[e] = n;
            items.Add(e);
        }
        var values = preferences.Split(',').Select(int.Parse).ToArray();
        for (var i = 0; i < values.Length; i++)
        {
            var e = game.CreateEntity();
            e.AddScrollIndexPreffered(values[i]);
            names[e] = "x" + (i + 1);
            items.Add(e);
        }
        var dragged = game.CreateEntity();
        dragged.isOutOfScrollItem = true;
        // The dragged item has no entry in names, so if Order kept it the lookup below would
        // throw.
        items.Insert(1, dragged);

        var result = ChangeScrollSystem.Order(items, new List<GameEntity>());
        Assert.Equal(expected, string.Join(" ", result.Select(e => names[e])));
    }
}
