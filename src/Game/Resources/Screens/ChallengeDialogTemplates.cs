/*
 * Builds the object trees of the challenge dialogs in code, one public method per dialog. Each
 * method creates a clip player with PopClips, lays out a card named by PanelPath, and passes view,
 * player and card to Root, which gives back the finished tree. The same screen state goes to the
 * view and to the buttons, so it has to be the state the template is registered under. Views get
 * their labels, groups and images through fields set here, and buttons act by carrying an
 * EGameCommand. The two plain cards, the challenge and the quit confirmation, share
 * ChallengePopupView, which plays clips by name.
 */
using static DialogParts;

/// <summary>
/// The challenge dialogs: keep playing after a failure, failed, the new element of an x-ray
/// level, the level's task, the challenge card and the quit confirmation; cards over a veil like
/// the level dialogs, with pill buttons bound to the challenge commands.
/// </summary>
public static class ChallengeDialogTemplates
{
    /// <summary>
    /// Both the name of the card object and the path given to PopClips, so the clips find the card
    /// only while the two agree.
    /// </summary>
    public const string PanelPath = "Panel";
    public const float PanelWidth = DialogParts.PanelWidth, ButtonWidth = 560, ButtonHeight = 140;
    /// <summary>
    /// These repeat the object names given in the builders: Revive and GiveUp sit on the
    /// keep-playing card, Home on the failed card. Rename an object and its path together.
    /// </summary>
    public const string ReviveButtonPath = "Panel/Revive", HomeButtonPath = "Panel/Home";
    public const string GiveUpPath = "Panel/GiveUp";

    /// <summary>
    /// Serves time levels and lives levels with one tree. Both info rows are built, and the view
    /// receives both along with the title, so it can be set for either kind without rebuilding.
    /// </summary>
    public static GameObject BuildKeepPlaying()
    {
        var font = Ui.Font;
        const EScreenState state = EScreenState.ChallengeKeepPlayingDialog;
        var animation = PopClips(ChallengeKeepPlayingDialogView.OpenClip, ChallengeKeepPlayingDialogView.HideClip, PanelPath);
        var title = new Label { Text = ChallengeKeepPlayingDialogView.TimeTitle, Font = font, FontSize = 66, Color = Palette.Ink, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false };
        // The label is referenced twice: as a component that draws the text, and as _timeText of
        // the view beside it, which can then change what is drawn. The lives label is wired in the
        // same way.
        var timeText = new Label { Text = "+ 60s", Font = font, FontSize = 64, Color = Palette.Ink, Wrap = false, Alignment = TextAlign.Left, RaycastTarget = false };
        var livesText = new Label { Text = "+3", Font = font, FontSize = 64, Color = Palette.Ink, Wrap = false, Alignment = TextAlign.Left, RaycastTarget = false };
        var timeInfo = new GameObject("TimeInfo") { Rect = Rect.Anchored(Anchor.Centre, size: (420, 150), pos: (0, 75)) }
            .Child(ChallengeArt.Clock("Clock", 130, (-110, 0), Palette.Green))
            .Child(new GameObject("Text") { Rect = Rect.Anchored(Anchor.Centre, size: (220, 100), pos: (90, 0)) }
                .With(timeText)
                .With(new ChallengeIconTimeAddView { _uid = ChallengeMetaController.Uid, _timeText = timeText }));
        // Takes the same size and position as TimeInfo and starts inactive, so the two rows don't
        // draw over each other. Only one of them should be active at a time.
        var livesInfo = new GameObject("LivesInfo") { Rect = Rect.Anchored(Anchor.Centre, size: (420, 150), pos: (0, 75)) }
            .Child(ChallengeArt.Heart("Heart", 130, (-110, 0), ChallengeArt.HeartRed))
            .Child(new GameObject("Text") { Rect = Rect.Anchored(Anchor.Centre, size: (220, 100), pos: (90, 0)) }
                .With(livesText)
                .With(new ChallengeIconLivesAddView { _uid = ChallengeMetaController.Uid, _livesText = livesText }))
            .Active(false);
        // Heights have to leave room for the give-up line below. The pill is 140 high around y
        // -100 and ends at -170; the give-up area is 80 high around -234 and starts at -194, which
        // leaves 24 between them. The card itself is 660 high and raised by 330, so its lower edge
        // lies on the middle of the screen.
        var revive = PillButton("Revive", "Keep playing", Palette.Green, font, (0, -100), EGameCommand.ChallengeKeepPlayingButton, state, (ButtonWidth, ButtonHeight));
        // The flag is read while the tree is being built, so a later change of the config doesn't
        // add or remove the badge on a dialog that already exists.
        if (C.Config.challengeConfig.rewardSpotOnRevive) revive.Child(AdBadge(font));
        // The revive's ad and the give-up's interstitial keep the card above the middle band where the other
        // dialogs keep their main actions.
        var panel = Ui.Card(PanelPath, Rect.Anchored(Anchor.Centre, size: (PanelWidth, 660), pos: (0, 330)))
            .Child(new GameObject("Title") { Rect = Rect.Anchored(Anchor.Centre, size: (PanelWidth - 200, 96), pos: (0, 215)) }.With(title))
            .Child(timeInfo)
            .Child(livesInfo)
            .Child(revive)
            .Child(GiveUp(font, state))
            .Child(Close(EGameCommand.ChallengeKeepPlayingCloseButton, state));
        return Root("ChallengeKeepPlayingDialog", new ChallengeKeepPlayingDialogView
        {
            _screenState = state, _animation = animation, _titleText = title, _timeInfoObject = timeInfo, _livesInfoObject = livesInfo,
        }, animation, panel);
    }

