/*
 * Opens the ad mediation debugger through its command and compares its rows with the statuses
 * reported by the SDK. The service is initialised first, then the host is stepped so that
 * initialisation can finish; the debugger object is read from the SDK's overlay presenter.
 * Stepping the host advances the ad loads, while stepping the frame lets the open rows pick up the
 * new state.
 */
using PicturePuzzle.Sdks;

namespace PicturePuzzle.Game.Tests.DebugTools;

public sealed class MediationDebuggerTests
{
    [Fact]
    public void TheDebuggerListsTheNetworksAdUnitsWithTheirLiveLoadState()
    {
        using var w = new Screens.ScreensWorld(devMode: true);
        var host = w.Frame.Host;
        ApplovinService.I.Init(true, () => { });
        var sdk = ApplovinService.I.Sdk!;
        var overlay = (AdOverlay)sdk.Presenter!;
        host.Step(1);
        Assert.True(sdk.IsInitialized);

        new ShowMediationDebuggerCommand().Execute(C.Services, EScreenState.OptionsScreen, []);
        w.Frame.Step();
        var debugger = overlay.DebuggerObject;
        Assert.NotNull(debugger);
        var states = sdk.UnitStatuses();
        Assert.Equal([AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.Banner], states.Select(s => s.Format));
        foreach (var unit in states)
        {
            var row = debugger!.Find("MediationDebugger/Units/" + unit.Format)!;
            Assert.Equal("Ad unit " + unit.Unit, row.Find("Unit")!.GetComponent<Label>()!.Text);
        }

        // The interstitial's first load is under way, then done: the open debugger follows it.
        var interstitial = debugger!.Find("MediationDebugger/Units/Interstitial/State")!.GetComponent<Label>()!;
        Assert.Equal(AdUnitLoadState.Loading, sdk.UnitStatuses()[0].State);
        Assert.Equal("Loading", interstitial.Text);
        host.Step(30);
        w.Frame.Step();
        Assert.Equal(AdUnitLoadState.Loaded, sdk.UnitStatuses()[0].State);
        // This is the label found before the load finished, so the row must be updated in place
        // rather than rebuilt.
        Assert.Equal("Loaded", interstitial.Text);
    }
}
