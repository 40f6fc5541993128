using PicturePuzzle.Game.Tests.AppFrame;

namespace PicturePuzzle.Game.Tests.Menu;

/// <summary>A started frame with its classic levels, a stand-in gallery entity and the screens the commands open.</summary>
internal sealed class MenuWorld : IDisposable
{
    public MenuWorld()
    {
        Frame.StartUp();
        Assert.True(Frame.Controller.IsInitialized, Frame.Controller.StartupFailure?.ToString());
        GalleryEntity = Frame.Game.CreateEntity();
        GalleryEntity.AddContainsIn(MenuController.ContainInName);
    }

    public FrameWorld Frame { get; } = new();
    public GameEntity GalleryEntity { get; }
    public ProgressService Progress => C.Services.ProgressService;
    public ScreenService Screens => C.Services.ScreenService;
    public ProgressService.LevelDesc Level(int menuNumber) => Progress.LevelDescs[menuNumber - 1];

    public void Run(IGameCommand command, EScreenState state, params object[] parameters) =>
        command.Execute(C.Services, state, parameters);

    public void Tap(ProgressService.LevelDesc d) => Run(new MenuItemCommand(), EScreenState.MenuScreen, d);

    /// <summary>Makes a level the current one, as a tap on its tile does.</summary>
    public void Select(ProgressService.LevelDesc d) => Frame.Game.ReplaceLevel(d.id, d);

    /// <summary>A gallery tile entity of the just-next level and a tile view on a canvas, not yet linked.</summary>
    public (GameEntity tile, MenuItemView view) JustNextTile()
    {
        var next = Progress.JustNextLevel!;
        var tile = Frame.Game.CreateEntity();
        tile.AddContainsIn(MenuController.ContainInName);
        tile.isMenuItem = true;
        tile.AddLevelDesc(next.id, next);
        var view = GameObject.Instantiate(MenuItemTemplate.Build(), Frame.AddCanvas().Transform).GetComponent<MenuItemView>()!;
        return (tile, view);
    }

    public void Dispose()
    {
        Frame.Dispose();
        GameReset.All();
    }
}
