using ScrollConfig = ScriptableGameConfig.ScrollConfig;

/// <summary>
/// Layout of the entity-driven scroll lists in the content's anchored coordinates: x grows right
/// from the content's left edge, y grows up from its top edge, so slot y values are negative. Slot
/// positions are slot centres.
/// </summary>
public static class ScrollCommands
{
    /// <summary>Vertical lists fill row by row, horizontal lists column by column.</summary>
    public static (int column, int row) Get2DIndex(int index, int lines, bool isVertical)
    {
        lines = Math.Max(1, lines);
        return isVertical ? (index % lines, index / lines) : (index / lines, index % lines);
    }

    public static Vector2 GetPosition(int column, int row, ScrollConfig config, Vector2 content)
    {
        var lines = Math.Max(1, config.lines);
        var (w, h) = (config.itemSize.X, config.itemSize.Y);
        var p = config.padding;
        var s = config.space;
        if (config.isVertical)
        {
            var across = 2 * p + lines * w + (lines - 1) * s;
            return new Vector2(p + (content.X - across) / 2 + w / 2 + column * (w + s), -(p + h / 2 + row * (h + s)));
        }
        var band = 2 * p + lines * h + (lines - 1) * s;
        return new Vector2(p + w / 2 + column * (w + s), -(content.Y - band) / 2 - p - h / 2 - row * (h + s));
    }

    public static Vector2 GetScrollPositionByIndex(int index, GameEntity scroll)
    {
        var config = scroll.scroll.config;
        var (column, row) = Get2DIndex(index, config.lines, config.isVertical);
        return GetPosition(column, row, config, LayoutSize(scroll));
    }

    // The content is stretched across the list, so its size delta there is 0; the layout needs the real extent.
    private static Vector2 LayoutSize(GameEntity scroll)
    {
        var size = ContentSize(scroll);
        if (scroll.scroll.scrollView.Content is not { } content) return size;
        var real = content.Rect.Size;
        return scroll.scroll.config.isVertical ? size with { X = real.X } : size with { Y = real.Y };
    }

    // Before the list is first sized its content keeps the template's size.
    private static Vector2 ContentSize(GameEntity scroll) =>
        scroll.hasSizeDelta ? scroll.sizeDelta.value : scroll.scroll.scrollView.Content?.SizeDelta ?? Vector2.Zero;

    /// <summary>The content's size for a number of items; a partial last row or column counts as a whole one, so its items stay reachable.</summary>
    public static Vector2 ContainerSize(int itemCount, ScrollConfig config, Vector2 current)
    {
        var lines = Math.Max(1, config.lines);
        var n = (Math.Max(0, itemCount) + lines - 1) / lines;
        if (config.isVertical)
            return current with { Y = n < 2 ? 0 : 2 * config.padding + n * (config.itemSize.Y + config.space) };
        return current with { X = n < 2 ? 0 : 2 * config.padding + n * (config.itemSize.X + config.space) };
    }

    public static void UpdateContainerSize(int itemCount, GameEntity scroll)
    {
        var size = ContainerSize(itemCount, scroll.scroll.config, ContentSize(scroll));
        Log.Debug($"ChangeScrollSystem {size}");
        scroll.ReplaceSizeDelta(size);
    }

    public static void UpdateContainerAnchors(GameEntity scroll)
    {
        var view = scroll.scroll.scrollView;
        var vertical = scroll.scroll.config.isVertical;
        view.Vertical = vertical;
        view.Horizontal = !vertical;
        if (view.Content is not { } content) return;
        if (vertical)
        {
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
        }
        else
        {
            content.AnchorMin = new Vector2(0, 0);
            content.AnchorMax = new Vector2(0, 1);
            content.Pivot = new Vector2(0, 0.5f);
        }
    }

    /// <summary>Anchors an item's view at the content's top-left corner; its image keeps its aspect.</summary>
    public static void SetRectSetting(GameObject itemView)
    {
        itemView.Transform.AnchorMin = new Vector2(0, 1);
        itemView.Transform.AnchorMax = new Vector2(0, 1);
        if (itemView.GetComponent<Image>() is { } image) image.PreserveAspect = true;
    }

    /// <summary>A slot is in when its centre lies within the visible band widened by one viewport height on each side.</summary>
    public static bool IsInBand(float slotY, float contentOffsetY, float viewportHeight) =>
        slotY < viewportHeight - contentOffsetY && slotY > -contentOffsetY - 2 * viewportHeight;

    /// <summary>Only vertical lists hold pooled views.</summary>
    public static bool IsItemInViewport(GameEntity item, GameEntity scroll)
    {
        if (!scroll.scroll.config.isVertical) return false;
        var index = item.hasScrollIndex ? item.scrollIndex.value : item.scrollItem.index;
        var slot = GetScrollPositionByIndex(index, scroll);
        return IsInBand(slot.Y, scroll.anchorPosition.value.Y, scroll.scroll.viewportRect.Height);
    }

