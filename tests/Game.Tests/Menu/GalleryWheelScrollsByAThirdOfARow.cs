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
        GameTemplates.Register(engine.code);
        var menu = MenuScreenTemplate.Build();
        engine.AddCanvas().Child(menu);
        var content = menu.transform.Find(MenuScreenTemplate.ContentPath)!;
        content.sizeDelta = new Vector2(0, 20 * MenuScreenTemplate.RowHeight);
        engine.input.pointerPosition = engine.CanvasToScreen(Vector2.Zero);
        engine.Step();
        var before = content.anchoredPosition.Y;

        engine.input.wheel = -1;
        engine.Step();

        var moved = content.anchoredPosition.Y - before;
        Assert.InRange(moved, MenuScreenTemplate.RowHeight / 3 - 1, MenuScreenTemplate.RowHeight);
    }
}
