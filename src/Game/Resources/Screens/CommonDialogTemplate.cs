/// <summary>
/// "Screens/CommonDialog": a veil over the screen and a centred card with a title, a description,
/// a red and a green pill button and a round close button; its view fills the texts in.
/// </summary>
public static class CommonDialogTemplate
{
    public const string OpenClip = "Open", HideClip = "Hide";
    public const string PanelPath = "Panel";
    public const string ContentPath = "Panel/Content";
    private const float CloseSize = 96;
    /// <summary>
    /// The card's lower edge: it grows upwards from here to fit its texts, so its buttons keep one height,
    /// below the band where the other dialogs keep their main actions and below the game-back dialog's Exit.
    /// A red button (the challenge's Quit shows the exit interstitial) then never stands on another
    /// dialog's main action, and the green one never under another dialog's ad.
    /// </summary>
    public const float PanelBottom = -730;

    public static GameObject Build()
    {
        var font = Ui.Font;
        return new GameObject("CommonDialog") { Rect = Rect.Fill }
            .With(new CommonDialogView { _screenState = EScreenState.CommonDialog })
            .With(new ModalBlocker())
            .With(new CanvasGroup())
            .With(DialogParts.PopClips(OpenClip, HideClip, PanelPath))
            .Child(new GameObject("Background") { Rect = Rect.Fill }
                .With(new Image { Color = Palette.Veil })
                // The veil covers the window: a press must not shrink it.
                .With(new ButtonView { _isAnimated = false }))
            .Child(Ui.Card(PanelPath, Rect.Anchored(Anchor.Centre, size: (CommonDialogView.PanelWidth, 640), pos: (0, PanelBottom), pivot: (0.5f, 0)))
                .Child(new GameObject("Content") { Rect = Rect.Fill }
                    .With(new LayoutGroup { Axis = LayoutAxis.Vertical, CrossAlign = LayoutAlign.Centre })
                    .Children(
                        Text("Title", font, CommonDialogView.TitleSize, Palette.Ink),
                        Text("Description", font, CommonDialogView.DescriptionSize, Palette.BodyInk),
                        new GameObject("Buttons") { Rect = Rect.Anchored(Anchor.Centre, size: (CommonDialogView.ButtonWidthSingle, CommonDialogView.ButtonHeight)) }
                            .With(new LayoutGroup { Axis = LayoutAxis.Horizontal, Spacing = CommonDialogView.ButtonGap })
                            .Children(
                                Button("ButtonRed", Palette.Red, font),
                                Button("ButtonGreen", Palette.Green, font))))
                .Child(CloseButton()));
    }

    private static GameObject Text(string name, IFont? font, float size, Color color) =>
        new GameObject(name) { Rect = Rect.Anchored(Anchor.Centre, size: (CommonDialogView.PanelWidth - 2 * CommonDialogView.PaddingSide, size * 1.25f)) }
            .With(new Label { Font = font, FontSize = size, Color = color, LineSpacing = CommonDialogView.LineSpacing, Alignment = TextAlign.Centre });

    private static GameObject Button(string name, Color color, IFont? font) =>
        Ui.Pill(name, Rect.Anchored(Anchor.Centre, size: (CommonDialogView.ButtonWidthSingle, CommonDialogView.ButtonHeight)), color)
            .With(new ButtonView())
            .Child(new GameObject("Label") { Rect = Rect.Stretch(left: 24, right: 24) }
                .With(new Label { Font = font, FontSize = 52, Color = Palette.Card, Wrap = false, Alignment = TextAlign.Centre }));

    private static GameObject CloseButton() => Ui.CloseButton(CloseSize).With(new ButtonView());
}
