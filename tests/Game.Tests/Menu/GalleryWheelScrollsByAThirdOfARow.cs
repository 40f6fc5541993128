/*
 * Builds the menu screen in a headless engine, turns the wheel by one notch and measures how far
 * the grid's content moves.
 */
using PicturePuzzle.Engine.Headless;

namespace PicturePuzzle.Game.Tests.Menu;

public sealed class GalleryWheelScrollsByAThirdOfARow : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pp-wheel-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void OneNotchMovesTheGridAThirdOfARowOrMore()
    {
        using var engine = new HeadlessEngine(_folder);
        GameTemplates.Register(engine.Code);
        var menu = MenuScreenTemplate.Build();
        engine.AddCanvas().Child(menu);
        var content = menu.Transform.Find(MenuScreenTemplate.ContentPath)!;
        // Twenty rows make the content long enough to have room to scroll.
        content.SizeDelta = new Vector2(0, 20 * MenuScreenTemplate.RowHeight);
        engine.Input.PointerPosition = engine.CanvasToScreen(Vector2.Zero);
        // A frame runs before the position is read, so that layout settling is not measured as
        // scrolling.
        engine.Step();
        var before = content.AnchoredPosition.Y;

        engine.Input.Wheel = -1;
        engine.Step();

        var moved = content.AnchoredPosition.Y - before;
        // The lower bound allows one unit of slack below a third of a row.
        Assert.InRange(moved, MenuScreenTemplate.RowHeight / 3 - 1, MenuScreenTemplate.RowHeight);
    }
}
