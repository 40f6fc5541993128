/// <summary>"PrivacyDialog": the privacy notice over a veil, a card with its text and one green agree button.</summary>
public static class PrivacyDialogTemplate
{
    /// <summary>
    /// Names the card object and is also the path both clips animate, so the card and its scale
    /// tracks stay matched only while they share this constant.
    /// </summary>
    public const string PanelPath = "Panel";
    public const string Title = "Your privacy";
    public const string Body =
        "PicturePuzzle keeps your progress and its play statistics in a folder on this computer. " +
        "The ads it shows come from a simulated network, and nothing you do is sent anywhere.\n\n" +
        "Click Agree to accept this notice and play.";
    /// <summary>
    /// The text's rect is inset 260 from the card's bottom because the button takes 84 + 136 = 220
    /// of it, which leaves a gap of 40; a taller button needs a larger inset.
    /// </summary>
    public const float PanelWidth = 920, PanelHeight = 900, ButtonWidth = 520, ButtonHeight = 136;

    /// <summary>
    /// Creates the label, button and clips first, because the view in the returned tree holds
    /// direct references to them as well as having them below it.
    /// </summary>
    public static GameObject Build()
    {
        var font = Ui.Font;
        var text = new Label { Text = Body, Font = font, FontSize = 42, Color = Palette.BodyInk, LineSpacing = 1.3f, Alignment = TextAlign.Top, RaycastTarget = false };
        // The bottom pivot makes 84 the distance from the card's lower edge to the button's. The
        // label child ignores raycasts, so a tap on the word still lands on the pill that carries
        // the button view.
        var agree = Ui.Pill("Agree", Rect.Anchored(Anchor.BottomCentre, size: (ButtonWidth, ButtonHeight), pos: (0, 84), pivot: (0.5f, 0)), Palette.Green)
            .With(new ButtonView { _gameCommand = EGameCommand.None, _screenState = EScreenState.PrivacyDialog, _id = "privacy_agree", _isOnlyOneClick = true })
            .Child(new GameObject("Label") { Rect = Rect.Stretch(left: 24, right: 24) }
                .With(new Label { Text = "Agree", Font = font, FontSize = 52, Color = Palette.Card, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false }));
        // Showing grows the card from 0.9 to 1 with a slight overshoot from OutBack, and hiding
        // shrinks it to 0.94. The alpha tracks name no path and fade the whole dialog, veil
        // included.
        var animation = new ClipPlayer()
            .With(new Clip(PrivacyDialogView.ShowClip)
                .Alpha((0, 0), (0.25f, 1))
                .Add(PanelPath, ClipProperty.Scale, (0, new Vector4(0.9f, 0.9f, 1, 0), Ease.OutBack), (0.3f, new Vector4(1, 1, 1, 0), Ease.Linear)))
            .With(new Clip(PrivacyDialogView.HideClip)
                .Alpha((0, 1), (0.3f, 0))
                .Add(PanelPath, ClipProperty.Scale, (0, new Vector4(1, 1, 1, 0), Ease.InQuad), (0.3f, new Vector4(0.94f, 0.94f, 1, 0), Ease.Linear)));
        // Clip paths start at this root, so the card has to stay its direct child. The button view
        // is read back from the pill, which works because it was attached above.
        return new GameObject("PrivacyDialog") { Rect = Rect.Fill }
            .With(new PrivacyDialogView { _animation = animation, _textWithLinksTMP = text, _agreeButton = agree.GetComponent<ButtonView>() })
            .With(new ModalBlocker())
            .With(new CanvasGroup())
            .With(animation)
            .Child(new GameObject("Background") { Rect = Rect.Fill }.With(new Image { Color = Palette.Veil }))
            .Child(Ui.Card(PanelPath, Rect.Anchored(Anchor.Centre, size: (PanelWidth, PanelHeight)))
                .Child(new GameObject("Title") { Rect = Rect.Anchored(Anchor.TopCentre, size: (PanelWidth - 160, 90), pos: (0, -80), pivot: (0.5f, 1)) }
                    .With(new Label { Text = Title, Font = font, FontSize = 64, Color = Palette.Ink, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false }))
                .Child(new GameObject("Text") { Rect = Rect.Stretch(left: 90, top: 210, right: 90, bottom: 260) }.With(text))
                .Child(agree));
    }
}
