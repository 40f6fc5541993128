/// <summary>
/// "Screens/OptionsScreen" and "DebugMenuItem": a card over a veil with the player's switches in a
/// list, the player-id line at its foot, and (filled in developer mode) the debug rows.
/// </summary>
public static class OptionsScreenTemplate
{
    /// <summary>
    /// Used as the panel's name and as the target of the open and hide clips, so both change
    /// together.
    /// </summary>
    public const string PanelPath = "Panel";
    /// <summary>
    /// The panel is built at the lower height; the developer height is just passed on to
    /// OptionsScreenView. The list keeps fixed margins of 190 above and below, so it grows from 340
    /// to 1260 units when the panel takes the developer height.
    /// </summary>
    public const float PanelWidth = 920, PanelHeight = 720, DevPanelHeight = 1640;
    public const float RowWidth = 820, RowHeight = 120, CloseSize = 96;
    public const float ToggleWidth = 150, ToggleHeight = 80;
    /// <summary>
    /// Vertical position of the panel's centre when it is out of view. Its top edge is then 1340
    /// below the middle of the screen, or 880 at developer height, so a taller panel needs a lower
    /// value here to stay hidden.
    /// </summary>
    private const float OffScreen = -1700;
    /// <summary>
    /// For images that give an area something to be touched without being seen. They leave
    /// RaycastTarget at its default, unlike the purely decorative images, which switch it off.
    /// </summary>
    private static readonly Color _clear = Color.FromBytes(0, 0, 0, 0);

