/// <summary>
/// "Screens/DebugDialog": a sheet rising from the bottom with the level's identity, difficulty,
/// shown lines and effects, and the two developer actions; plus the game screen's entry button.
/// </summary>
public static class DebugDialogTemplate
{
    /// <summary>
    /// These names serve both as object names in Build and as the clip path "Lift/Sheet", so the
    /// sheet must stay a direct child of the lift frame, or the sliding tracks lose their target.
    /// </summary>
    public const string LiftPath = "Lift", SheetPath = "Sheet";
    /// <summary>
    /// The text width is the 1080-wide sheet less the list's insets of 60 on both sides: 1080 - 120
    /// = 960. Change the insets and this width together.
    /// </summary>
    public const float SheetHeight = 1300, TextWidth = 960;
    private static readonly Color _clear = Color.FromBytes(0, 0, 0, 0);

    /// <summary>
    /// Builds from the inside out, because the scroll, the clips and the view take references to
    /// parts that must already exist; the root that joins them comes last.
    /// </summary>
    public static GameObject Build()
    {
        var font = Ui.Font;
        const EScreenState state = EScreenState.DebugDialog;
        var id = Text(font, 44, Palette.Ink);
        var settings = Text(font, 36, Palette.BodyInk);
        var lines = Text(font, 30, Palette.BodyInk);
        var effects = Text(font, 30, Palette.BodyInk);
        // Anchored and pivoted at the top edge, so when FitContent makes the column taller it
        // grows downwards and the first line stays at the top of the viewport.
        var content = new GameObject("Content") { Rect = new RectLayout(new(0, 1), new(1, 1), new(0.5f, 1), default, default) }
            .With(new LayoutGroup { Axis = LayoutAxis.Vertical, Spacing = 14, PaddingBottom = 24, CrossAlign = LayoutAlign.Start, FitContent = true })
            .Children(Holder("Id", id), Holder("Settings", settings), Header("Lines", font), Holder("LinesText", lines),
                Header("Effects", font), Holder("EffectsText", effects));
        var viewport = new GameObject("Viewport") { Rect = Rect.Fill }.With(new RectMask()).Child(content);
        // The scroll lives on "List", outside the viewport, and reaches both transforms by
        // reference. It moves vertically only, and clamping stops it at the ends of the column.
        var scroll = new ScrollRect { Content = content.Transform, Viewport = viewport.Transform, Horizontal = false, Vertical = true, MovementType = MovementType.Clamped };
        // The pivot is on the lower edge, so position zero is the resting place that both clips
        // rely on. The list is 1300 - 170 - 230 = 900 high and ends 230 above the sheet's bottom,
        // while the buttons reach 80 + 130 = 210, which leaves a gap of 20.
        var sheet = new GameObject(SheetPath) { Rect = Rect.Anchored(Anchor.BottomCentre, size: (1080, SheetHeight), pivot: (0.5f, 0)) }
            .Child(Ui.RoundedBox("Shadow", Rect.Stretch(top: -10, bottom: -60), Palette.Shadow, 64))
            .Child(Ui.RoundedBox("Face", Rect.Stretch(bottom: -60), Palette.Card, 56))
            .Child(new GameObject("Title") { Rect = Rect.Anchored(Anchor.TopLeft, size: (700, 90), pos: (60, -48), pivot: (0, 1)) }
                .With(new Label { Text = "Level debug", Font = font, FontSize = 60, Color = Palette.Ink, Wrap = false, Alignment = TextAlign.Left }))
            .Child(new GameObject("List") { Rect = Rect.Stretch(left: 60, top: 170, right: 60, bottom: 230) }
                .With(new Image { Color = _clear })
                .With(scroll)
                .Child(viewport))
            .Child(Button("Complete", "Complete", EGameCommand.DebugDialogComplete, (-250, 80), font))
            .Child(Button("AutoMatch", "Auto-match", EGameCommand.DebugDialogAutoMatch, (250, 80), font))
            .Child(Ui.CloseButton(96).With(new ButtonView { _gameCommand = EGameCommand.CloseScreen, _screenState = state, _id = "close", _isBackButton = true }));
        // Off-screen is -SheetHeight - 80 = -1380, so the whole sheet and the shadow's 10-unit rim
        // above it start below the frame. When hiding, alpha stays at 1 until 0.2 and only then
        // fades, so the slide is seen before the dialog vanishes at 0.4.
        var animation = new ClipPlayer()
            .With(new Clip(DebugDialogView.OpenClip)
                .Alpha((0, 0), (0.2f, 1))
                .Add(LiftPath + "/" + SheetPath, ClipProperty.AnchoredPosition, (0, new Vector4(0, -SheetHeight - 80, 0, 0), Ease.OutCubic), (0.4f, Vector4.Zero, Ease.Linear)))
            .With(new Clip(DebugDialogView.HideClip)
                .Alpha((0, 1), (0.2f, 1), (0.4f, 0))
                .Add(LiftPath + "/" + SheetPath, ClipProperty.AnchoredPosition, (0, Vector4.Zero, Ease.InCubic), (0.4f, new Vector4(0, -SheetHeight - 80, 0, 0), Ease.Linear)));
        // The view gets the very labels and clip player that sit in the tree, so what it writes or
        // plays appears directly. The group starts at alpha 0, which keeps the dialog invisible
        // until the opening clip raises it.
        return new GameObject("DebugDialog") { Rect = Rect.Fill }
            .With(new DebugDialogView
            {
                _screenState = state,
                _animation = animation,
                _idText = id.GetComponent<Label>(),
                _settins = settings.GetComponent<Label>(),
                _linesText = lines.GetComponent<Label>(),
                _effects = effects.GetComponent<Label>(),
            })
            .With(new ModalBlocker())
            .With(new CanvasGroup { Alpha = 0 })
            .With(animation)
            .Child(new GameObject("Background") { Rect = Rect.Fill }.With(new Image { Color = Palette.Veil }))
            // The sheet slides within a frame that stands clear of the banner.
            .Child(new GameObject(LiftPath) { Rect = Rect.Fill }.With(new BannerLiftView()).Child(sheet));
    }

