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
        return GetPosition(column, row, config, scroll.sizeDelta.value);
    }

    /// <summary>The content's size for a number of items; a partial last row or column is not counted.</summary>
    public static Vector2 ContainerSize(int itemCount, ScrollConfig config, Vector2 current)
    {
        var n = itemCount / Math.Max(1, config.lines);
        if (config.isVertical)
            return current with { Y = n < 2 ? 0 : 2 * config.padding + n * (config.itemSize.Y + config.space) };
        return current with { X = n < 2 ? 0 : 2 * config.padding + n * (config.itemSize.X + config.space) };
    }

    public static void UpdateContainerSize(int itemCount, GameEntity scroll)
    {
        var current = scroll.hasSizeDelta ? scroll.sizeDelta.value : scroll.scroll.scrollView.content?.sizeDelta ?? Vector2.Zero;
        var size = ContainerSize(itemCount, scroll.scroll.config, current);
        Log.Debug("ChangeScrollSystem " + size);
        scroll.ReplaceSizeDelta(size);
    }

    public static void UpdateContainerAnchors(GameEntity scroll)
    {
        var view = scroll.scroll.scrollView;
        var vertical = scroll.scroll.config.isVertical;
        view.vertical = vertical;
        view.horizontal = !vertical;
        if (view.content is not { } content) return;
        if (vertical)
        {
            content.anchorMin = new Vector2(0, 1);
            content.anchorMax = new Vector2(1, 1);
            content.pivot = new Vector2(0.5f, 1);
        }
        else
        {
            content.anchorMin = new Vector2(0, 0);
            content.anchorMax = new Vector2(0, 1);
            content.pivot = new Vector2(0, 0.5f);
        }
    }

    /// <summary>Anchors an item's view at the content's top-left corner; its image keeps its aspect.</summary>
    public static void SetRectSetting(GameObject itemView)
    {
        itemView.transform.anchorMin = new Vector2(0, 1);
        itemView.transform.anchorMax = new Vector2(0, 1);
        if (itemView.GetComponent<Image>() is { } image) image.preserveAspect = true;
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
        return IsInBand(slot.Y, scroll.anchorPosition.value.Y, scroll.scroll.viewportRect.height);
    }

    /// <summary>
    /// Content offset that centres a vertical list's slot in the viewport: raised to 0, then lowered
    /// to content height - viewport height, which is applied last (a short content gives a negative offset).
    /// </summary>
    public static float VerticalScrollTarget(float slotY, float viewportHeight, float contentHeight)
    {
        var target = -viewportHeight / 2 - slotY;
        if (target < 0) target = 0;
        var maxOffset = contentHeight - viewportHeight;
        return target > maxOffset ? maxOffset : target;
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
}
