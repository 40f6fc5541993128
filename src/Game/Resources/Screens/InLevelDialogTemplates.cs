using static DialogParts;

/// <summary>
/// The dialogs over a level: "Screens/HintDialogScreen", "Screens/PauseScreen",
/// "Screens/GameBackDialogScreen" and "Screens/ForceHintDialogScreen". Each is a card over a veil,
/// like the common dialog, with pill buttons bound to its commands.
/// </summary>
public static class InLevelDialogTemplates
{
    public const string PanelPath = "Panel";
    public const float PanelWidth = DialogParts.PanelWidth, ButtonWidth = 600, ButtonHeight = 136;

    public static GameObject BuildHintDialog()
    {
        var font = Ui.Font;
        const EScreenState state = EScreenState.HintDialogScreen;
        var animation = Clips();
        var reward = PillButton("Reward", "Get +0", Palette.Green, font, (0, 20), EGameCommand.RewardHintDialog, state, (ButtonWidth, ButtonHeight), withPlayIcon: true);
        var inter = PillButton("Inter", "Get +0", Palette.Green, font, (0, -190), EGameCommand.InterHintDialog, state, (ButtonWidth, ButtonHeight));
        // Both offers start an ad, so the card stands above the middle band where the other dialogs keep
        // their main actions.
        var panel = Ui.Card(PanelPath, Rect.Anchored(Anchor.Centre, size: (PanelWidth, 740), pos: (0, 330)))
            .Child(Text("Title", "Need a hint?", font, 60, Palette.Ink, (0, 268)))
            .Child(Text("Description", "Hints show where the next piece goes", font, 38, Palette.BodyInk, (0, 190)))
            .Child(Text("RewardCaption", "Watch a video", font, 36, Palette.SoftInk, (0, 112)))
            .Child(reward)
            .Child(Text("InterCaption", "Or watch a short ad", font, 36, Palette.SoftInk, (0, -98)))
            .Child(inter)
            .Child(Close(EGameCommand.CloseScreen, state));
        return Root("HintDialogScreen", new HintDialogView
            {
                _screenState = state,
                _animation = animation,
                _hintsForRewardButtonText = LabelOf(reward),
                _hintsForInterButtonText = LabelOf(inter),
            }, animation, panel);
    }

    public static GameObject BuildPause()
    {
        var font = Ui.Font;
        const EScreenState state = EScreenState.PauseScreen;
        var animation = Clips();
        // The card reaches up from its lower edge, so Continue keeps its place and the ad-funded Claim stands
        // above the middle band where the other dialogs keep their main actions.
        var claim = PillButton("Claim", "Claim +0", Palette.Track, font, (0, 30), EGameCommand.PauseAddHints, state, (ButtonWidth, ButtonHeight),
            textColor: Palette.BodyInk, withPlayIcon: true);
        var continueButton = PillButton("Continue", "Continue", Palette.Green, font, (0, -300), EGameCommand.ContinuePause, state, (ButtonWidth, ButtonHeight))
            .With(new CanvasGroup())
            .With(new ButtonShowAnimation())
            .Active(false);
        continueButton.GetComponent<ButtonView>()!._isBackButton = true;
        var panel = Ui.Card(PanelPath, Rect.Anchored(Anchor.Centre, size: (PanelWidth, 880), pos: (0, 90)))
            .Child(Text("Title", "Paused", font, 64, Palette.Ink, (0, 318)))
            .Child(Text("Description", "Welcome back! Your picture waited for you.", font, 38, Palette.BodyInk, (0, 222)))
            .Child(Text("ClaimCaption", "Watch a video for free hints", font, 36, Palette.SoftInk, (0, 134)))
            .Child(claim)
            .Child(continueButton);
        return Root("PauseScreen", new PauseDialogView
            {
                _screenState = state,
                _animation = animation,
                _hintsRewardCount = LabelOf(claim),
                _continueButton = continueButton,
            }, animation, panel);
    }

    public static GameObject BuildGameBack()
    {
        var font = Ui.Font;
        const EScreenState state = EScreenState.GameBackDialogScreen;
        var animation = Clips();
        // Play on, the main action, stands where the level dialogs keep theirs. The ad-funded Skip stands at the
        // top and Exit (its interstitial) under Play on, both clear of the band where the dialogs keep their main actions.
        var skip = PillButton("Skip", "Skip level 0/0", Palette.Track, font, (0, 226), EGameCommand.BackDialogSkipButton, state, (ButtonWidth, 120),
            textColor: Palette.BodyInk, withPlayIcon: true);
        const float y = -110;
        var panel = Ui.Card(PanelPath, Rect.Anchored(Anchor.Centre, size: (PanelWidth, 900), pos: (0, y)))
            .Child(Text("Title", "Leave the picture?", font, 60, Palette.Ink, (0, 360)))
            .Child(Text("Description", "The pieces you placed are kept", font, 38, Palette.BodyInk, (0, 0)))
            .Child(PillButton("PlayOn", "Play on", Palette.Green, font, (0, LevelDialogTemplates.MainActionY - y), EGameCommand.CloseBackDialog, state, (ButtonWidth, ButtonHeight)))
            .Child(PillButton("Exit", "Exit", Palette.Red, font, (0, -324), EGameCommand.BackDialogExitButton, state, (ButtonWidth, ButtonHeight)))
            .Child(skip)
            .Child(Close(EGameCommand.CloseBackDialog, state));
        return Root("GameBackDialogScreen", new OpenGameBackDialogView
            {
                _screenState = state,
                _animation = animation,
                _skipButtonText = LabelOf(skip),
            }, animation, panel);
    }

    public static GameObject BuildForceHint()
    {
        var font = Ui.Font;
        const EScreenState state = EScreenState.ForceHintDialogScreen;
        var animation = Clips();
        var panel = Ui.Card(PanelPath, Rect.Anchored(Anchor.Centre, size: (PanelWidth, 560)))
            .Child(Text("Title", "A little break", font, 60, Palette.Ink, (0, 180)))
            .Child(Text("Description", "Here is a free hint for you", font, 38, Palette.BodyInk, (0, 96)))
            .Child(PillButton("Accept", "Get the hint", Palette.Green, font, (0, -100), EGameCommand.AcceptForceHintDialog, state, (ButtonWidth, ButtonHeight)));
        return Root("ForceHintDialogScreen", new ForceHintDialogView { _screenState = state, _animation = animation }, animation, panel);
    }

    private static ClipPlayer Clips() => PopClips(HintDialogView.OpenClip, HintDialogView.HideClip, PanelPath);
}
