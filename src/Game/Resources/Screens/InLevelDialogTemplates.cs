/// <summary>
/// The dialogs over a level: "Screens/HintDialogScreen", "Screens/PauseScreen",
/// "Screens/GameBackDialogScreen" and "Screens/ForceHintDialogScreen". Each is a card over a veil,
/// like the common dialog, with pill buttons bound to its commands.
/// </summary>
public static class InLevelDialogTemplates
{
    public const string PanelPath = "Panel";
    public const float PanelWidth = 920, CloseSize = 96, ButtonWidth = 600, ButtonHeight = 136;
    public const float TextWidth = PanelWidth - 160;

    public static GameObject BuildHintDialog()
    {
        var font = Ui.Font;
        const EScreenState state = EScreenState.HintDialogScreen;
        var animation = Clips();
        var reward = PillButton("Reward", "Get +0", Palette.Green, font, (0, 20), EGameCommand.RewardHintDialog, state, withPlayIcon: true);
        var inter = PillButton("Inter", "Get +0", Palette.Green, font, (0, -190), EGameCommand.InterHintDialog, state);
        var panel = Ui.Card(PanelPath, Rect.Anchored(Anchor.Centre, size: (PanelWidth, 740)))
            .Child(Text("Title", "Need a hint?", font, 60, Palette.Ink, (0, 268)))
            .Child(Text("Description", "Hints show where the next piece goes", font, 38, Palette.BodyInk, (0, 190)))
            .Child(Text("RewardCaption", "Watch a video", font, 36, Palette.SoftInk, (0, 112)))
            .Child(reward)
            .Child(Text("InterCaption", "Or watch a short ad", font, 36, Palette.SoftInk, (0, -98)))
            .Child(inter)
            .Child(CloseButton(EGameCommand.CloseScreen, state));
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
        var claim = PillButton("Claim", "Claim +0", Palette.Track, font, (0, -30), EGameCommand.PauseAddHints, state,
            textColor: Palette.BodyInk, withPlayIcon: true);
        var continueButton = PillButton("Continue", "Continue", Palette.Green, font, (0, -210), EGameCommand.ContinuePause, state)
            .With(new CanvasGroup())
            .With(new ButtonShowAnimation())
            .Active(false);
        continueButton.GetComponent<ButtonView>()!._isBackButton = true;
        var panel = Ui.Card(PanelPath, Rect.Anchored(Anchor.Centre, size: (PanelWidth, 700)))
            .Child(Text("Title", "Paused", font, 64, Palette.Ink, (0, 250)))
            .Child(Text("Description", "Welcome back! Your picture waited for you.", font, 38, Palette.BodyInk, (0, 160)))
            .Child(Text("ClaimCaption", "Watch a video for free hints", font, 36, Palette.SoftInk, (0, 62)))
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
        var skip = PillButton("Skip", "Skip level 0/0", Palette.Track, font, (0, -250), EGameCommand.BackDialogSkipButton, state,
            textColor: Palette.BodyInk, withPlayIcon: true, height: 120);
        var panel = Ui.Card(PanelPath, Rect.Anchored(Anchor.Centre, size: (PanelWidth, 800)))
            .Child(Text("Title", "Leave the picture?", font, 60, Palette.Ink, (0, 298)))
            .Child(Text("Description", "The pieces you placed are kept", font, 38, Palette.BodyInk, (0, 216)))
            .Child(PillButton("PlayOn", "Play on", Palette.Green, font, (0, 90), EGameCommand.CloseBackDialog, state))
            .Child(PillButton("Exit", "Exit", Palette.Red, font, (0, -80), EGameCommand.BackDialogExitButton, state))
            .Child(skip)
            .Child(CloseButton(EGameCommand.CloseBackDialog, state));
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
            .Child(PillButton("Accept", "Get the hint", Palette.Green, font, (0, -100), EGameCommand.AcceptForceHintDialog, state));
        return Root("ForceHintDialogScreen", new ForceHintDialogView { _screenState = state, _animation = animation }, animation, panel);
    }

    private static ClipPlayer Clips() => new ClipPlayer()
        .With(new Clip(HintDialogView.OpenClip)
            .Alpha((0, 0), (0.2f, 1))
            .Add(PanelPath, ClipProperty.Scale, (0, new Vector4(0.9f, 0.9f, 1, 0), Ease.OutBack), (0.3f, new Vector4(1, 1, 1, 0), Ease.Linear)))
        .With(new Clip(HintDialogView.HideClip)
            .Alpha((0, 1), (0.3f, 0))
            .Add(PanelPath, ClipProperty.Scale, (0, new Vector4(1, 1, 1, 0), Ease.InQuad), (0.3f, new Vector4(0.94f, 0.94f, 1, 0), Ease.Linear)));

    private static GameObject Root(string name, ScreenView view, ClipPlayer animation, GameObject panel) =>
        new GameObject(name) { Rect = Rect.Fill }
            .With(view)
            .With(new ModalBlocker())
            .With(new CanvasGroup { alpha = 0 })
            .With(animation)
            .Child(new GameObject("Background") { Rect = Rect.Fill }.With(new Image { color = Palette.Veil }))
            .Child(panel);

    private static GameObject Text(string name, string text, IFont? font, float size, Color color, (float x, float y) pos) =>
        new GameObject(name) { Rect = Rect.Anchored(Anchor.Centre, size: (TextWidth, size * 1.4f), pos: pos) }
            .With(new Label { text = text, font = font, fontSize = size, color = color, wrap = false, alignment = TextAlign.Centre, raycastTarget = false });

    private static GameObject PillButton(string name, string text, Color color, IFont? font, (float x, float y) pos, EGameCommand command,
        EScreenState state, Color? textColor = null, bool withPlayIcon = false, float height = ButtonHeight)
    {
        var ink = textColor ?? Palette.Card;
        var button = Ui.Pill(name, Rect.Anchored(Anchor.Centre, size: (ButtonWidth, height), pos: pos), color)
            .With(new ButtonView { _gameCommand = command, _screenState = state, _id = name })
            .Child(new GameObject("Label") { Rect = Rect.Stretch(left: withPlayIcon ? 96 : 24, right: withPlayIcon ? 72 : 24) }
                .With(new Label { text = text, font = font, fontSize = 52, color = ink, wrap = false, alignment = TextAlign.Centre, raycastTarget = false }));
        // A play sign on a disc marks the buttons that start a video.
        if (withPlayIcon)
            button.Child(new GameObject("Video") { Rect = Rect.Anchored(Anchor.MiddleLeft, size: (76, 76), pos: (36, 0), pivot: (0, 0.5f)) }
                .With(new Image { sprite = Ui.Dot, color = ink, raycastTarget = false })
                .Child(new GameObject("Play") { Rect = Rect.Anchored(Anchor.Centre, size: (34, 34), pos: (4, 0)) }
                    .With(new Image { sprite = Ui.Triangle, color = color, raycastTarget = false })));
        return button;
    }

    private static Label LabelOf(GameObject button) => button.Find("Label")!.GetComponent<Label>()!;

    private static GameObject CloseButton(EGameCommand command, EScreenState state) =>
        Ui.CloseButton(CloseSize)
            .With(new ButtonView { _gameCommand = command, _screenState = state, _id = "close", _isBackButton = true });
}