    /// <summary>
    /// Offers a restart that is visible at once and a way home that starts hidden. The two pills
    /// are 140 high at y -85 and -265, which leaves a gap of 40.
    /// </summary>
    public static GameObject BuildFailed()
    {
        var font = Ui.Font;
        const EScreenState state = EScreenState.ChallengeFailedDialog;
        var animation = PopClips(ChallengeFailedDialogView.OpenClip, ChallengeFailedDialogView.HideClip, PanelPath);
        // Starts the Home pill fully transparent, label included. Nothing in this builder raises
        // the alpha; the group is handed to the view as _homeButtonCG for that, so dropping that
        // assignment would leave the button unseen.
        var homeGroup = new CanvasGroup { Alpha = 0 };
        var home = PillButton("Home", "Challenges", Palette.Track, font, (0, -265), EGameCommand.ChallengeReturn, state, (ButtonWidth, ButtonHeight), Palette.BodyInk).With(homeGroup);
        var panel = Ui.Card(PanelPath, Rect.Anchored(Anchor.Centre, size: (PanelWidth, 840)))
            .Child(Text("Title", "Challenge failed", font, 66, Palette.Ink, (0, 310)))
            .Child(ChallengeArt.Cross("FailedMark", 130).WithPos((0, 175)))
            .Child(Text("Description", "Try this picture once more", font, 42, Palette.BodyInk, (0, 55)))
            .Child(PillButton("Restart", "Try again", Palette.Green, font, (0, -85), EGameCommand.ChallengeRestart, state, (ButtonWidth, ButtonHeight)))
            .Child(home);
        return Root("ChallengeFailedDialog", new ChallengeFailedDialogView { _screenState = state, _animation = animation, _homeButtonCG = homeGroup },
            animation, panel);
    }