    /// <summary>The game screen's developer button that opens the dialog; shown only in developer mode.</summary>
    public static GameObject Entry() =>
        Ui.Pill("DebugButton", Rect.Anchored(Anchor.TopLeft, size: (150, 76), pos: (GameScreenTemplate.HudMargin, -GameScreenTemplate.HudMargin - GameScreenTemplate.HudButtonSize - 28), pivot: (0, 1)), Palette.Ink.WithAlpha(0.75f))
            .With(new ButtonView { _gameCommand = EGameCommand.OpenDebugDialog, _screenState = EScreenState.GameScreen, _id = "debug" })
            .Child(new GameObject("Label") { Rect = Rect.Fill }
                .With(new Label { Text = "Debug", Font = Ui.Font, FontSize = 36, Color = Palette.Card, Wrap = false, Alignment = TextAlign.Centre }))
            .Active(false);

    /// <summary>
    /// The label starts without text and its box is one line high (size 30 gives 39). Wrapping is
    /// left at the label's default, unlike the single-line labels here that switch it off.
    /// </summary>
    private static GameObject Text(IFont? font, float size, Color color) =>
        new GameObject("Text") { Rect = Rect.Anchored(Anchor.TopLeft, size: (TextWidth, size * 1.3f), pivot: (0, 1)) }
            .With(new Label { Font = font, FontSize = size, Color = color, LineSpacing = 1.25f, Alignment = TextAlign.TopLeft });

    /// <summary>
    /// No wrapper is made: the same object is renamed and returned, so the references Build keeps
    /// for the view's labels remain valid.
    /// </summary>
    private static GameObject Holder(string name, GameObject text)
    {
        text.Name = name;
        return text;
    }

    /// <summary>
    /// The suffix keeps names apart: "Lines" becomes "LinesHeader" beside "LinesText". Bottom
    /// alignment puts the words next to the block they head and leaves the spare height above them.
    /// </summary>
    private static GameObject Header(string text, IFont? font) =>
        new GameObject(text + "Header") { Rect = Rect.Anchored(Anchor.TopLeft, size: (TextWidth, 70), pivot: (0, 1)) }
            .With(new Label { Text = text, Font = font, FontSize = 40, Color = Palette.SoftInk, Wrap = false, Alignment = TextAlign.BottomLeft });

    /// <summary>
    /// The name doubles as the button's id. With a width of 440, the centres at -250 and 250 leave
    /// 60 between the two buttons: one ends at -30, the other begins at 30.
    /// </summary>
    private static GameObject Button(string name, string text, EGameCommand command, (float x, float y) pos, IFont? font) =>
        Ui.Pill(name, Rect.Anchored(Anchor.BottomCentre, size: (440, 130), pos: pos, pivot: (0.5f, 0)), Palette.Green)
            .With(new ButtonView { _gameCommand = command, _screenState = EScreenState.DebugDialog, _id = name })
            .Child(new GameObject("Label") { Rect = Rect.Stretch(left: 24, right: 24) }
                .With(new Label { Text = text, Font = font, FontSize = 50, Color = Palette.Card, Wrap = false, Alignment = TextAlign.Centre }));
}
