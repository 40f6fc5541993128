/*
 * Runs the game's launch with the privacy notice switched on and checks that ads, the first level
 * and the install event wait for the player's answer. Launch builds a world, sets the notice's
 * version before start-up and runs past the launch pause. The three runs use one folder, so the
 * version accepted in the first decides whether the later ones ask again.
 */
using PicturePuzzle.Game.Tests.AppFrame;

namespace PicturePuzzle.Game.Tests.Launch;

public sealed class PrivacyConsentTests
{
    /// <summary>
    /// Passing the root of an earlier world makes this launch read what that world saved. Without
    /// one, the launch counts as a first run.
    /// </summary>
    private static FrameWorld Launch(string? root = null, long version = 1)
    {
        var world = new FrameWorld(root: root);
        world.Config.adsConfig.privacyEnable = true;
        world.Config.adsConfig.privacyVersion = version;
        world.StartUp();
        Assert.True(world.Controller.IsInitialized, world.Controller.StartupFailure?.ToString());
        // The launch screen's pause, then the launch goes on (or asks).
        world.Run(LaunchSystem.LaunchPauseSeconds + 0.5f);
        return world;
    }

    /// <summary>
    /// Gives null both when there is no consent flow or dialog and when the dialog exists but is
    /// not showing.
    /// </summary>
    private static PrivacyDialogView? ShownDialog => PrivacyConsent.Current?.Dialog is { IsShowing: true } d ? d : null;

    [Fact]
    public void AFirstRunAsksOnceAndALaterRunWithThatVersionGoesStraightOn()
    {
        string root;
        using (var first = Launch())
        {
            root = first.Root;
            // The folder has to outlive this world, because the second and third launches read the
            // accepted version from it.
            first.KeepFolder = true;
            var dialog = ShownDialog;
            Assert.NotNull(dialog);
            Assert.False(first.Platform.AdsAsked, "the ads started before the player answered");
            Assert.False(first.Game.hasLevel, "the first level began behind the notice");
            Assert.Contains(first.Events(), e => e.Name == "privacy_dialog_show");
            Assert.DoesNotContain(first.Events(), e => e.Name == "privacy_dialog_agree");
            Assert.DoesNotContain("first_open", SingularService.Sent);

            dialog!.Hide();
            // A second close while it is closing must not record or start anything twice.
            dialog.Hide();
            first.Run(PrivacyDialogView.HideSeconds + 0.1f);
            Assert.True(first.Platform.AdsAsked);
            Assert.True(first.Game.hasLevel, "agreeing did not lead on to the first level");
            Assert.Equal(1, C.Services.ProgressService.LastPrivacyVersion);
            Assert.True(C.Services.ProgressService.IsPrivacyAccepted);
            var agree = Assert.Single(first.Events(), e => e.Name == "privacy_dialog_agree");
            // The names are sorted before the comparison, so the order in which the event writes
            // its parameters does not matter.
            Assert.Equal(["app_version", "time"], agree.Params.EnumerateObject().Select(p => p.Name).Order());
            // The install reaches attribution once it has started, and is counted once.
            first.Run(1);
            Assert.True(SingularService.IsInitialized);
            Assert.Equal(["first_open"], SingularService.Sent.Where(e => e == "first_open"));
            Assert.Single(first.Events(), e => e.Name == "first_open");
            Assert.DoesNotContain(first.Events(), e => e.Name == "warning"
                && e.Params.GetProperty("reason").GetString() == "singular_event_fail_not_initialized");
        }

        using (var second = Launch(root))
        {
            second.KeepFolder = true;
            Assert.Null(ShownDialog);
            Assert.True(second.Platform.AdsAsked);
            // The events file keeps the first run's lines: still the one showing.
            Assert.Single(second.Events(), e => e.Name == "privacy_dialog_show");
        }

        // A new version of the notice asks again.
        using var third = Launch(root, version: 2);
        // The folder holds accepted version 1 and the config now says 2, so the notice shows and
        // the ads wait again.
        Assert.NotNull(ShownDialog);
        Assert.False(third.Platform.AdsAsked);
    }
}