    public static GameObject Build()
    {
        var font = Ui.Font;
        const EScreenState state = EScreenState.OptionsScreen;
        // The layout places the rows and fits the content's height to them, so rows set no
        // vertical position. The two switches need 8 + 120 + 16 + 120 + 24 = 288 units, which fits
        // into the list's 340.
        var layout = new LayoutGroup { Axis = LayoutAxis.Vertical, Spacing = 16, PaddingTop = 8, PaddingBottom = 24, FitContent = true };
        var content = new GameObject("Content") { Rect = new RectLayout(new(0, 1), new(1, 1), new(0.5f, 1), default, default) }
            .With(layout)
            .Child(ToggleRow("Sound", "Sound", SoundManager.SoundSettingUid, state, font))
            .Child(ToggleRow("Snap", "Snap pieces into place", "aut_st", state, font));
        // The header is the last child, so rows added to the content later come below it. The view
        // gets a reference to it as _debugHeader.
        var header = new GameObject("DeveloperHeader") { Rect = Rect.Anchored(Anchor.TopCentre, size: (RowWidth, 90)) }
            .With(new Label { Text = "Developer", Font = font, FontSize = 44, Color = Palette.SoftInk, Wrap = false, Alignment = TextAlign.BottomLeft, RaycastTarget = false });
        content.Child(header);
        var viewport = new GameObject("Viewport") { Rect = Rect.Fill }.With(new RectMask()).Child(content);
        // Scrolling is off in both directions at the start, as the two switches fit without it.
        // The view holds this component and can turn scrolling on for a longer list.
        var scroll = new ScrollRect { Content = content.Transform, Viewport = viewport.Transform, Horizontal = false, Vertical = false, MovementType = MovementType.Clamped };
        // Side margins of 50 leave 920 - 100 = 820, exactly RowWidth. Changing the panel's width
        // means changing the row's too.
        var list = new GameObject("List") { Rect = Rect.Stretch(left: 50, top: 190, right: 50, bottom: 190) }
            .With(new Image { Color = _clear })
            .With(scroll)
            .Child(viewport);

        var playerId = new Label { Font = font, FontSize = 32, Color = Palette.SoftInk, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false };
        var version = new Label { Font = font, FontSize = 30, Color = Palette.SoftInk, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false };
        // The line takes the space from 40 to 160 above the panel's foot, so 30 stay free below
        // the list. Both labels start empty and are handed to CopyIdView, which sits on the clear
        // area around them.
        var idLine = new GameObject("PlayerId") { Rect = Rect.Anchored(Anchor.BottomCentre, size: (RowWidth, 120), pos: (0, 40), pivot: (0.5f, 0)) }
            .With(new Image { Color = _clear })
            .With(new CopyIdView { _textPlayerId = playerId, _textVersion = version })
            .Child(new GameObject("Id") { Rect = Rect.Anchored(Anchor.TopCentre, size: (RowWidth, 50), pivot: (0.5f, 1)) }.With(playerId))
            .Child(new GameObject("Version") { Rect = Rect.Anchored(Anchor.BottomCentre, size: (RowWidth, 46), pivot: (0.5f, 0)) }.With(version));

        // The title is more than a label: it carries a clear image and a copy view, and so does
        // the square in the top left corner. The close button sends its command through ButtonView
        // and is also marked as the back button.
        var panel = Ui.Card(PanelPath, Rect.Anchored(Anchor.Centre, size: (PanelWidth, PanelHeight)))
            .Child(new GameObject("Title") { Rect = Rect.Anchored(Anchor.TopCentre, size: (460, 100), pos: (0, -60), pivot: (0.5f, 1)) }
                .With(new Image { Color = _clear })
                .With(new CopyDeviceIdView())
                .Child(new GameObject("Label") { Rect = Rect.Fill }
                    .With(new Label { Text = "Settings", Font = font, FontSize = 64, Color = Palette.Ink, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false })))
            .Child(new GameObject("TokenArea") { Rect = Rect.Anchored(Anchor.TopLeft, size: (150, 150), pivot: (0, 1)) }
                .With(new Image { Color = _clear })
                .With(new CopyFirebaseIdTokenView()))
            .Child(list)
            .Child(idLine)
            .Child(Ui.CloseButton(CloseSize).With(new ButtonView { _gameCommand = EGameCommand.CloseScreen, _screenState = state, _id = "close", _isBackButton = true }));

        // Opening fades the screen in by 0.25 while the panel rises until 0.45. Hiding keeps full
        // alpha until 0.15, so the panel is seen starting to drop, and both tracks end at 0.4. The
        // resting position is zero because the panel is anchored at the centre with no offset; an
        // offset given to its rectangle would be overridden by these clips.
        var animation = new ClipPlayer()
            .With(new Clip(OptionsScreenView.OpenClip)
                .Alpha((0, 0), (0.25f, 1))
                .Add(PanelPath, ClipProperty.AnchoredPosition, (0, new Vector4(0, OffScreen, 0, 0), Ease.OutCubic), (0.45f, Vector4.Zero, Ease.Linear)))
            .With(new Clip(OptionsScreenView.HideClip)
                .Alpha((0, 1), (0.15f, 1), (0.4f, 0))
                .Add(PanelPath, ClipProperty.AnchoredPosition, (0, Vector4.Zero, Ease.InCubic), (0.4f, new Vector4(0, OffScreen, 0, 0), Ease.Linear)));
        // The group starts at alpha 0, the first value of the open clip, so the screen does not
        // flash up before that clip runs. The veil comes before the panel and thus lies behind it.
        return new GameObject("OptionsScreen") { Rect = Rect.Fill }
            .With(new OptionsScreenView
            {
                _screenState = state,
                _animation = animation,
                _scrollRect = scroll,
                _verticalLayoutGroup = layout,
                _debugHeader = header,
                _panel = panel.Transform,
                _devPanelHeight = DevPanelHeight,
            })
            .With(new ModalBlocker())
            .With(new CanvasGroup { Alpha = 0 })
            .With(animation)
            .Child(new GameObject("Background") { Rect = Rect.Fill }.With(new Image { Color = Palette.Veil }))
            .Child(panel);
    }

