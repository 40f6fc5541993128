/// <summary>
/// The parts the dialog cards share: the veiled root, centred text, pill buttons bound to a
/// command, the round close button and the pop-in clips.
/// </summary>
public static class DialogParts
{
    /// <summary>
    /// Text is 160 narrower than the panel, so a centred line of 760 keeps 80 clear on both sides.
    /// </summary>
    public const float PanelWidth = 920, TextWidth = PanelWidth - 160, CloseSize = 96;

    /// <summary>
    /// The veil is added before the panel so that it lies behind it. Alpha starts at 0, so an
    /// opening clip has to raise it, and the panel's name must match the path given to PopClips for
    /// the scaling to find it.
    /// </summary>
    public static GameObject Root(string name, ScreenView view, ClipPlayer animation, GameObject panel) =>
        new GameObject(name) { Rect = Rect.Fill }
            .With(view)
            .With(new ModalBlocker())
            .With(new CanvasGroup { Alpha = 0 })
            .With(animation)
            .Child(new GameObject("Background") { Rect = Rect.Fill }.With(new Image { Color = Palette.Veil }))
            .Child(panel);

    /// <summary>
    /// The label never wraps, so longer texts need a larger width from the caller. It takes no
    /// raycasts, which keeps it from catching presses meant for what lies beneath.
    /// </summary>
    public static GameObject Text(string name, string text, IFont? font, float size, Color color, (float x, float y) pos, float width = TextWidth) =>
        new GameObject(name) { Rect = Rect.Anchored(Anchor.Centre, size: (width, size * 1.4f), pos: pos) }
            .With(new Label { Text = text, Font = font, FontSize = size, Color = color, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false });

    /// <summary>
    /// The name is also the button's id, and the child must stay called "Label" because LabelOf
    /// looks it up by that name.
    /// </summary>
    public static GameObject PillButton(string name, string text, Color color, IFont? font, (float x, float y) pos, EGameCommand command,
        EScreenState state, (float w, float h) size, Color? textColor = null, bool withPlayIcon = false)
    {
        // The ink colours the label and the video disc alike, while the triangle takes the pill's
        // colour and so looks cut out of the disc.
        var ink = textColor ?? Palette.Card;
        // With the icon, the insets of 96 and 72 move the label's centre (96 - 72) / 2 = 12 to the
        // right, away from the disc.
        var button = Ui.Pill(name, Rect.Anchored(Anchor.Centre, size: size, pos: pos), color)
            .With(new ButtonView { _gameCommand = command, _screenState = state, _id = name })
            .Child(new GameObject("Label") { Rect = Rect.Stretch(left: withPlayIcon ? 96 : 24, right: withPlayIcon ? 72 : 24) }
                .With(new Label { Text = text, Font = font, FontSize = 52, Color = ink, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false }));
        // A play sign on a disc marks the buttons that start a video.
        if (withPlayIcon)
            button.Child(new GameObject("Video") { Rect = Rect.Anchored(Anchor.MiddleLeft, size: (76, 76), pos: (36, 0), pivot: (0, 0.5f)) }
                .With(new Image { Sprite = Ui.Dot, Color = ink, RaycastTarget = false })
                .Child(new GameObject("Play") { Rect = Rect.Anchored(Anchor.Centre, size: (34, 34), pos: (4, 0)) }
                    .With(new Image { Sprite = Ui.Triangle, Color = color, RaycastTarget = false })));
        return button;
    }

    /// <summary>
    /// Works only on buttons with a "Label" child, such as those from PillButton; without that
    /// child the call throws.
    /// </summary>
    public static Label LabelOf(GameObject button) => button.Find("Label")!.GetComponent<Label>()!;

    public static GameObject Close(EGameCommand command, EScreenState state) =>
        Ui.CloseButton(CloseSize)
            .With(new ButtonView { _gameCommand = command, _screenState = state, _id = "close", _isBackButton = true });

    /// <summary>Fades in while the panel pops up from 90%; fades out while it shrinks a little.</summary>
    public static ClipPlayer PopClips(string open, string hide, string panelPath) => new ClipPlayer()
        .With(new Clip(open)
            .Alpha((0, 0), (0.2f, 1))
            .Add(panelPath, ClipProperty.Scale, (0, new Vector4(0.9f, 0.9f, 1, 0), Ease.OutBack), (0.3f, new Vector4(1, 1, 1, 0), Ease.Linear)))
        .With(new Clip(hide)
            .Alpha((0, 1), (0.3f, 0))
            .Add(panelPath, ClipProperty.Scale, (0, new Vector4(1, 1, 1, 0), Ease.InQuad), (0.3f, new Vector4(0.94f, 0.94f, 1, 0), Ease.Linear)));

    /// <summary>
    /// Moves the given object itself and returns it for chaining. The position is relative to the
    /// object's anchors and replaces the one from its Rect.
    /// </summary>
    public static GameObject WithPos(this GameObject obj, (float x, float y) pos)
    {
        obj.Transform.AnchoredPosition = new Vector2(pos.x, pos.y);
        return obj;
    }
}