    /// <summary>
    /// Shows a piece with a pulsing light over it. Two clip players are in use: one opens and hides
    /// the card, the other runs the idle pulse, so the pulse can play without disturbing the card's
    /// clips.
    /// </summary>
    public static GameObject BuildNewElement()
    {
        var font = Ui.Font;
        const EScreenState state = EScreenState.ChallengeNewElementDialog;
        var animation = PopClips(ChallengeNewElementDialog.OpenClip, ChallengeNewElementDialog.HideClip, PanelPath);
        // The piece whose outline lights up, and the light line drawn over it; the dialog puts one of
        // the level's own x-ray pieces in their place, lifted, with the hidden lines under it showing through.
        var pieceImage = new Image { Sprite = Ui.RoundedSprite(90, 90, 30), Color = Palette.Track, RaycastTarget = false };
        // Transparent and without a sprite at first, so only the rounded piece behind it shows.
        // This inner image, not the rounded one, is what the dialog receives as _pieceImage.
        var artImage = new Image { RaycastTarget = false, Color = Palette.Track.WithAlpha(0) };
        var piece = new GameObject("Piece") { Rect = Rect.Anchored(Anchor.Centre, size: (320, 320), pos: (0, 90)) }.With(pieceImage)
            .Child(new GameObject("Art") { Rect = Rect.Anchored(Anchor.Centre, size: (270, 270)) }.With(artImage));
        var lightImage = new Image { Sprite = Ui.Glow, Color = GameScreenTemplate.Gold, RaycastTarget = false };
        // Ties the light to the piece: the rounded piece is the linked image and the glow is the
        // view's own.
        var lightView = new PieceLightTutorial { _linkedImage = pieceImage, _currentImage = lightImage };
        // Has the same size and position as Piece and is added to the card after it, so the glow
        // lies exactly over the piece. Move or resize both together.
        var light = new GameObject("Light") { Rect = Rect.Anchored(Anchor.Centre, size: (320, 320), pos: (0, 90)) }
            .With(lightImage)
            .With(lightView);
        // Grows the light by 8 percent at 0.8 s and returns it to 1 at 1.6 s. The first and last
        // keys are equal, so the clip can repeat without a jump. At its peak the 320 light is
        // 345.6 high and reaches down to y -82.8, still above the description's centre at -125.
        var idle = new ClipPlayer().With(new Clip(ChallengeNewElementDialog.IdleClip)
            .Add(ClipProperty.Scale, (0, new System.Numerics.Vector4(1, 1, 1, 0), Ease.InOutQuad), (0.8f, new System.Numerics.Vector4(1.08f, 1.08f, 1, 0), Ease.InOutQuad),
                (1.6f, new System.Numerics.Vector4(1, 1, 1, 0), Ease.Linear)));
        // The player sits on the light and its clip names no child, so only the light is scaled
        // and the piece under it keeps still.
        light.With(idle);
        var panel = Ui.Card(PanelPath, Rect.Anchored(Anchor.Centre, size: (PanelWidth, 900)))
            .Child(Text("Title", "New: X-ray lines", font, 66, Palette.Ink, (0, 350)))
            .Child(piece)
            .Child(light)
            .Child(Text("Description", "Lift a piece to see the hidden lines", font, 40, Palette.BodyInk, (0, -125)))
            .Child(PillButton("Continue", "Continue", Palette.Green, font, (0, -280), EGameCommand.ChallengeNewElementContinue, state, (ButtonWidth, ButtonHeight)));
        return Root("ChallengeNewElementDialog", new ChallengeNewElementDialog
        {
            _screenState = state, _animation = animation, _idleAnimation = idle, _pieceLightController = lightView, _pieceImage = artImage,
        }, animation, panel);
    }

    /// <summary>
    /// Adds neither a pill nor a close button to the card, so closing this dialog has to be started
    /// from elsewhere.
    /// </summary>
    public static GameObject BuildTasks()
    {
        var font = Ui.Font;
        const EScreenState state = EScreenState.ChallengeTasksDialog;
        var animation = PopClips(ChallengeTasksDialogView.ShowClip, ChallengeTasksDialogView.HideClip, PanelPath);
        // Drawn by the Text object and also held by ChallengeIconTimeView, which is how the time
        // shown can differ from this starting text.
        var time = new Label { Text = "00:00", Font = font, FontSize = 72, Color = Palette.Ink, Wrap = false, Alignment = TextAlign.Left, RaycastTarget = false };
        var panel = Ui.Card(PanelPath, Rect.Anchored(Anchor.Centre, size: (PanelWidth, 560)))
            .Child(Text("Title", "Your task", font, 66, Palette.Ink, (0, 180)))
            .Child(new GameObject("Time") { Rect = Rect.Anchored(Anchor.Centre, size: (440, 150), pos: (0, 20)) }
                .Child(ChallengeArt.Clock("Clock", 120, (-130, 0), Palette.Green))
                .Child(new GameObject("Text") { Rect = Rect.Anchored(Anchor.Centre, size: (260, 100), pos: (80, 0)) }
                    .With(time)
                    .With(new ChallengeIconTimeView { _uid = ChallengeMetaController.Uid, _timeText = time })))
            .Child(Text("Description", "Finish the picture in time", font, 42, Palette.BodyInk, (0, -150)));
        return Root("ChallengeTasksDialog", new ChallengeTasksDialogView { _screenState = state, _animation = animation }, animation, panel);
    }

