/*
 * Runs the real frame against a local content server whose remote config names a challenge level
 * that the game lacks. InitializeAsync writes the document, starts the server and then the frame,
 * in that order because the frame needs the server's address. The test waits for the fetch, opens
 * the menu and checks that the failure is logged as a warning while the loading screen still
 * closes.
 */
using PicturePuzzle.ContentServer;
using PicturePuzzle.Game.Tests.AppFrame;

namespace PicturePuzzle.Game.Tests.Menu;

/// <summary>
/// With no challenge levels in the game, fetched challenge settings name ids the ordering cannot
/// find: the gallery that applies them logs the failure and still opens.
/// </summary>
public sealed class GalleryLoadOutlivesAFailedChallengeOrdering : IAsyncLifetime
{
    private const string Document = """
    {"android_challenge_v2": [{"id": "lvl_reg_00201", "settings": {"time_s": 60}}]}
    """;

    private readonly FrameWorld _frame = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("pp-menu-rc-").FullName;
    private ContentServerHost _server = null!;

    public async Task InitializeAsync()
    {
        var document = Path.Combine(_folder, "remote_config.json");
        Directory.CreateDirectory(Path.Combine(_folder, "root"));
        File.WriteAllText(document, Document);
        _server = ContentServerHost.Create(new ContentServerOptions
        {
            Port = 0, Root = Path.Combine(_folder, "root"), RemoteConfig = document,
        }, Microsoft.Extensions.Logging.LogLevel.Warning);
        await _server.StartAsync();
        _frame.Host.ContentServerBase = _server.BaseAddress.ToString();
        // Leaves the list of challenge levels empty, which the test confirms before relying on it,
        // so the id in the document cannot be found.
        _frame.Config.challengeConfig.enabled = false;
        _frame.Config.uiConfig.showLoadingDuration = 0.2f;
        _frame.StartUp();
        Assert.True(_frame.Controller.IsInitialized, _frame.Controller.StartupFailure?.ToString());
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _frame.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Fact]
    public void TheFailedOrderingIsLoggedAndTheLoadingScreenGoes()
    {
        var remote = C.Services.RemoteConfigService;
        // The remote fetch runs on the host's scheduler, five seconds after the load.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Each pass moves the host's clock by 0.05 s, so the five-second delay takes about 100
        // passes. The short sleep gives the request real time to finish, and the 20 s deadline is
        // real time too.
        while (!remote.IsFetchedFromRemote)
        {
            Assert.True(DateTime.UtcNow < deadline, "no fetch");
            _frame.Host.Step(0.05, frame: 0.05);
            _frame.Step();
            Thread.Sleep(2);
        }
        Assert.Empty(C.Services.ProgressService.LevelChallengeDescs);
        int Count(string name, string prefix) =>
            _frame.Events().Count(e => e.Name == name && e.Params.GetProperty("reason").GetString()!.StartsWith(prefix, StringComparison.Ordinal));
        const string failure = "Can't find challenge level desc by id: lvl_reg_00201";
        // Baselines taken after the fetch and before the menu loads, so that only events from
        // LoadMenu onwards count.
        var warningsBefore = Count("warning", failure);
        var exceptionsBefore = Count("exception", "");

        MenuController.LoadMenu();
        Assert.True(_frame.StepUntil(() => !C.Services.ScreenService.IsLoadingShowing(), 5), "the loading screen stayed");

        // Skipping the earlier exceptions relies on events being kept in the order they were
        // logged.
        Assert.DoesNotContain(_frame.Events().Where(e => e.Name == "exception").Skip(exceptionsBefore),
            e => e.Params.GetProperty("reason").GetString()!.Contains(failure, StringComparison.Ordinal));
        // The launch may apply the same values while it hands over, and warn once more itself.
        Assert.True(Count("warning", failure) > warningsBefore, "the failed ordering was not logged");
        Assert.NotNull(C.Services.ScreenService.GetScreenEnt(EScreenState.MenuScreen));
    }
}