    /// <summary>"DebugMenuItem": a label with a switch, or with a number field and an apply button.</summary>
    public static GameObject BuildDebugRow()
    {
        // One row carries both kinds of control, and both groups start switched off. The view
        // receives the groups along with the controls, so a single template serves either kind of
        // entry.
        var font = Ui.Font;
        const EScreenState state = EScreenState.OptionsScreen;
        var label = new Label { Font = font, FontSize = 36, Color = Palette.Ink, LineSpacing = 1.1f, Alignment = TextAlign.Left, RaycastTarget = false };
        var toggle = Toggle(state, "", out var toggleView);
        // No game command is set on this button, unlike the close button above.
        var apply = Ui.Pill("Apply", Rect.Anchored(Anchor.MiddleRight, size: (170, 84), pivot: (1, 0.5f)), Palette.Green)
            .With(new ButtonView { _screenState = state, _id = "debug_apply" })
            .Child(new GameObject("Label") { Rect = Rect.Fill }
                .With(new Label { Text = "Apply", Font = font, FontSize = 38, Color = Palette.Card, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false }));
        var fieldText = new Label { Font = font, FontSize = 40, Color = Palette.Ink, Wrap = false, Alignment = TextAlign.Centre, RaycastTarget = false };
        var input = new InputField { TextComponent = fieldText, CharacterLimit = 6 };
        // The field ends 186 from the right, which is the button's 170 and a gap of 16. It is
        // switched off on its own as well as through its group, so turning on the group shows just
        // the button until the field is turned on too.
        var field = new GameObject("Field") { Rect = Rect.Anchored(Anchor.MiddleRight, size: (150, 84), pos: (-186, 0), pivot: (1, 0.5f)) }.Active(false)
            .With(new Image { Sprite = Ui.RoundedSprite(75, 42, 14), Color = Palette.Card })
            .With(input)
            .With(new FieldView { _inputField = input, _screenState = state })
            .Child(new GameObject("Text") { Rect = Rect.Stretch(left: 10, right: 10) }.With(fieldText));
        var buttonGroup = new GameObject("ButtonGroup") { Rect = Rect.Fill }.Active(false).Child(field).Child(apply);
        var toggleGroup = new GameObject("ToggleGroup") { Rect = Rect.Fill }.Active(false).Child(toggle);
        // Field and button reach 336 units in from the controls' right edge, which is itself 24
        // inside the row, so they take 360. The label stops at 380 and stays clear of them.
        return Row("DebugMenuItem")
            .With(new DebugMenuView
            {
                _toggleView = toggleView,
                _buttonView = apply.GetComponent<ButtonView>(),
                _fieldView = field.GetComponent<FieldView>(),
                _debugText = label,
                _toggleGroup = toggleGroup,
                _buttonGroup = buttonGroup,
            })
            .Child(new GameObject("Label") { Rect = Rect.Stretch(left: 32, right: 380) }.With(label))
            .Child(new GameObject("Controls") { Rect = Rect.Stretch(left: 24, right: 24) }.Child(toggleGroup).Child(buttonGroup));
    }

    /// <summary>
    /// The view from Toggle is not needed here, since the switch already carries its uid. The
    /// toggle takes 24 + 150 = 174 units from the right, and the label stops at 200.
    /// </summary>
    private static GameObject ToggleRow(string name, string text, string uid, EScreenState state, IFont? font) =>
        Row(name)
            .Child(new GameObject("Label") { Rect = Rect.Stretch(left: 32, right: 200) }
                .With(new Label { Text = text, Font = font, FontSize = 44, Color = Palette.Ink, Wrap = false, Alignment = TextAlign.Left, RaycastTarget = false }))
            .Child(new GameObject("Controls") { Rect = Rect.Stretch(left: 24, right: 24) }.Child(Toggle(state, uid, out _)));

    /// <summary>
    /// The rounded back is added first, so whatever a caller adds afterwards lies on top of it.
    /// </summary>
    private static GameObject Row(string name) =>
        new GameObject(name) { Rect = Rect.Anchored(Anchor.TopCentre, size: (RowWidth, RowHeight)) }
            .Child(Ui.RoundedBox("Back", Rect.Fill, Palette.Paper, 28));

    /// <summary>
    /// Builds a switch in its "off" look: the grey track, an unseen green layer over it and the
    /// knob at the left end. The view is returned separately because the debug row has to store it.
    /// </summary>
    private static GameObject Toggle(EScreenState state, string uid, out ToggleView view)
    {
        // Initialisers run in the order written, so Alpha is set after Color and the green layer
        // starts invisible. The view gets this image and the knob to change them.
        var on = new Image { Sprite = Ui.RoundedSprite((int)ToggleWidth / 2, (int)ToggleHeight / 2, ToggleHeight / 4), Color = Palette.Green, Alpha = 0, RaycastTarget = false };
        var knob = new Image { Sprite = Ui.Dot, Color = Palette.Card, RaycastTarget = false };
        view = new OptionsToggleView { _toggleTop = knob, _toggleBackColor = on, _screenState = state, _uid = uid };
        // The knob starts at minus KnobTravel, a distance owned by OptionsToggleView, so the start
        // position follows that constant. With 64 units inside a height of 80, it leaves 8 above
        // and below.
        return new GameObject("Toggle") { Rect = Rect.Anchored(Anchor.MiddleRight, size: (ToggleWidth, ToggleHeight), pivot: (1, 0.5f)) }
            .With(new Image { Sprite = Ui.RoundedSprite((int)ToggleWidth / 2, (int)ToggleHeight / 2, ToggleHeight / 4), Color = Palette.Track })
            .With(view)
            .Child(new GameObject("On") { Rect = Rect.Fill }.With(on))
            .Child(new GameObject("Knob") { Rect = Rect.Anchored(Anchor.Centre, size: (64, 64), pos: (-OptionsToggleView.KnobTravel, 0)) }.With(knob));
    }
}