    /// <summary>
    /// Content offset that centres a vertical list's slot in the viewport, kept between 0 and
    /// content height - viewport height; a content shorter than its viewport stays at 0.
    /// </summary>
    public static float VerticalScrollTarget(float slotY, float viewportHeight, float contentHeight)
    {
        var target = -viewportHeight / 2 - slotY;
        var maxOffset = contentHeight - viewportHeight;
        if (target > maxOffset) target = maxOffset;
        return target < 0 ? 0 : target;
    }

    /// <summary>Content x that centres an item of a horizontal list; (0, 0) when the content is not wider than the viewport.</summary>
    public static Vector2 HorizontalScrollTarget(float itemX, float contentY, float viewportWidth, float contentWidth)
    {
        if (contentWidth <= viewportWidth) return Vector2.Zero;
        var x = viewportWidth / 2 - itemX;
        if (x > 0) x = 0;
        if (x < viewportWidth - contentWidth) x = viewportWidth - contentWidth;
        return new Vector2(x, contentY);
    }

    public const string ScrollTweenId = "ScrollToEntity";

    private static readonly List<GameEntity> _pooledBuffer = new();

    /// <summary>Lends views to the items of a pooled list that came near the visible part and takes them back from those that left.</summary>
    public static void UpdatePooled(GameEntity scroll)
    {
        if (!scroll.scroll.config.isVertical) return;
        if (!scroll.hasPooledScroll)
        {
            Log.Warning($"UpdatePooled: vertical list {scroll.scroll.name} names no pool");
            return;
        }
        var content = scroll.scroll.scrollView.Content;
        if (content == null) return;
        var pools = C.Services.PoolService;
        var poolKey = scroll.pooledScroll.name;
        _pooledBuffer.AddRange(C.Game.GetEntitiesWithScrollItem(scroll.scroll.name));
        try
        {
            foreach (var item in _pooledBuffer)
            {
                var inside = IsItemInViewport(item, scroll);
                if (inside && !item.hasFromPool)
                {
                    if (pools.SpawnFromPool(item, poolKey, content)) SetRectSetting(item.fromPool.gameObject);
                }
                else if (!inside && item.hasFromPool && !item.isViewMarkedToRemove)
                {
                    pools.DespawnToPool(item);
                }
            }
        }
        finally
        {
            _pooledBuffer.Clear();
        }
    }

    /// <summary>Scrolls the item's list so that the item comes into view; the list stays locked while it moves.</summary>
    public static void ScrollToEntity(GameEntity item, float duration, Action? callback)
    {
        var scroll = C.Game.GetEntityWithScroll(item.scrollItem.name);
        if (scroll == null)
        {
            Log.Warning($"ScrollToEntity: no scroll {item.scrollItem.name}");
            return;
        }
        var target = Vector2.Zero;
        var view = scroll.scroll.scrollView;
        var viewport = (view.Viewport ?? view.Transform).Rect;
        var contentSize = ContentSize(scroll);
        if (scroll.scroll.config.isVertical)
        {
            int index;
            if (item.hasScrollIndex)
            {
                index = item.scrollIndex.value;
                Log.Debug($"Scroll to (scrollIndex) index: {index}");
            }
            else
            {
                index = item.scrollItem.index;
                Log.Debug($"Scroll to (scrollItem): {index}");
            }
            var slot = GetScrollPositionByIndex(index, scroll);
            Log.Debug($"Scroll pos1: {slot}");
            Log.Debug($"Scroll pos2: {-viewport.Height / 2 - slot.Y}");
            target.Y = VerticalScrollTarget(slot.Y, viewport.Height, contentSize.Y);
            Log.Debug($"Scroll pos3: {target} maxOffset {contentSize.Y - viewport.Height}");
        }
        else if (contentSize.X > viewport.Width)
        {
            Log.Debug($"anchorPosition {item}");
            var itemX = item.hasAnchorPosition ? item.anchorPosition.value.X : 0;
            var contentY = scroll.hasAnchorPosition ? scroll.anchorPosition.value.Y : 0;
            target = HorizontalScrollTarget(itemX, contentY, viewport.Width, contentSize.X);
            Log.Debug($"Scroll pos4: {target}");
        }
        scroll.isScrollForceMoving = true;
        if (scroll.hasInstance) Move(scroll, target, duration, callback);
        // A second scroll before the list has its object is dropped with a warning; the pending one still runs.
        else scroll.TryAddWaitCondition(() => scroll.hasInstance, () => Move(scroll, target, duration, callback));
    }

    private static void Move(GameEntity scroll, Vector2 target, float duration, Action? callback)
    {
        Tween.Kill(ScrollTweenId);
        var to = new Vector3(target, 0);
        if (duration < 0.001f)
        {
            Log.Debug($"Scroll ReplaceAnchorPosition {to} hasInstance {scroll.hasInstance}");
            scroll.ReplaceAnchorPosition(to);
            callback?.Invoke();
            if (scroll.isEnabled) scroll.isScrollForceMoving = false;
            return;
        }
        Log.Debug($"Scroll DOAnchorMove {to}");
        Tween.Sequence().SetId(ScrollTweenId)
            .Append(scroll.DOAnchorMove(to, duration).SetEase(Ease.OutExpo))
            .AppendCallback(() =>
            {
                callback?.Invoke();
                if (scroll.isEnabled) scroll.isScrollForceMoving = false;
            });
    }
}