    /// <summary>The challenge card: what the next challenge asks, with its play button.</summary>
    public static GameObject BuildChallenge()
    {
        var font = Ui.Font;
        const EScreenState state = EScreenState.ChallangeDialog;
        // ChallengePopupView plays its clips by these literal names, so a change here needs the
        // same change there. The quit confirmation follows the same rule.
        var animation = PopClips("Open", "Hide", PanelPath);
        var panel = Ui.Card(PanelPath, Rect.Anchored(Anchor.Centre, size: (PanelWidth, 560)))
            .Child(Text("Title", "Challenge", font, 66, Palette.Ink, (0, 180)))
            .Child(Text("Description", "Finish the picture before time or lives run out", font, 38, Palette.BodyInk, (0, 40)))
            .Child(PillButton("Play", "Play", Palette.Green, font, (0, -130), EGameCommand.ChallengePlayButton, state, (ButtonWidth, ButtonHeight)))
            .Child(Close(EGameCommand.CloseScreen, state));
        return Root("ChallangeDialog", new ChallengePopupView { _screenState = state, _animation = animation }, animation, panel);
    }

    /// <summary>The quit confirmation with its own card; the back command opens it as a common dialog with the same texts.</summary>
    public static GameObject BuildBack()
    {
        // Stay and the close button both send CloseScreen, so only Quit sends ChallengeCancel.
        // With pills 140 high at y 0 and -170 there is a gap of 30 between the two choices.
        var font = Ui.Font;
        const EScreenState state = EScreenState.ChallengeBackDialog;
        var animation = PopClips("Open", "Hide", PanelPath);
        // Stay keeps its place; Quit, whose exit shows an interstitial, stands above it, clear of the band where
        // the other dialogs keep their main actions.
        var panel = Ui.Card(PanelPath, Rect.Anchored(Anchor.Centre, size: (PanelWidth, 620), pos: (0, 130)))
            .Child(Text("Title", OpenChallengeBackDialogCommand.Title, font, 52, Palette.Ink, (0, 200)))
            .Child(Text("Description", OpenChallengeBackDialogCommand.Description, font, 40, Palette.BodyInk, (0, 116)))
            .Child(PillButton("Stay", "Stay", Palette.Green, font, (0, -170), EGameCommand.CloseScreen, state, (ButtonWidth, ButtonHeight)))
            .Child(PillButton("Quit", "Quit", Palette.Red, font, (0, 0), EGameCommand.ChallengeCancel, state, (ButtonWidth, ButtonHeight)))
            .Child(Close(EGameCommand.CloseScreen, state));
        return Root("ChallengeBackDialog", new ChallengePopupView { _screenState = state, _animation = animation }, animation, panel);
    }

    /// <summary>The quiet way out under the revive button: it gives up as the close button does.</summary>
    private static GameObject GiveUp(IFont? font, EScreenState state) =>
        new GameObject("GiveUp") { Rect = Rect.Anchored(Anchor.Centre, size: (TextWidth, 80), pos: (0, -234)) }
            .With(new Image { Color = Color.FromBytes(0, 0, 0, 0) })
            .With(new ButtonView { _gameCommand = EGameCommand.ChallengeKeepPlayingCloseButton, _screenState = state, _id = "give_up" })
            .Child(new GameObject("Label") { Rect = Rect.Fill }
                .With(new Label { Text = "Or give up and try again later", Font = font, FontSize = 36, Color = Palette.SoftInk, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false }));

    /// <summary>
    /// Hangs over the button's corner: anchor and pivot are both the top right, so the offset (10,
    /// 18) pushes the badge 10 past the right edge and 18 above the top.
    /// </summary>
    private static GameObject AdBadge(IFont? font) =>
        Ui.Pill("Ad", Rect.Anchored(Anchor.TopRight, size: (86, 50), pos: (10, 18), pivot: (1, 1)), GameScreenTemplate.Gold)
            .Child(new GameObject("Text") { Rect = Rect.Fill }
                .With(new Label { Text = "AD", Font = font, FontSize = 30, Color = Palette.Card, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false }));
}

/// <summary>A plain challenge card: its clips on show and hide.</summary>
public sealed class ChallengePopupView : ScreenView
{
    /// <summary>
    /// Set by the builders. When it is null, showing and hiding just play nothing.
    /// </summary>
    public ClipPlayer? _animation;

    public override void OnShowScreen(GameEntity entity) => _animation?.Play("Open");

    /// <summary>
    /// Only starts the clip; it doesn't wait for its end or remove the screen.
    /// </summary>
    public override void OnHideScreen(GameEntity entity) => _animation?.Play("Hide");
}
