/*
 * Pins the arithmetic that places items in a scroll list, sizes its content, picks the slots that
 * need a view and finds the offset that centres an item. The expected numbers rest on a pitch of
 * 400 between slots and a first centre 250 from the start. Y runs downwards as negative values.
 */
using ScrollConfig = ScriptableGameConfig.ScrollConfig;

public sealed class ScrollSlotsAndSizes
{
    private static ScrollConfig Config(bool vertical, int lines) => new() { isVertical = vertical, lines = lines };

    /// <summary>
    /// Index 5 in three columns is column 2, row 1: x is 750 + 400 = 1150, as columns are centred
    /// on the width, and y is -250 - 400 = -650. The x column not in use holds 0.
    /// </summary>
    [Theory]
    // vertical, three columns, content 1500 wide
    [InlineData(true, 3, 1500, 0, 0, 0, 350, -250)]
    [InlineData(true, 3, 1500, 0, 1, 0, 750, -250)]
    [InlineData(true, 3, 1500, 0, 5, 0, 1150, -650)]
    // horizontal, one row, content 500 high
    [InlineData(false, 1, 0, 500, 0, 250, 0, -250)]
    [InlineData(false, 1, 0, 500, 1, 650, 0, -250)]
    [InlineData(false, 1, 0, 500, 2, 1050, 0, -250)]
    public void SlotCentreOfAnIndex(bool vertical, int lines, float w, float h, int index, float x1, float x2, float y)
    {
        var config = Config(vertical, lines);
        var (column, row) = ScrollCommands.Get2DIndex(index, lines, vertical);
        var slot = ScrollCommands.GetPosition(column, row, config, new Vector2(w, h));
        Assert.Equal(vertical ? x2 : x1, slot.X);
        Assert.Equal(y, slot.Y);
    }

    /// <summary>
    /// Two or more lines take 200 + 400 per line, so 7 items in 2 columns make 4 rows and 1800. One
    /// line or none gives 0.
    /// </summary>
    [Theory]
    // a partial last row counts as a row, so its items can be scrolled to
    [InlineData(true, 2, 7, 1800)]
    [InlineData(true, 2, 3, 1000)]
    [InlineData(true, 2, 8, 1800)]
    [InlineData(true, 3, 4, 1000)]
    [InlineData(true, 2, 2, 0)]
    [InlineData(true, 1, 5, 2200)]
    [InlineData(false, 1, 5, 2200)]
    [InlineData(false, 2, 3, 1000)]
    [InlineData(false, 1, 1, 0)]
    [InlineData(true, 2, 0, 0)]
    public void ContentSizeCountsEveryStartedLine(bool vertical, int lines, int items, float expected)
    {
        var size = ScrollCommands.ContainerSize(items, Config(vertical, lines), new Vector2(111, 222));
        Assert.Equal(vertical ? new Vector2(111, expected) : new Vector2(expected, 222), size);
    }

    /// <summary>
    /// Slot plus offset must lie strictly between -2000 and 1000: the viewport of 1000 widened by
    /// its own height on both sides.
    /// </summary>
    [Theory]
    [InlineData(999, 0, true)]
    [InlineData(1000, 0, false)]
    [InlineData(-1999, 0, true)]
    [InlineData(-2000, 0, false)]
    [InlineData(-2499, 500, true)]
    [InlineData(500, 500, false)]
    public void PooledViewsFollowTheWidenedBand(float slotY, float offset, bool inside) =>
        Assert.Equal(inside, ScrollCommands.IsInBand(slotY, offset, 1000));

    /// <summary>
    /// The target is the slot's depth less half the viewport, held between 0 and content minus
    /// viewport: 1650 - 500 = 1150, while 2850 - 500 = 2350 stops at 2000.
    /// </summary>
    [Theory]
    [InlineData(-250, 1000, 3000, 0)]
    [InlineData(-1650, 1000, 3000, 1150)]
    [InlineData(-2850, 1000, 3000, 2000)]
    // a content shorter than its viewport stays at offset 0, never above the list's top
    [InlineData(-250, 1000, 600, 0)]
    [InlineData(-650, 1000, 1000, 0)]
    [InlineData(-1650, 1000, 1500, 500)]
    public void VerticalTargetCentresTheSlotWithinTheContent(float slotY, float viewport, float content, float expected) =>
        Assert.Equal(expected, ScrollCommands.VerticalScrollTarget(slotY, viewport, content));

    /// <summary>
    /// Mirrors the vertical rule with negative offsets: 500 - 1650 = -1150, and -2400 stops at
    /// -2000. The given y of 7 is kept only when the content is wider than the viewport.
    /// </summary>
    [Theory]
    [InlineData(250, 1000, 800, 0, 0)]
    [InlineData(250, 1000, 3000, 0, 7)]
    [InlineData(1650, 1000, 3000, -1150, 7)]
    [InlineData(2900, 1000, 3000, -2000, 7)]
    public void HorizontalTargetCentresTheItemOrStaysAtZero(float itemX, float viewport, float content, float expectedX, float y)
    {
        var target = ScrollCommands.HorizontalScrollTarget(itemX, 7, viewport, content);
        Assert.Equal(new Vector2(expectedX, content > viewport ? y : 0), target);
    }
}
